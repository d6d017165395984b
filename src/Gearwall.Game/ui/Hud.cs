using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Level;

namespace Gearwall.Game.Ui;

/// <summary>Shows the level controller's lives, money and wave on the interface; widgets are touched only when a value
/// changes.</summary>
public class Hud : Component
{
    public GameManager? gameManager;
    public Slider? healthBar;
    public Label? healthText;
    public Label? moneyText;
    public Label? wavesText;
    /// <summary>The Play button's picture: bright when a wave can start, dimmed while one is still under way.</summary>
    public Image? playImage;

    private string? _health, _money, _waves;
    private int _barMax = int.MinValue, _barValue = int.MinValue;
    private int _playReady = -1;

    public override void OnBegin()
    {
        // The world-space counters only stood in until this display existed; two sets of numbers would confuse.
        Host.ActiveScene.FindFirst<LevelHud>()?.SceneObject.SetActive(false);
    }

    public override void Tick()
    {
        var game = gameManager;
        if (game is null || !game.Exists()) return;
        if (!ReferenceEquals(_health, game.HealthText) && healthText is not null) healthText.Text = _health = game.HealthText;
        if (!ReferenceEquals(_money, game.MoneyText) && moneyText is not null) moneyText.Text = _money = game.MoneyText;
        if (!ReferenceEquals(_waves, game.WavesText) && wavesText is not null) wavesText.Text = _waves = game.WavesText;
        if (healthBar is not null && (game.HealthBarMax != _barMax || game.HealthBarValue != _barValue))
        {
            _barMax = game.HealthBarMax;
            _barValue = game.HealthBarValue;
            healthBar.MaxValue = Math.Max(1, _barMax);
            healthBar.SetValueWithoutNotify(_barValue);
        }
        if (playImage is not null)
        {
            int ready = game.GeneratorsCanStart() ? 1 : 0;
            if (ready != _playReady) playImage.Color = (_playReady = ready) == 1 ? Color.White : Theme.Of(Host).Colours.Waiting;
        }
    }
}

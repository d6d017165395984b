using System.Globalization;
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// A module shop entry: the module's picture and price. A left click buys it straight into the inventory, or shakes
/// the money display when the player cannot pay. Hovering names the module and its tier on the shop's label.
/// </summary>
public class ShopModuleButton : Component, IPointerHandler
{
    public Button? button;
    public Label? costText;
    /// <summary>Label that shows the name and tier of the hovered module.</summary>
    public Label? moduleNameText;
    public Image? icon;
    public Module? module;
    public GameManager? gameManager;

    public override void OnBegin()
    {
        gameManager ??= GameManager.instance;
        if (module is not null) Setup(module);
    }

    public void Setup(Module sold)
    {
        module = sold;
        var picture = icon ?? GetComponent<Image>();
        if (picture is not null) picture.Sprite = sold.icon;
        if (costText is not null) costText.Text = sold.cost.ToString(CultureInfo.InvariantCulture);
    }

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || module is null || button is { } b && !b.IsInteractable()) return;
        var game = gameManager ??= GameManager.instance;
        if (game is null) return;
        if (game.money < module.cost)
        {
            game.ShakeMoney();
            return;
        }
        var inventory = game.towerManager?.availableModules ?? game.GetComponent<TowerManager>()?.availableModules;
        if (inventory is null) return;
        game.commandLog?.Note(CommandLog.Buy, module.name);
        game.AddMoney(-module.cost);
        inventory.Add(module);
        game.GetComponent<AudioManager>()?.Play("select");
        if (moduleNameText is not null) moduleNameText.Text = module.name + " is in your inventory";
    }

    public void PointerEntered(PointerEvent e)
    {
        if (module is not null && moduleNameText is not null)
            moduleNameText.Text = module.name + " Tier " + module.tier.ToString(CultureInfo.InvariantCulture);
    }

    public void PointerExited(PointerEvent e)
    {
        if (moduleNameText is not null) moduleNameText.Text = "";
    }
}

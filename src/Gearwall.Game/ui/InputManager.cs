using Gearwall.Engine;
using Gearwall.Game.Devconsole;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// The level's keyboard and right mouse button, on the same actions as the controls on screen, in this order each
/// frame: the shop's build keys (1–9, then 0 for the tenth entry; not during a scene change, and only for entries that
/// can be pressed), Up for the speed, E, S, Left and Right on the tower panel's tower while the panel is up (upgrade,
/// sell, previous and next targeting), Space to play, the right mouse button to drop a tower being placed, and Escape
/// to close the tower panel or drop a placement, else to pause or resume. Nothing acts while the end screen is up.
/// </summary>
public class InputManager : Component
{
    /// <summary>The shop buttons whose build keys are watched; the shop row's buttons when none are listed.</summary>
    public TowerButton[] shopTowers = [];
    public PopupPanel? popupPanel;
    public GameManager? gameManager;
    public TowerManager? towerManager;
    public TransitionManager? transitionManager;

    private readonly List<TowerButton> _shop = [];

    public override void OnBegin()
    {
        gameManager ??= GameManager.instance;
        transitionManager ??= TransitionManager.instance;
        towerManager ??= gameManager?.GetComponent<TowerManager>();
        popupPanel ??= gameManager?.popupPanel as PopupPanel;
    }

    public override void Tick()
    {
        var game = gameManager;
        if (game is null || !game.Exists()) return;
        if (game.endScreen?.panel is { } end && end.ActiveInHierarchy) return;
        // The developer console takes the keyboard while it is open.
        if (DebugController.IsCapturingKeys) return;
        var input = Host.Input;
        bool changingScene = (transitionManager ?? TransitionManager.instance)?.isChangingScene ?? false;
        var towers = towerManager;

        if (!changingScene)
        {
            foreach (var button in ShopButtons())
            {
                // A switched-off entry builds nothing; when it is off for want of money the money display says so.
                if (button.buildKey != Key.None && input.GetKeyDown(button.buildKey)) button.Press();
            }
        }

        if (input.GetKeyDown(Key.Up)) game.SpeedButton();

        var panel = popupPanel;
        if (panel is not null && panel.SceneObject.ActiveSelf && panel.selectedTower.Exists())
        {
            if (input.GetKeyDown(Key.E)) panel.UpgradeButton();
            if (input.GetKeyDown(Key.S)) panel.SellButton();
            if (input.GetKeyDown(Key.Left)) panel.EnemyTargetingButton(false);
            if (input.GetKeyDown(Key.Right)) panel.EnemyTargetingButton(true);
        }

        if (input.GetKeyDown(Key.Space)) game.PlayButton();
        if (input.GetMouseButtonDown(MouseButton.Right)) towers?.CancelBuilding();

        if (input.GetKeyDown(Key.Escape) && !changingScene)
        {
            if (towers is not null && (towers.isBuilding || PanelShown(towers)))
            {
                towers.isBuilding = false;
                towers.DeselectTarget();
            }
            else if (TowerInfo.instance is { panel.ActiveSelf: true } encyclopedia)
            {
                // Closing the page resumes the game it paused, as a second pause would.
                encyclopedia.Close();
            }
            else
            {
                game.PauseGame();
            }
        }
    }

    /// <summary>The watched shop buttons: the listed ones, else the shop row's, in row order.</summary>
    private List<TowerButton> ShopButtons()
    {
        _shop.Clear();
        if (shopTowers.Length > 0)
        {
            _shop.AddRange(shopTowers);
            return _shop;
        }
        if (towerManager?.shopUi is { } row)
        {
            var t = row.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).SceneObject.GetComponent<TowerButton>() is { } button) _shop.Add(button);
            }
        }
        return _shop;
    }

    /// <summary>The tower panel's object is up (a level without one counts a selected tower instead).</summary>
    private static bool PanelShown(TowerManager towers) =>
        towers._popupPanel is Component panel ? panel.SceneObject.ActiveInHierarchy : towers._currSelectedTower.Exists();
}

using Gearwall.Engine;
using Gearwall.Game.Devconsole;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>The level's controls that have a key.</summary>
public enum LevelControl
{
    Speed,
    Upgrade,
    Sell,
    PreviousTargeting,
    NextTargeting,
    Play,
    Pause,
}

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

    /// <summary>The one table of the level's keys: the keyboard handling below and every tooltip read it.</summary>
    public static readonly IReadOnlyDictionary<LevelControl, Key> Keys = new Dictionary<LevelControl, Key>
    {
        [LevelControl.Speed] = Key.Up,
        [LevelControl.Upgrade] = Key.E,
        [LevelControl.Sell] = Key.S,
        [LevelControl.PreviousTargeting] = Key.Left,
        [LevelControl.NextTargeting] = Key.Right,
        [LevelControl.Play] = Key.Space,
        [LevelControl.Pause] = Key.Escape,
    };

    /// <summary>The number keys in shop order: 1 to 9, then 0 for the tenth entry; none beyond.</summary>
    public static Key BuildKeyFor(int index) => index switch
    {
        < 0 => Key.None,
        < 9 => Key.Alpha1 + index,
        9 => Key.Alpha0,
        _ => Key.None,
    };

    /// <summary>A key as a player reads it on the keyboard.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    /// <summary>The key of a control, as shown in its tooltip.</summary>
    public static string KeyName(LevelControl control) => KeyName(Keys[control]);

    private static bool Pressed(InputState input, LevelControl control) => input.GetKeyDown(Keys[control]);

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

        // Most frames have no key down at all; the shop's entries are then not gathered.
        if (!changingScene && input.AnyKeyDown)
        {
            foreach (var button in ShopButtons())
            {
                // A switched-off entry builds nothing; when it is off for want of money the money display says so.
                if (button.buildKey != Key.None && input.GetKeyDown(button.buildKey)) button.Press();
            }
        }

        if (Pressed(input, LevelControl.Speed)) game.SpeedButton();

        var panel = popupPanel;
        if (panel is not null && panel.SceneObject.ActiveSelf && panel.selectedTower.Exists())
        {
            if (Pressed(input, LevelControl.Upgrade)) panel.UpgradeButton();
            if (Pressed(input, LevelControl.Sell)) panel.SellButton();
            if (Pressed(input, LevelControl.PreviousTargeting)) panel.EnemyTargetingButton(false);
            if (Pressed(input, LevelControl.NextTargeting)) panel.EnemyTargetingButton(true);
        }

        if (Pressed(input, LevelControl.Play)) game.PlayButton();
        if (input.GetMouseButtonDown(MouseButton.Right)) towers?.CancelBuilding();

        if (Pressed(input, LevelControl.Pause) && !changingScene)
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

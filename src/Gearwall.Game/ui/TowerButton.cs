using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Ui;

/// <summary>
/// One shop entry: the picture and price of a tower kind's first level. A left click starts building the kind; while
/// the player cannot pay for it the button looks switched off and a click only shakes the money display. A right click
/// (on a touch screen, holding the button) opens the encyclopedia on the kind. Hovering names the kind on the shop's
/// shared name label.
/// </summary>
public class TowerButton : Component, ITowerButton, IPointerHandler
{

    /// <summary>Game seconds a touch must hold the button to open the encyclopedia.</summary>
    public const float LongPressSeconds = 0.4f;

    /// <summary>Key that builds this kind; none when the shop has more kinds than number keys.</summary>
    public Key buildKey;
    public Button? button;
    public Label? costText;
    public Label? towerNameText;
    /// <summary>The level's shared tooltip, shown beside this entry while the pointer is on it.</summary>
    public Tooltip? tooltip;
    /// <summary>Shows which number key builds this kind.</summary>
    public Label? keyText;
    /// <summary>The tower body; its barrel goes over it.</summary>
    public Image? icon;
    public Image? barrelIcon;
    /// <summary>The plate behind the picture: it lights up while this kind is being placed.</summary>
    public Image? plate;
    public TowerTemplate? towerTemplate;
    public bool isPressed;
    /// <summary>Game seconds the pointer has been held on the button (touch screens only).</summary>
    public float holdTimer;

    private int _shownAffordable = -1;
    private int _shownChosen = -1;

    public int Cost => towerTemplate is { levels.Length: > 0 } kind ? kind.levels[0].cost : 0;

    public override void OnBegin()
    {
        if (towerTemplate is not null) Setup(towerTemplate);
    }

    public void Setup(TowerTemplate towerTemplate)
    {
        this.towerTemplate = towerTemplate;
        var first = towerTemplate.levels[0];
        if (icon is not null) icon.Sprite = first.sprite;
        if (barrelIcon is not null)
        {
            barrelIcon.Sprite = first.barrel;
            barrelIcon.Enabled = first.barrel is not null;
        }
        if (costText is not null) costText.Text = first.cost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int index = Transform.GetSiblingIndex();
        buildKey = BuildKeyFor(index);
        if (keyText is not null) keyText.Text = KeyCaption(buildKey);
        _shownAffordable = _shownChosen = -1;
        Tick();
    }

    /// <summary>The number keys in shop order, from the level's key table.</summary>
    public static Key BuildKeyFor(int index) => InputManager.BuildKeyFor(index);

    private static string KeyCaption(Key key) => InputManager.KeyName(key);

    private static GameManager? Game => GameManager.instance;

    private static TowerManager? Manager => Game?.GetComponent<TowerManager>();

    public bool CanAfford => Game is { } game && game.money >= Cost;

    public override void Tick()
    {
        if (towerTemplate is null) return;
        TickLongPress();
        Refresh();
    }

    /// <summary>Brings the look in line with the money and the carried kind. A player's click always lands after the
    /// frame's Tick has done this; a scripted hand that clicks between frames calls it first, so its click meets the
    /// button as a player's would.</summary>
    public void Refresh()
    {
        if (towerTemplate is null) return;
        // Every entry looks every frame: the level controller is looked up once here.
        var game = Game;
        int affordable = game is not null && game.money >= Cost ? 1 : 0;
        if (affordable != _shownAffordable)
        {
            _shownAffordable = affordable;
            if (button is not null) button.Interactable = affordable == 1;
            var colours = Theme.Of(Host).Colours;
            if (costText is not null) costText.Color = affordable == 1 ? colours.Money : colours.TooDear;
            var dim = affordable == 1 ? Color.White : colours.Unaffordable;
            if (icon is not null) icon.Color = dim;
            if (barrelIcon is not null) barrelIcon.Color = dim;
        }
        var manager = ManagerOf(game);
        int chosen = manager is not null && manager.isBuilding && manager._currentTowerTemplate == towerTemplate ? 1 : 0;
        if (chosen != _shownChosen)
        {
            _shownChosen = chosen;
            if (plate is not null) plate.Color = chosen == 1 ? Theme.Of(Host).Colours.Accent : Color.White;
        }
    }

    [NotCloned] private GameManager? _managerOf;
    [NotCloned] private TowerManager? _manager;

    // The look asks every frame which kind is being placed; the controller's tower manager is found once per controller.
    private TowerManager? ManagerOf(GameManager? game)
    {
        if (game is null) return null;
        if (!ReferenceEquals(game, _managerOf) || _manager is null || !_manager.Exists)
        {
            _managerOf = game;
            _manager = game.GetComponent<TowerManager>();
        }
        return _manager;
    }

    /// <summary>What a click or the build key does: build when the kind can be paid for, else say why not.</summary>
    public void Press()
    {
        if (towerTemplate is null) return;
        if (button is not null && !button.IsInteractable())
        {
            if (!CanAfford) Game?.ShakeMoney();
            return;
        }
        Manager?.BuildTower(towerTemplate);
    }

    /// <summary>On a touch screen a hold stands in for the right click; it counts game time, so it waits while paused.</summary>
    private void TickLongPress()
    {
        if (!isPressed || !Host.Platform.IsMobile)
        {
            holdTimer = 0f;
            return;
        }
        holdTimer += Time.DeltaTime;
        if (holdTimer > LongPressSeconds)
        {
            holdTimer = 0f;
            OpenEncyclopedia();
        }
    }

    /// <summary>The encyclopedia opens on any entry, also one the player cannot pay for yet: reading costs nothing.</summary>
    public void OpenEncyclopedia()
    {
        if (towerTemplate is not null) TowerInfo.instance?.ShowPanel(towerTemplate);
    }

    public void PointerClicked(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) Press();
        else if (e.Button == PointerButton.Right) OpenEncyclopedia();
    }

    public void PointerEntered(PointerEvent e)
    {
        if (towerTemplate is null) return;
        if (towerNameText is not null) towerNameText.Text = towerTemplate.name;
        // Entries are cloned from a template that cannot hold the scene's tooltip.
        tooltip ??= Tooltip.Of(Host);
        tooltip?.Show(this, towerTemplate.name, TooltipText(towerTemplate, buildKey));
    }

    public void PointerExited(PointerEvent e)
    {
        if (towerNameText is not null && towerTemplate is not null && towerNameText.Text == towerTemplate.name) towerNameText.Text = "";
        tooltip?.Hide(this);
    }

    /// <summary>What the shop tells of a kind before it is bought: price, damage type, build key, what it does.</summary>
    public static string TooltipText(TowerTemplate kind, Key key)
    {
        var first = kind.levels.Length > 0 ? kind.levels[0] : null;
        var line = new System.Text.StringBuilder();
        line.Append((first?.cost ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(" gears · ");
        var type = first?.bullet?.GetComponent<Bullet>()?.projectileType ?? ProjectileType.None;
        line.Append(type == ProjectileType.None ? "no damage type" : type + " damage");
        if (key != Key.None) line.Append(" · key ").Append(InputManager.KeyName(key));
        line.Append('\n').Append(kind.description);
        return line.ToString();
    }

    public void PointerPressed(PointerEvent e) => isPressed = true;

    public void PointerReleased(PointerEvent e) => isPressed = false;
}

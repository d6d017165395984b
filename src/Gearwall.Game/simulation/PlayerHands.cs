using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Simulation;

/// <summary>
/// How a scripted player (and a replay) works the interface: a tower is built by clicking its shop entry and then the
/// cell; upgrade, sale and targeting go through the tower panel's buttons; modules are mounted, swapped and demounted
/// by clicking a slot of the panel and then an entry of the inventory popup, or the slot's demount control. So the
/// same code runs as for a player, and the command log notes each command where the interface does.
/// A hand clicks between two frames and needs no eyes: the panel is filled but never slid in, and covers nothing.
/// </summary>
public sealed class PlayerHands
{
    private readonly GameManager _game;
    private readonly TowerManager _towers;

    public PlayerHands(GameManager game, TowerManager towers)
    {
        _game = game;
        _towers = towers;
    }

    /// <summary>Towers built through the shop so far.</summary>
    public int TowersPlaced { get; private set; }

    /// <summary>Modules mounted into empty slots so far.</summary>
    public int ModulesMounted { get; private set; }

    private PopupPanel? Panel => _game.popupPanel as PopupPanel;

    /// <summary>Clicks the shop entry of <paramref name="kind"/>, then cell (x, y). Null when the shop does not sell
    /// the kind or the click placed nothing (no money, a taken or unbuildable cell); nothing is left carried then.</summary>
    public Tower? Build(TowerTemplate kind, int x, int y) => Carry(kind) ? PlaceOn(x, y) : null;

    /// <summary>Clicks the shop entry of <paramref name="kind"/>: the kind is carried, when it can be paid for.</summary>
    /// <param name="refresh">Bring the entry's look up to date first. A player's click meets the entry after the frame's
    /// own look at the money, so a click between frames refreshes it; one inside a frame finds it as the frame left it.</param>
    public bool Carry(TowerTemplate kind, bool refresh = true)
    {
        if (ShopButton(kind) is not { } entry) return false;
        if (refresh) entry.Refresh();
        Click(entry.SceneObject);
        return _towers.isBuilding && ReferenceEquals(_towers._currentTowerTemplate, kind);
    }

    /// <summary>Clicks cell (x, y) while a kind is carried; a click that places nothing gives the kind up.</summary>
    public Tower? PlaceOn(int x, int y)
    {
        var tower = _towers.ReleaseOver(new Vector2(x, y));
        if (tower is null)
        {
            _towers.CancelBuilding();
            return null;
        }
        TowersPlaced++;
        return tower;
    }

    /// <summary>The shop entry selling <paramref name="kind"/>, if the shop has one.</summary>
    public TowerButton? ShopButton(TowerTemplate kind)
    {
        if (_towers.shopUi is not { } shop) return null;
        for (int i = 0; i < shop.Transform.ChildCount; i++)
        {
            if (shop.Transform.GetChild(i).SceneObject.GetComponent<TowerButton>() is { } b && ReferenceEquals(b.towerTemplate, kind)) return b;
        }
        return null;
    }

    /// <summary>Raises the tower a level with the panel's upgrade button (which pays, or refuses and shakes the money).</summary>
    public bool Upgrade(Tower tower)
    {
        int level = tower._currLevelIndex;
        if (Open(tower) is not { upgradeButton: { } button }) return false;
        Click(button.SceneObject);
        return tower._currLevelIndex > level;
    }

    /// <summary>Sells the tower with the panel's sell button; its modules go back into the inventory first.</summary>
    public bool Sell(Tower tower)
    {
        if (Open(tower) is not { sellButton: { } button }) return false;
        Click(button.SceneObject);
        // The tower goes at the end of a frame; its cell is free at once.
        return !_game.towerCells.Exists(c => c.tower == tower);
    }

    /// <summary>One click on the panel's next (or previous) targeting arrow. A kind that does not aim shows no arrows;
    /// the arrow keys still step its option, and so does this.</summary>
    public bool Target(Tower tower, bool next)
    {
        if (Open(tower) is not { } panel) return false;
        var arrow = next ? panel.targetingButtonRight : panel.targetingButtonLeft;
        if (arrow is not null && panel.targetingPanel is not { ActiveSelf: false }) Click(arrow.SceneObject);
        else panel.EnemyTargetingButton(next);
        return true;
    }

    /// <summary>Clicks the next arrow until the tower aims as asked, at most once round the options.</summary>
    public bool Aim(Tower tower, TargetSelectionOption option)
    {
        for (int clicks = 0; clicks < 3 && tower.howToSelectTarget != option; clicks++)
            if (!Target(tower, next: true)) return false;
        return tower.howToSelectTarget == option;
    }

    /// <summary>Mounts an inventory module into the tower's first free slot: the slot, then the module's entry.</summary>
    public bool Mount(Tower tower, Module module)
    {
        int before = tower.modules.Count;
        if (!Pick(tower, before, module) || tower.modules.Count == before) return false;
        ModulesMounted++;
        return true;
    }

    /// <summary>Puts an inventory module into slot <paramref name="slot"/> in place of the one mounted there.</summary>
    public bool Swap(Tower tower, int slot, Module module)
    {
        if (slot < 0 || slot >= tower.modules.Count) return false;
        var old = tower.modules[slot];
        return Pick(tower, slot, module) && slot < tower.modules.Count && ReferenceEquals(tower.modules[slot], module) && !ReferenceEquals(old, module);
    }

    /// <summary>Takes the module in slot <paramref name="slot"/> back into the inventory with the slot's demount control.</summary>
    public bool Demount(Tower tower, int slot)
    {
        if (Open(tower) is not { } panel || slot < 0 || slot >= tower.modules.Count || slot >= panel.moduleSlots.Count) return false;
        var module = tower.modules[slot];
        if (panel.moduleSlots[slot].demountIcon?.GetComponent<Button>() is not { } control) return false;
        Click(control.SceneObject);
        return !tower.modules.Contains(module) || tower.modules.IndexOf(module) != slot;
    }

    /// <summary>Buys the module named <paramref name="name"/> with a click on its module shop entry; false when the
    /// level's module shop has none or the click bought nothing.</summary>
    public bool Buy(string name)
    {
        var entries = new List<ShopModuleButton>();
        _game.Host.ActiveScene.FindAll(entries, includeInactive: true);
        var entry = entries.Find(e => e.module?.name == name);
        if (entry is null) return false;
        int owned = _towers.availableModules.Count;
        Click(entry.SceneObject);
        return _towers.availableModules.Count > owned;
    }

    /// <summary>Takes a reward by clicking the reward panel's choice that shows it.</summary>
    public static bool TakeReward(ModuleSelectionPanel panel, Module module)
    {
        foreach (var choice in panel.buttons)
        {
            if (!choice.SceneObject.ActiveSelf || !ReferenceEquals(choice.module, module)) continue;
            Click(choice.SceneObject);
            return true;
        }
        return false;
    }

    /// <summary>Clicks slot <paramref name="slot"/> of the tower's panel, then the inventory entry of <paramref name="module"/>.</summary>
    private bool Pick(Tower tower, int slot, Module module)
    {
        if (Open(tower) is not { modulesPopup: { } popup } panel) return false;
        if (slot >= panel.moduleSlots.Count || !panel.moduleSlots[slot].SceneObject.ActiveSelf) return false;
        Click(panel.moduleSlots[slot].SceneObject);
        ModuleButton? entry = null;
        foreach (var b in popup.buttonList)
        {
            if (b.SceneObject.ActiveSelf && !b.disabled && ReferenceEquals(b.module, module))
            {
                entry = b;
                break;
            }
        }
        if (entry is not null) Click(entry.SceneObject);
        popup.CloseAtOnce();
        return entry is not null;
    }

    /// <summary>What a click on the tower does for the panel: fills it with the tower.</summary>
    private PopupPanel? Open(Tower tower)
    {
        if (!tower.Exists() || Panel is not { } panel) return null;
        panel.PopulateInfo(tower);
        return panel;
    }

    /// <summary>A left click as the interface delivers it: every pointer handler of the object hears it, in order,
    /// until one of them hides the object.</summary>
    private static void Click(SceneObject target)
    {
        var e = new PointerEvent(PointerButton.Left, Vector2.Zero);
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not IPointerHandler handler || !components[i].Enabled) continue;
            handler.PointerClicked(e);
            if (!target.ActiveSelf) return;
        }
    }
}

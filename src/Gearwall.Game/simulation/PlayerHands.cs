using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Simulation;

/// <summary>
/// How a scripted player touches the level: through the same widgets a player uses. A tower is built by pressing its
/// shop entry and clicking the cell (the tower stands two frames later, when the click's release lands); modules are mounted by filling the tower
/// panel with the tower, clicking a free slot and then the module's entry in the inventory popup; upgrades go through
/// the panel's upgrade. A headless player needs no eyes, so the panel is filled but never slid in, and covers nothing.
/// </summary>
public sealed class PlayerHands
{
    private readonly GameManager _game;
    private readonly TowerManager _towers;
    private bool _clickPending;
    private long _clickFrame;

    public PlayerHands(GameManager game, TowerManager towers)
    {
        _game = game;
        _towers = towers;
    }

    /// <summary>Modules mounted through the panel so far.</summary>
    public int ModulesMounted { get; private set; }

    /// <summary>A build is on its way: the shop entry was pressed and the cell's click is under way.</summary>
    public bool Building => _clickPending;

    /// <summary>The cell's click has not finished yet: it presses on the next frame and releases on the one after, when
    /// the tower is placed.</summary>
    public bool Clicking => _clickPending && Host.Time.FrameCount < _clickFrame + 2;

    private GameHost Host => _game.SceneObject.Host!;

    /// <summary>Call before each look: a click that did not place its tower (something covered the cell meanwhile)
    /// leaves no ghost behind.</summary>
    public void Settle()
    {
        if (!_clickPending) return;
        _clickPending = false;
        if (_towers.isBuilding) _towers.CancelBuilding();
    }

    /// <summary>Whether a click on the cell would reach the field: it is on screen and under no widget. A wave hint in
    /// the way is closed first, as a player would close it.</summary>
    public bool CanClick(Vector2 worldPoint)
    {
        var camera = Host.MainCamera;
        if (camera is null) return false;
        var screen = camera.WorldToScreenPoint(new Vector3(worldPoint, 0f));
        if (screen.X < 0 || screen.Y < 0 || screen.X >= Host.Screen.Width || screen.Y >= Host.Screen.Height) return false;
        var hit = Host.Ui.HitTest(screen);
        if (hit is not null && HintsManager.instance is { panel: { } hint } hints && hit.Transform.IsChildOf(hint.Transform))
        {
            hints.Hide();
            hit = Host.Ui.HitTest(screen);
        }
        return hit is null;
    }

    /// <summary>Presses the kind's shop entry and clicks the cell centre on the next frame. False when the entry cannot
    /// be pressed (too dear, switched off, or not yet lit for money earned this frame) or the cell cannot be clicked.</summary>
    public bool Build(int kindIndex, Vector2 cellCentre)
    {
        if (_clickPending || ShopButton(kindIndex) is not { } button || !CanClick(cellCentre)) return false;
        if (button.button is { } b && !b.IsInteractable()) return false;
        button.Press();
        if (!_towers.isBuilding) return false;
        Host.InputDriver.Click(Host.MainCamera!.WorldToScreenPoint(new Vector3(cellCentre, 0f)));
        _clickPending = true;
        _clickFrame = Host.Time.FrameCount;
        return true;
    }

    /// <summary>Mounts an inventory module into the tower's first free slot through the panel and the inventory popup.</summary>
    public bool Mount(Tower tower, Module module)
    {
        var panel = _game.popupPanel as PopupPanel;
        if (panel?.modulesPopup is not { } popup) return false;
        panel.PopulateInfo(tower);
        int free = tower.modules.Count;
        if (free >= panel.moduleSlots.Count || !panel.moduleSlots[free].SceneObject.ActiveSelf) return false;
        panel.moduleSlots[free].PointerClicked(new PointerEvent(PointerButton.Left, Vector2.Zero));
        ModuleButton? entry = null;
        foreach (var b in popup.buttonList)
        {
            if (b.SceneObject.ActiveSelf && !b.disabled && ReferenceEquals(b.module, module))
            {
                entry = b;
                break;
            }
        }
        int before = tower.modules.Count;
        entry?.PointerClicked(new PointerEvent(PointerButton.Left, Vector2.Zero));
        popup.CloseAtOnce();
        if (tower.modules.Count == before) return false;
        ModulesMounted++;
        return true;
    }

    /// <summary>Raises the tower a level through the panel's upgrade (which pays, or shakes the money and refuses).</summary>
    public bool Upgrade(Tower tower)
    {
        var panel = _game.popupPanel as PopupPanel;
        if (panel is null) return tower.UpgradeTower();
        int level = tower._currLevelIndex;
        panel.PopulateInfo(tower);
        panel.UpgradeButton();
        return tower._currLevelIndex > level;
    }

    private TowerButton? ShopButton(int kindIndex)
    {
        if (_towers.shopUi is not { } row || kindIndex < 0) return null;
        var kind = kindIndex < _towers.towers.Length ? _towers.towers[kindIndex] : null;
        var t = row.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i).SceneObject.GetComponent<TowerButton>() is { } button && ReferenceEquals(button.towerTemplate, kind)) return button;
        }
        return null;
    }
}

using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;
using Gearwall.Game.Ui;

namespace Gearwall.Game.Simulation;

/// <summary>
/// How a scripted player works the tower panel: modules are mounted by filling the panel with the tower, clicking a
/// free slot and then the module's entry in the inventory popup, and upgrades go through the panel's upgrade, so the
/// same code runs as for a player. A headless player needs no eyes, so the panel is filled but never slid in, and
/// covers nothing. Towers are built through the player commands, which replays apply the same way.
/// </summary>
public sealed class PlayerHands
{
    private readonly GameManager _game;

    public PlayerHands(GameManager game) => _game = game;

    /// <summary>Modules mounted through the panel so far.</summary>
    public int ModulesMounted { get; private set; }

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
}

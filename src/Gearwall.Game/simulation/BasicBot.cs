using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// The "basic" scripted player. It plays the projectile towers: it weighs building each kind on the best free cell
/// against raising each of its towers a level, by firepower gained per coin spent, where a tower's firepower counts only
/// over the stretch of path within its range; a kind it already has many of weighs less, so it mixes damage types. It
/// mounts every module it owns on the tower with the most firepower in view, and as its reward takes shield vision
/// first (shielded enemies are invisible to its towers without it, and a shielded boss needs more than one tower), then
/// the module that fits most of its towers.
/// </summary>
public sealed class BasicBot : ScriptedPlayer
{
    /// <summary>Free redraws of a reward choice spent looking for shield vision.</summary>
    private const int RerollsForVision = 4;
    /// <summary>Towers that should see through shields: a shielded boss is more than one tower can stop.</summary>
    private const int VisionWanted = 2;

    public BasicBot(GameManager game, TowerManager towers, LevelDef level) : base(game, towers, level) { }

    /// <summary>A module that lets a tower see through shields, while fewer than two are owned (rerolling the free draw
    /// a few times to find one); else the offered module that fits most of its towers, then the higher tier.</summary>
    public override Module? ChooseReward(ModuleSelectionPanel panel)
    {
        if (VisionOwned() < VisionWanted && SeekVision(panel, RerollsForVision) is { } vision) return vision;
        Module? best = null;
        int bestFits = -1;
        foreach (var button in panel.buttons)
        {
            if (button.module is not { } m || !button.SceneObject.ActiveSelf) continue;
            int fits = 0;
            foreach (var cell in Game.towerCells)
            {
                if (cell.tower.Exists() && m.Fits(cell.tower.towerTemplate!)) fits++;
            }
            if (fits > bestFits || (fits == bestFits && m.tier > best!.tier))
            {
                best = m;
                bestFits = fits;
            }
        }
        return best;
    }

    /// <summary>Every vision module it has, in the inventory or mounted.</summary>
    private int VisionOwned()
    {
        int owned = VisionInInventory();
        foreach (var c in Game.towerCells) if (c.tower.Exists()) owned += VisionMounted(c.tower);
        return owned;
    }

    /// <summary>The plain projectile towers.</summary>
    protected override bool Plays(TowerTemplate kind) => kind.script == nameof(Tower);

    protected override float BuildValue(TowerTemplate kind, TowerLevel level, int cell) =>
        Dps(level) * Field.Coverage(level.range)[cell] / level.cost / Crowding(kind);

    protected override float UpgradeValue(Tower tower, TowerTemplate kind, TowerLevel now, TowerLevel next, int cell)
    {
        float gain = Dps(next) * Field.Coverage(next.range)[cell] - Dps(now) * Field.Coverage(now.range)[cell];
        return gain / next.cost;
    }

    protected override float MountScore(Module module, TowerCell cell)
    {
        var level = cell.tower._currTowerLevel!;
        int at = Field.CellIndex(cell.cellPos);
        return Dps(level) * (at >= 0 ? Field.Coverage(level.range)[at] : 0f) + 1f;
    }
}

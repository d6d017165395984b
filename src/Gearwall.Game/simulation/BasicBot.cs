using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Level;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// The "basic" scripted player. It plays the projectile towers: every few frames it weighs building each kind on the
/// best free cell against raising each of its towers a level, by firepower gained per coin spent, where a tower's
/// firepower counts only over the stretch of path within its range; a kind it already has many of weighs less, so it
/// mixes damage types. It buys the best of these once it can afford it (saving up meanwhile), mounts every module it
/// owns on the tower that gets most from it, and as its reward takes shield vision first (shielded enemies are
/// invisible to its towers without it, and a shielded boss needs more than one tower), then the module that fits most of its towers.
/// </summary>
public sealed class BasicBot : IScriptedPlayer
{
    /// <summary>Frames between two looks at the field.</summary>
    private const int ThinkEvery = 15;
    /// <summary>How much each tower of a kind already built lowers the worth of another of it.</summary>
    private const float SameKindPenalty = 0.6f;
    /// <summary>Free redraws of a reward choice spent looking for shield vision.</summary>
    private const int RerollsForVision = 4;
    /// <summary>Towers that should see through shields: a shielded boss is more than one tower can stop.</summary>
    private const int VisionWanted = 2;

    private readonly GameManager _game;
    private readonly TowerManager _towers;
    private readonly FieldSurvey _field;
    private readonly Dictionary<TowerTemplate, int> _built = new();
    private int _frame;

    public BasicBot(GameManager game, TowerManager towers, LevelDef level)
    {
        _game = game;
        _towers = towers;
        _field = new FieldSurvey(level);
    }

    /// <summary>Towers this player built.</summary>
    public int TowersPlaced { get; private set; }

    /// <summary>Looks at the field every few frames: mounts what it owns, then buys while it can afford its best choice.</summary>
    public void Update()
    {
        if (_frame++ % ThinkEvery != 0 || _game.health <= 0) return;
        MountOwnedModules();
        // A bounded number of purchases per look, so a fortune is spent over a few looks rather than in one frame.
        for (int i = 0; i < 8 && BuyBest(); i++) { }
    }

    /// <summary>A module that lets a tower see through shields, while fewer than two of this player's towers can
    /// (rerolling the free draw a few times to find one); else the offered module that fits most of its towers, then the higher tier.</summary>
    public Module? ChooseReward(ModuleSelectionPanel panel)
    {
        if (ShieldVisionOwned() < VisionWanted)
        {
            for (int tries = 0; tries <= RerollsForVision; tries++)
            {
                foreach (var button in panel.buttons)
                {
                    if (button.module is { script: nameof(CentralVision) } vision && button.SceneObject.ActiveSelf) return vision;
                }
                if (!OffersVision(panel.availableModules)) break;
                panel.RerollModules();
            }
        }
        Module? best = null;
        int bestFits = -1;
        foreach (var button in panel.buttons)
        {
            if (button.module is not { } m || !button.SceneObject.ActiveSelf) continue;
            int fits = 0;
            foreach (var cell in _game.towerCells)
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

    private int ShieldVisionOwned()
    {
        int owned = 0;
        foreach (var m in _towers.availableModules) if (m.script == nameof(CentralVision)) owned++;
        foreach (var c in _game.towerCells)
        {
            if (!c.tower.Exists()) continue;
            foreach (var m in c.tower.modules) if (m.script == nameof(CentralVision)) owned++;
        }
        return owned;
    }

    private static bool OffersVision(Module[] selection)
    {
        foreach (var m in selection) if (m.script == nameof(CentralVision)) return true;
        return false;
    }

    private bool BuyBest()
    {
        float bestValue = 0f;
        int bestCost = 0, bestKind = -1, bestCell = -1;
        Tower? bestUpgrade = null;
        for (int k = 0; k < _towers.towers.Length; k++)
        {
            var kind = _towers.towers[k];
            if (!Plays(kind) || !_towers.Sells(kind)) continue;
            var level = kind.levels[0];
            int cell = BestFreeCell(level.range);
            if (cell < 0) continue;
            _built.TryGetValue(kind, out int count);
            float value = Firepower(level) * Coverage(level.range)[cell] / level.cost / (1f + SameKindPenalty * count);
            if (value > bestValue)
            {
                (bestValue, bestCost, bestKind, bestCell) = (value, level.cost, k, cell);
            }
        }
        foreach (var c in _game.towerCells)
        {
            var tower = c.tower;
            int at = CellIndex(c.cellPos);
            if (!tower.Exists() || tower.ReturnUpgradeCost() <= 0 || at < 0) continue;
            var now = tower._currTowerLevel!;
            var next = tower.ReturnNextUpgrade();
            float gain = Firepower(next) * Coverage(next.range)[at] - Firepower(now) * Coverage(now.range)[at];
            float value = gain / next.cost;
            if (value > bestValue)
            {
                (bestValue, bestCost, bestKind, bestUpgrade) = (value, next.cost, -1, tower);
            }
        }
        if (bestValue <= 0f || _game.money < bestCost) return false;
        if (bestKind >= 0) Build(bestKind, bestCell);
        else PlayerCommands.Upgrade(_game, bestUpgrade!);
        return true;
    }

    private void Build(int kindIndex, int cell)
    {
        var kind = _towers.towers[kindIndex];
        var (x, y) = _field.Cells[cell];
        PlayerCommands.Build(_game, _towers, kindIndex, x, y);
        _built[kind] = _built.GetValueOrDefault(kind) + 1;
        TowersPlaced++;
    }

    /// <summary>Each owned module goes on the fitting tower with a free slot that it would help most.</summary>
    private void MountOwnedModules()
    {
        var owned = _towers.availableModules;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            var m = owned[i];
            Tower? best = null;
            float bestScore = 0f;
            foreach (var c in _game.towerCells)
            {
                var t = c.tower;
                if (!t.Exists() || !CanMount(t, m)) continue;
                int at = CellIndex(c.cellPos);
                float score = Firepower(t._currTowerLevel!) * (at >= 0 ? Coverage(t._currTowerLevel!.range)[at] : 0f) + 1f;
                if (score > bestScore)
                {
                    best = t;
                    bestScore = score;
                }
            }
            if (best is null) continue;
            PlayerCommands.Mount(_game, _towers, best, i);
        }
    }

    /// <summary>The inventory's rules: the kind fits, a slot is free, and nothing mounted shuts the module out (or is shut
    /// out by it).</summary>
    private static bool CanMount(Tower tower, Module module)
    {
        if (!module.Fits(tower.towerTemplate!) || tower.modules.Count >= tower._currTowerLevel!.moduleSlots) return false;
        foreach (var mounted in tower.modules)
        {
            if (mounted.exclusiveModules.Contains(module) || module.exclusiveModules.Contains(mounted)) return false;
        }
        return true;
    }

    /// <summary>The kinds this player knows how to judge: the plain projectile towers.</summary>
    private static bool Plays(TowerTemplate kind) => kind.script == nameof(Tower) && kind.levels.Length > 0;

    private static float Firepower(TowerLevel level) =>
        level.rateOfFire > 0f ? level.damage * Math.Max(1, level.shootsMultiplier) / level.rateOfFire : 0f;

    private float[] Coverage(float range) => _field.Coverage(range);

    /// <summary>The free buildable cell that sees the most path at this range (the first found wins a tie); −1 for none.</summary>
    private int BestFreeCell(float range)
    {
        var seen = Coverage(range);
        int best = -1;
        var cells = _field.Cells;
        for (int i = 0; i < cells.Count; i++)
        {
            if (seen[i] <= 0f || (best >= 0 && seen[i] <= seen[best])) continue;
            if (_game.CheckCellState(new Vector2(cells[i].X, cells[i].Y)) is not null) continue;
            best = i;
        }
        return best;
    }

    private int CellIndex(Vector2 cell) => _field.CellIndex(cell);
}

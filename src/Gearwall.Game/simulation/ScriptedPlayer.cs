using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Level;
using Gearwall.Game.Modules;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// What the judging scripted players share: every few frames they look at the field, put each owned module on the
/// fitting tower it helps most, then buy the best build or upgrade by worth per coin while they can afford it (saving up
/// meanwhile). A player says what things are worth to it; the looking, buying and mounting, and the hands that work
/// the shop, the tower panel and the inventory as a person does (<see cref="PlayerHands"/>), are the same for all.
/// </summary>
public abstract class ScriptedPlayer : IScriptedPlayer
{
    /// <summary>Frames between two looks at the field.</summary>
    private const int ThinkEvery = 15;
    /// <summary>How much each tower of a kind already built lowers the worth of another of it.</summary>
    private const float SameKindPenalty = 0.6f;
    /// <summary>Purchases in one look, so a fortune is spent over a few looks rather than in one frame.</summary>
    private const int MostBuysPerLook = 8;

    protected readonly GameManager Game;
    protected readonly TowerManager Towers;
    protected readonly FieldSurvey Field;
    protected readonly PlayerHands Hands;
    private readonly Dictionary<TowerTemplate, int> _built = new();
    /// <summary>The inventory in the order the modules came, which the inventory popup's sorting does not keep.</summary>
    private readonly List<Module> _arrival = [];
    private readonly Dictionary<Module, int> _counts = new();
    private int _frame;

    protected ScriptedPlayer(GameManager game, TowerManager towers, LevelDef level)
    {
        Game = game;
        Towers = towers;
        Field = new FieldSurvey(level);
        Hands = new PlayerHands(game, towers);
    }

    public int TowersPlaced => Hands.TowersPlaced;

    public int ModulesMounted => Hands.ModulesMounted;

    public void Update()
    {
        if (_frame++ % ThinkEvery != 0 || Game.health <= 0) return;
        Look();
        MountOwnedModules();
        for (int i = 0; i < MostBuysPerLook && BuyBest(); i++) { }
    }

    public abstract Module? ChooseReward(ModuleSelectionPanel panel);

    /// <summary>Reads what the player needs before it acts; nothing by default.</summary>
    protected virtual void Look() { }

    /// <summary>The kinds this player knows how to judge.</summary>
    protected abstract bool Plays(TowerTemplate kind);

    /// <summary>Worth per coin of a new tower of the kind on buildable cell <paramref name="cell"/>; 0 or less passes.</summary>
    protected abstract float BuildValue(TowerTemplate kind, TowerLevel level, int cell);

    /// <summary>Worth per coin of raising the tower on buildable cell <paramref name="cell"/> from one level to the next.</summary>
    protected abstract float UpgradeValue(Tower tower, TowerTemplate kind, TowerLevel now, TowerLevel next, int cell);

    /// <summary>How much the module would help the tower on <paramref name="cell"/>; the best above 0 gets it.</summary>
    protected abstract float MountScore(Module module, TowerCell cell);

    /// <summary>How a new tower of the kind should aim; none keeps the kind's own way.</summary>
    protected virtual TargetSelectionOption? AimFor(TowerTemplate kind) => null;

    /// <summary>What the kinds already built divide another one's worth by, so the player mixes damage types.</summary>
    protected float Crowding(TowerTemplate kind) => 1f + SameKindPenalty * _built.GetValueOrDefault(kind);

    /// <summary>Damage per second against one target.</summary>
    protected static float Dps(TowerLevel level) =>
        level.rateOfFire > 0f ? level.damage * Math.Max(1, level.shootsMultiplier) / level.rateOfFire : 0f;

    protected static bool IsVision(Module m) => m.script == nameof(CentralVision);

    /// <summary>Shield vision modules mounted on the tower.</summary>
    protected static int VisionMounted(Tower tower)
    {
        int n = 0;
        foreach (var m in tower.modules) if (IsVision(m)) n++;
        return n;
    }

    protected int VisionInInventory()
    {
        int n = 0;
        foreach (var m in Towers.availableModules) if (IsVision(m)) n++;
        return n;
    }

    /// <summary>A shield vision module shown on the reward panel, rerolling the free draw up to <paramref name="rerolls"/>
    /// times while the selection holds one; none when no draw shows it.</summary>
    protected static Module? SeekVision(ModuleSelectionPanel panel, int rerolls)
    {
        for (int tries = 0; tries <= rerolls; tries++)
        {
            foreach (var button in panel.buttons)
            {
                if (button.module is { } vision && IsVision(vision) && button.SceneObject.ActiveSelf) return vision;
            }
            if (Array.FindIndex(panel.availableModules, IsVision) < 0) break;
            panel.RerollModules();
        }
        return null;
    }

    private bool BuyBest()
    {
        float bestValue = 0f;
        int bestCost = 0, bestKind = -1, bestCell = -1;
        Tower? bestUpgrade = null;
        for (int k = 0; k < Towers.towers.Length; k++)
        {
            var kind = Towers.towers[k];
            if (!Towers.Sells(kind) || kind.levels.Length == 0 || !Plays(kind)) continue;
            var level = kind.levels[0];
            int cell = BestFreeCell(level.range);
            if (cell < 0) continue;
            float value = BuildValue(kind, level, cell);
            if (value > bestValue) (bestValue, bestCost, bestKind, bestCell) = (value, level.cost, k, cell);
        }
        foreach (var c in Game.towerCells)
        {
            var tower = c.tower;
            int at = Field.CellIndex(c.cellPos);
            if (!tower.Exists() || tower.ReturnUpgradeCost() <= 0 || at < 0 || tower.towerTemplate is not { } kind) continue;
            var next = tower.ReturnNextUpgrade();
            float value = UpgradeValue(tower, kind, tower._currTowerLevel!, next, at);
            if (value > bestValue) (bestValue, bestCost, bestKind, bestUpgrade) = (value, next.cost, -1, tower);
        }
        if (bestValue <= 0f || Game.money < bestCost) return false;
        if (bestKind >= 0) Build(Towers.towers[bestKind], bestCell);
        else Hands.Upgrade(bestUpgrade!);
        return true;
    }

    private void Build(TowerTemplate kind, int cell)
    {
        var (x, y) = Field.Cells[cell];
        if (Hands.Build(kind, x, y) is not { } tower) return;
        if (AimFor(kind) is { } aim) Hands.Aim(tower, aim);
        _built[kind] = _built.GetValueOrDefault(kind) + 1;
    }

    /// <summary>The free buildable cell that sees the most path at this range (the first found wins a tie); −1 for none.</summary>
    private int BestFreeCell(float range)
    {
        var seen = Field.Coverage(range);
        var cells = Field.Cells;
        int best = -1;
        for (int i = 0; i < cells.Count; i++)
        {
            if (seen[i] <= 0f || (best >= 0 && seen[i] <= seen[best])) continue;
            if (Game.CheckCellState(new Vector2(cells[i].X, cells[i].Y)) is not null) continue;
            best = i;
        }
        return best;
    }

    /// <summary>Each owned module, latest first, goes on the fitting tower with a free slot that it would help most.</summary>
    private void MountOwnedModules()
    {
        var owned = _arrival;
        TrackArrivals();
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            var m = owned[i];
            Tower? best = null;
            float bestScore = 0f;
            foreach (var c in Game.towerCells)
            {
                var t = c.tower;
                if (!t.Exists() || !CanMount(t, m)) continue;
                float score = MountScore(m, c);
                if (score > bestScore) (best, bestScore) = (t, score);
            }
            if (best is null || !Hands.Mount(best, m)) continue;
            owned.RemoveAt(i);
        }
    }

    /// <summary>Brings <see cref="_arrival"/> in line with the inventory: gone modules leave it, new ones join its end.</summary>
    private void TrackArrivals()
    {
        var inventory = Towers.availableModules;
        _counts.Clear();
        foreach (var m in inventory) _counts[m] = _counts.GetValueOrDefault(m) + 1;
        for (int i = 0; i < _arrival.Count; i++)
        {
            var m = _arrival[i];
            int left = _counts.GetValueOrDefault(m);
            if (left > 0) _counts[m] = left - 1;
            else _arrival.RemoveAt(i--);
        }
        foreach (var m in inventory)
        {
            int extra = _counts.GetValueOrDefault(m);
            if (extra <= 0) continue;
            _arrival.Add(m);
            _counts[m] = extra - 1;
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
}

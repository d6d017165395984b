using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Level;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Simulation;

/// <summary>
/// The "expert" scripted player. It reads what is coming (the kinds of the next waves, their health, shields,
/// resistances and weaknesses, and the boss) and weighs every kind the shop sells by the damage it would really do to
/// that mix, over the stretch of path a cell sees. It builds or upgrades whatever buys the most of that per coin, puts a
/// Frost Coil where most path runs once its line stands, aims bombs at the strongest, takes shield vision for enough
/// towers when shields come, mounts each module where it adds most and otherwise takes the reward that fits its towers
/// best.
/// </summary>
public sealed class ExpertBot : IScriptedPlayer
{
    private const int ThinkEvery = 15;
    /// <summary>How much each tower of a kind already built lowers the worth of another of it.</summary>
    private const float SameKindPenalty = 0.6f;
    /// <summary>Waves ahead whose enemies decide what is worth building.</summary>
    private const int LookAhead = 3;
    /// <summary>What a target's shield leaves of a tower's worth when it cannot see through it.</summary>
    private const float BlindShare = 0.15f;
    private const int RerollsForFit = 3;

    private readonly GameManager _game;
    private readonly TowerManager _towers;
    private readonly FieldSurvey _field;
    private readonly Dictionary<TowerTemplate, int> _built = new();
    private readonly Dictionary<EnemyTemplate, float> _threat = new();
    private float _shieldShare;
    private bool _anyShields;
    private int _threatWave = -1;
    private int _frame;

    public ExpertBot(GameManager game, TowerManager towers, LevelDef level)
    {
        _game = game;
        _towers = towers;
        _field = new FieldSurvey(level);
    }

    public int TowersPlaced { get; private set; }

    public void Update()
    {
        if (_frame++ % ThinkEvery != 0 || _game.health <= 0) return;
        ReadThreat();
        MountOwnedModules();
        for (int i = 0; i < 8 && BuyBest(); i++) { }
    }

    public Module? ChooseReward(ModuleSelectionPanel panel)
    {
        ReadThreat();
        if (VisionOwned() < VisionWanted())
        {
            for (int tries = 0; tries <= RerollsForFit; tries++)
            {
                foreach (var button in panel.buttons)
                {
                    if (button.module is { script: nameof(CentralVision) } vision && button.SceneObject.ActiveSelf) return vision;
                }
                if (Array.FindIndex(panel.availableModules, m => m.script == nameof(CentralVision)) < 0) break;
                panel.RerollModules();
            }
        }
        Module? best = null;
        float bestScore = float.NegativeInfinity;
        for (int tries = 0; tries <= RerollsForFit; tries++)
        {
            foreach (var button in panel.buttons)
            {
                if (button.module is not { } m || !button.SceneObject.ActiveSelf) continue;
                float score = RewardScore(m);
                if (score > bestScore) (best, bestScore) = (m, score);
            }
            // A free redraw is worth it while nothing on offer helps the line.
            if (bestScore > 0f) break;
            panel.RerollModules();
        }
        return best;
    }

    /// <summary>Towers that should see through shields: two as soon as any shielded kind is in the level, more as
    /// shields make up more of what comes.</summary>
    private int VisionWanted() => _anyShields ? 2 + (int)(_shieldShare * 4f) : 0;

    private int VisionOwned()
    {
        int owned = 0;
        foreach (var m in _towers.availableModules) if (m.script == nameof(CentralVision)) owned++;
        foreach (var c in _game.towerCells) if (c.tower.Exists() && Vision(c.tower)) owned++;
        return owned;
    }

    /// <summary>Health still to come over the next waves, by kind, with the boss of a tenth wave.</summary>
    private void ReadThreat()
    {
        var generators = _game.waveGenerators;
        if (generators.Count == 0) return;
        int wave = generators[0].currWave;
        if (wave == _threatWave) return;
        _threatWave = wave;
        _threat.Clear();
        float total = 0f, shielded = 0f;
        foreach (var g in generators)
        {
            for (int w = wave; w < Math.Min(g.wavesCount, wave + LookAhead); w++)
            {
                foreach (var entry in g.enemies)
                {
                    int n = entry.GetEnemyCount(w);
                    if (n > 0) Add(entry.enemy, n, g);
                }
                if ((w + 1) % 10 == 0 && (w + 1) / 5 - 1 < g.specialWaves.Length && g.specialWaves[(w + 1) / 5 - 1]?.boss is { } boss)
                    Add(boss, 1, g);
            }
        }
        _shieldShare = total > 0f ? shielded / total : 0f;
        if (!_anyShields) _anyShields = AnyShields(generators);

        void Add(EnemyTemplate kind, int n, WaveGenerator g)
        {
            // A kind that turns into another brings that one's health too.
            for (var k = kind; k is not null; k = k.child.Length > 0 ? k.child[0] : null)
            {
                float health = (k.health + g.healthIncrement * (g.currWave / 10) * k.scaleUpPercentage) * n;
                _threat[k] = _threat.GetValueOrDefault(k) + health;
                total += health;
                if (k.shield.Length > 0 && k.shield[0]) shielded += health;
            }
        }
    }

    private static bool AnyShields(List<WaveGenerator> generators)
    {
        foreach (var g in generators)
        {
            foreach (var e in g.enemies) if (e.enemy.shield.Length > 0 && e.enemy.shield[0]) return true;
            foreach (var s in g.specialWaves) if (s?.boss is { } b && b.shield.Length > 0 && b.shield[0]) return true;
        }
        return false;
    }

    /// <summary>Share of the coming health a shot of this type really takes off, seeing through shields or not.</summary>
    private float Effectiveness(ProjectileType type, bool vision)
    {
        float total = 0f, done = 0f;
        foreach (var (kind, health) in _threat)
        {
            total += health;
            float factor = type == ProjectileType.None ? 1f
                : Array.IndexOf(kind.resistances, type) >= 0 ? 0f
                : kind.vulnerability == type ? 2f : 1f;
            bool blocked = kind.shield.Length > 0 && kind.shield[0] && !vision;
            // Bursts land on the shield's wearer anyway.
            if (blocked && type != ProjectileType.Bomb) factor *= BlindShare;
            done += health * factor;
        }
        return total > 0f ? done / total : 1f;
    }

    /// <summary>The kinds whose worth this player can judge: the projectile towers, and slowing fields that multiply
    /// them. Beams, drones and all-round cutters it leaves alone; in trials they paid less than their price suggests.</summary>
    private static bool Plays(TowerTemplate kind) => kind.script is nameof(Tower) or nameof(SlowTower);

    private static ProjectileType TypeOf(TowerLevel level) =>
        level.bullet?.GetComponent<Bullet>()?.projectileType ?? ProjectileType.None;

    /// <summary>Damage per second against one target, before types; bursts, needles and bouncing charges hit more than one.</summary>
    private float Firepower(TowerTemplate kind, TowerLevel level)
    {
        int shots = Math.Max(1, level.shootsMultiplier);
        switch (kind.script)
        {
            case nameof(Tower):
                if (level.rateOfFire <= 0f) return 0f;
                float dps = level.damage * shots / level.rateOfFire;
                var type = TypeOf(level);
                return type switch
                {
                    ProjectileType.Bomb => dps * 1.8f,
                    ProjectileType.Piercing => dps * 1.4f,
                    ProjectileType.Laser => dps * 1.3f,
                    _ => dps,
                };
            default:
                return 0f;
        }
    }

    private bool Vision(Tower tower)
    {
        foreach (var m in tower.modules) if (m.script == nameof(CentralVision)) return true;
        return false;
    }

    private float Worth(TowerTemplate kind, TowerLevel level, int cell, bool vision) =>
        Firepower(kind, level) * Effectiveness(TypeOf(level), vision) * (cell >= 0 ? _field.Coverage(level.range)[cell] : 0f);

    private bool BuyBest()
    {
        float bestValue = 0f;
        int bestCost = 0, bestKind = -1, bestCell = -1;
        Tower? bestUpgrade = null;
        for (int k = 0; k < _towers.towers.Length; k++)
        {
            var kind = _towers.towers[k];
            if (!_towers.Sells(kind) || kind.levels.Length == 0) continue;
            if (!Plays(kind)) continue;
            var level = kind.levels[0];
            float value;
            int cell;
            if (kind.script == nameof(SlowTower))
            {
                cell = BestFreeCell(level.range);
                if (cell < 0 || !WantsFrost()) continue;
                value = LineWorth() * 0.12f * _field.Coverage(level.range)[cell] / Math.Max(1f, MaxCoverage(level.range)) / level.cost;
            }
            else
            {
                cell = BestFreeCell(level.range);
                if (cell < 0) continue;
                _built.TryGetValue(kind, out int count);
                value = Worth(kind, level, cell, false) / level.cost / (1f + SameKindPenalty * count);
            }
            if (value > bestValue) (bestValue, bestCost, bestKind, bestCell) = (value, level.cost, k, cell);
        }
        foreach (var c in _game.towerCells)
        {
            var tower = c.tower;
            int at = _field.CellIndex(c.cellPos);
            if (!tower.Exists() || tower.ReturnUpgradeCost() <= 0 || at < 0 || tower.towerTemplate is not { } kind) continue;
            var now = tower._currTowerLevel!;
            var next = tower.ReturnNextUpgrade();
            float gain = kind.script == nameof(SlowTower)
                ? LineWorth() * 0.05f / next.cost
                : (Worth(kind, next, at, Vision(tower)) - Worth(kind, now, at, Vision(tower))) / next.cost;
            // Upgrades also add module slots, worth something once modules wait in the inventory.
            if (_towers.availableModules.Count > 0 && next.moduleSlots > now.moduleSlots) gain *= 1.3f;
            if (gain > bestValue) (bestValue, bestCost, bestKind, bestUpgrade) = (gain, next.cost, -1, tower);
        }
        if (bestValue <= 0f || _game.money < bestCost) return false;
        if (bestKind >= 0) Build(bestKind, bestCell);
        else PlayerCommands.Upgrade(_game, bestUpgrade!);
        return true;
    }

    /// <summary>The line's damage in all: what a slowing field multiplies.</summary>
    private float LineWorth()
    {
        float sum = 0f;
        foreach (var c in _game.towerCells)
        {
            if (!c.tower.Exists() || c.tower.towerTemplate is not { } kind || kind.script == nameof(SlowTower)) continue;
            sum += Worth(kind, c.tower._currTowerLevel!, _field.CellIndex(c.cellPos), Vision(c.tower));
        }
        return sum;
    }

    /// <summary>One slowing field per four damage towers.</summary>
    private bool WantsFrost()
    {
        int frost = 0, others = 0;
        foreach (var c in _game.towerCells)
        {
            if (!c.tower.Exists()) continue;
            if (c.tower.towerTemplate?.script == nameof(SlowTower)) frost++;
            else others++;
        }
        return others >= 4 * (frost + 1);
    }

    private float MaxCoverage(float range)
    {
        float max = 0f;
        foreach (var v in _field.Coverage(range)) max = Math.Max(max, v);
        return max;
    }

    private void Build(int kindIndex, int cell)
    {
        var kind = _towers.towers[kindIndex];
        var (x, y) = _field.Cells[cell];
        // Bursts are wasted on the first small enemy; they go for the strongest, everything else for the leader.
        PlayerCommands.Build(_game, _towers, kindIndex, x, y,
            TypeOf(kind.levels[0]) == ProjectileType.Bomb ? TargetSelectionOption.Strongest : TargetSelectionOption.First);
        _built[kind] = _built.GetValueOrDefault(kind) + 1;
        TowersPlaced++;
    }

    /// <summary>What a module adds, as a share of a tower's damage.</summary>
    private float Gain(Module m, Tower tower)
    {
        float gain = m.damage / 100f - m.rateOfFire / 100f + m.range / 200f + m.shootMultiplier * 0.45f;
        switch (m.script)
        {
            case nameof(CentralVision):
                gain += Vision(tower) ? -1f : _shieldShare * 1.5f;
                break;
            case "":
                break;
            default:
                gain += 0.3f;
                break;
        }
        if (m.projectile is { } shot && tower._currTowerLevel is { } level)
        {
            var type = shot.GetComponent<Bullet>()?.projectileType ?? ProjectileType.None;
            gain += Effectiveness(type, Vision(tower)) - Effectiveness(TypeOf(level), Vision(tower));
        }
        return gain;
    }

    private float TowerWorth(TowerCell c) =>
        c.tower.towerTemplate is { } kind && c.tower._currTowerLevel is { } level
            ? Worth(kind, level, _field.CellIndex(c.cellPos), Vision(c.tower))
            : 0f;

    private float RewardScore(Module m)
    {
        float best = 0f;
        foreach (var c in _game.towerCells)
        {
            if (!c.tower.Exists() || !m.Fits(c.tower.towerTemplate!)) continue;
            best = Math.Max(best, Gain(m, c.tower) * (TowerWorth(c) + 1f));
        }
        return best;
    }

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
                float score = Gain(m, t) * (TowerWorth(c) + 1f);
                if (score > bestScore) (best, bestScore) = (t, score);
            }
            if (best is null) continue;
            PlayerCommands.Mount(_game, _towers, best, i);
        }
    }

    private static bool CanMount(Tower tower, Module module)
    {
        if (!module.Fits(tower.towerTemplate!) || tower.modules.Count >= tower._currTowerLevel!.moduleSlots) return false;
        foreach (var mounted in tower.modules)
        {
            if (mounted.exclusiveModules.Contains(module) || module.exclusiveModules.Contains(mounted)) return false;
        }
        return true;
    }

    private int BestFreeCell(float range)
    {
        var seen = _field.Coverage(range);
        var cells = _field.Cells;
        int best = -1;
        for (int i = 0; i < cells.Count; i++)
        {
            if (seen[i] <= 0f || (best >= 0 && seen[i] <= seen[best])) continue;
            if (_game.CheckCellState(new Vector2(cells[i].X, cells[i].Y)) is not null) continue;
            best = i;
        }
        return best;
    }
}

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
public sealed class ExpertBot : ScriptedPlayer
{
    /// <summary>Waves ahead whose enemies decide what is worth building.</summary>
    private const int LookAhead = 3;
    /// <summary>What a target's shield leaves of a tower's worth when it cannot see through it.</summary>
    private const float BlindShare = 0.15f;
    private const int RerollsForFit = 3;

    private readonly Dictionary<EnemyTemplate, float> _threat = new();
    private float _shieldShare;
    private bool _anyShields;
    private int _threatWave = -1;

    public ExpertBot(GameManager game, TowerManager towers, LevelDef level) : base(game, towers, level) { }

    protected override void Look() => ReadThreat();

    public override Module? ChooseReward(ModuleSelectionPanel panel)
    {
        ReadThreat();
        if (VisionOwned() < VisionWanted() && SeekVision(panel, RerollsForFit) is { } vision) return vision;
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

    /// <summary>Vision modules in the inventory, and towers that see through shields.</summary>
    private int VisionOwned()
    {
        int owned = VisionInInventory();
        foreach (var c in Game.towerCells) if (c.tower.Exists() && Vision(c.tower)) owned++;
        return owned;
    }

    /// <summary>Health still to come over the next waves, by kind, with the boss of a tenth wave.</summary>
    private void ReadThreat()
    {
        var generators = Game.waveGenerators;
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
    protected override bool Plays(TowerTemplate kind) => kind.script is nameof(Tower) or nameof(SlowTower);

    private static ProjectileType TypeOf(TowerLevel level) =>
        level.bullet?.GetComponent<Bullet>()?.projectileType ?? ProjectileType.None;

    /// <summary>Damage per second against one target, before types; bursts, needles and bouncing charges hit more than one.</summary>
    private static float Firepower(TowerTemplate kind, TowerLevel level)
    {
        if (kind.script != nameof(Tower)) return 0f;
        float dps = Dps(level);
        return TypeOf(level) switch
        {
            ProjectileType.Bomb => dps * 1.8f,
            ProjectileType.Piercing => dps * 1.4f,
            ProjectileType.Laser => dps * 1.3f,
            _ => dps,
        };
    }

    private static bool Vision(Tower tower) => VisionMounted(tower) > 0;

    private float Worth(TowerTemplate kind, TowerLevel level, int cell, bool vision) =>
        Firepower(kind, level) * Effectiveness(TypeOf(level), vision) * (cell >= 0 ? Field.Coverage(level.range)[cell] : 0f);

    protected override float BuildValue(TowerTemplate kind, TowerLevel level, int cell)
    {
        if (kind.script != nameof(SlowTower)) return Worth(kind, level, cell, false) / level.cost / Crowding(kind);
        if (!WantsFrost()) return 0f;
        return LineWorth() * 0.12f * Field.Coverage(level.range)[cell] / Math.Max(1f, MaxCoverage(level.range)) / level.cost;
    }

    protected override float UpgradeValue(Tower tower, TowerTemplate kind, TowerLevel now, TowerLevel next, int cell)
    {
        float gain = kind.script == nameof(SlowTower)
            ? LineWorth() * 0.05f / next.cost
            : (Worth(kind, next, cell, Vision(tower)) - Worth(kind, now, cell, Vision(tower))) / next.cost;
        // Upgrades also add module slots, worth something once modules wait in the inventory.
        if (Towers.availableModules.Count > 0 && next.moduleSlots > now.moduleSlots) gain *= 1.3f;
        return gain;
    }

    /// <summary>Bursts are wasted on the first small enemy; they go for the strongest, everything else for the leader.</summary>
    protected override TargetSelectionOption? AimFor(TowerTemplate kind) =>
        TypeOf(kind.levels[0]) == ProjectileType.Bomb ? TargetSelectionOption.Strongest : TargetSelectionOption.First;

    protected override float MountScore(Module module, TowerCell cell) => Gain(module, cell.tower) * (TowerWorth(cell) + 1f);

    /// <summary>The line's damage in all: what a slowing field multiplies.</summary>
    private float LineWorth()
    {
        float sum = 0f;
        foreach (var c in Game.towerCells)
        {
            if (!c.tower.Exists() || c.tower.towerTemplate is not { } kind || kind.script == nameof(SlowTower)) continue;
            sum += Worth(kind, c.tower._currTowerLevel!, Field.CellIndex(c.cellPos), Vision(c.tower));
        }
        return sum;
    }

    /// <summary>One slowing field per four damage towers.</summary>
    private bool WantsFrost()
    {
        int frost = 0, others = 0;
        foreach (var c in Game.towerCells)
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
        foreach (var v in Field.Coverage(range)) max = Math.Max(max, v);
        return max;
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
            ? Worth(kind, level, Field.CellIndex(c.cellPos), Vision(c.tower))
            : 0f;

    private float RewardScore(Module m)
    {
        float best = 0f;
        foreach (var c in Game.towerCells)
        {
            if (!c.tower.Exists() || !m.Fits(c.tower.towerTemplate!)) continue;
            best = Math.Max(best, Gain(m, c.tower) * (TowerWorth(c) + 1f));
        }
        return best;
    }

}

using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>What one tower has done for as long as it stands: damage it dealt (with its modules' effects: burning,
/// pulses, microbots, splash) and the kills it made. A kill that turns the enemy into its child kind counts, as the
/// level's own kill count does.</summary>
public sealed class TowerTally
{
    public float damage;
    public int kills;
}

/// <summary>One closed wave: how many enemies it spawned, which kinds walked off the end, which tower kinds dealt its
/// damage and the money paid in while it ran (kills and the wave's close).</summary>
public sealed record WaveSummary(int Wave, int Spawned, IReadOnlyDictionary<string, int> LeakedByKind,
    IReadOnlyDictionary<string, float> DamageByTowerKind, int MoneyEarned)
{
    /// <summary>Tower kinds by damage, most first (ties by name).</summary>
    public IEnumerable<KeyValuePair<string, float>> TopTowerKinds(int count) =>
        DamageByTowerKind.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Take(count);
}

/// <summary>
/// Keeps the level's statistics per tower and per wave. It only listens: enemies report damage, kills and leaks, wave
/// generators their spawns and the controller each close, and nothing here feeds back into play.
/// </summary>
public sealed class PlayStats : Component
{
    private readonly Dictionary<Tower, TowerTally> _towers = new();
    private readonly Dictionary<string, int> _leaked = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _damage = new(StringComparer.Ordinal);
    private readonly List<WaveSummary> _closed = [];
    private readonly List<Tower> _gone = [];
    private int _spawned;
    /// <summary>The level's money earned when the wave's first enemy came; the wave's earnings count from there, so a
    /// resumed level's saved total never lands in its first wave.</summary>
    private int? _moneyAtStart;

    /// <summary>Every closed wave of this level run, in order.</summary>
    public IReadOnlyList<WaveSummary> ClosedWaves => _closed;

    /// <summary>Raised when a wave closes, with its summary.</summary>
    public event Action<WaveSummary>? WaveClosed;

    /// <summary>The tally of a tower still standing; a fresh one for a tower that has done nothing yet.</summary>
    public TowerTally For(Tower tower) => _towers.TryGetValue(tower, out var t) ? t : new TowerTally();

    /// <summary>Towers still standing, by damage dealt over the whole level, most first.</summary>
    public List<(Tower Tower, TowerTally Tally)> BestTowers(int count)
    {
        var list = new List<(Tower, TowerTally)>();
        foreach (var (tower, tally) in _towers)
            if (tower.Exists()) list.Add((tower, tally));
        list.Sort((a, b) => b.Item2.damage.CompareTo(a.Item2.damage));
        if (list.Count > count) list.RemoveRange(count, list.Count - count);
        return list;
    }

    /// <summary>The tower whose attack a damage source belongs to: the tower itself, the one that fired a projectile or
    /// carries a beam or module effect, or none (a wave's health bonus, say).</summary>
    public static Tower? TowerOf(Component? by)
    {
        switch (by)
        {
            case null: return null;
            case Tower tower: return tower;
        }
        var bullet = by as Bullet ?? by!.GetComponent<Bullet>();
        if (bullet?.firedBy is { } firer) return firer;
        for (var t = by.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Tower>() is { } owner) return owner;
        return null;
    }

    public void Damage(Component? by, float amount, bool killed)
    {
        if (TowerOf(by) is not { } tower || !tower.Exists()) return;
        if (!_towers.TryGetValue(tower, out var tally)) _towers[tower] = tally = new TowerTally();
        if (amount > 0f)
        {
            tally.damage += amount;
            var kind = tower.towerTemplate?.name ?? tower.SceneObject.Name;
            _damage[kind] = _damage.GetValueOrDefault(kind) + amount;
        }
        if (killed) tally.kills++;
    }

    public void Spawned()
    {
        _moneyAtStart ??= MoneyEarned();
        _spawned++;
    }

    public void Leaked(EnemyTemplate? kind)
    {
        var name = kind?.name ?? "unknown";
        _leaked[name] = _leaked.GetValueOrDefault(name) + 1;
    }

    /// <summary>Called by the level controller once every path has closed wave <paramref name="wave"/> (1-based).</summary>
    public void CloseWave(int wave)
    {
        int earned = MoneyEarned();
        var summary = new WaveSummary(wave, _spawned, new SortedDictionary<string, int>(_leaked, StringComparer.Ordinal),
            new SortedDictionary<string, float>(_damage, StringComparer.Ordinal), earned - (_moneyAtStart ?? earned));
        _closed.Add(summary);
        _spawned = 0;
        _leaked.Clear();
        _damage.Clear();
        _moneyAtStart = null;
        // Sold towers are gone from the panel and the end screen; forget them.
        _gone.Clear();
        foreach (var t in _towers.Keys) if (!t.Exists()) _gone.Add(t);
        foreach (var t in _gone) _towers.Remove(t);
        WaveClosed?.Invoke(summary);
    }

    private int MoneyEarned() => GetComponent<GameManager>()?.statsManager?.moneyEarned ?? 0;
}

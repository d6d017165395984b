using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Towers;

/// <summary>
/// Never fires: it slows every enemy inside its range. Its damage stat is the slow strength in percent; an enemy
/// slowed by several towers moves at the smallest of their speed factors.
/// </summary>
public class SlowTower : Tower
{
    public static readonly Color IndicatorColour = new(50f / 255f, 125f / 255f, 215f / 255f, 150f / 255f);

    /// <summary>Speed factor for the enemies it acts on: 0.6 is 60 % speed.</summary>
    public float slowPercentage = 1f;
    /// <summary>The enemies slowed in the last frame.</summary>
    public List<EnemyAi> enemiesInRange = [];
    /// <summary>The slow aura of child 2.</summary>
    public SceneObject? vfxEffect;

    [NotCloned] private List<Collider2D>? _inAura;
    // The list that held the enemies of the pass before the last, kept to be filled by the next one.
    [NotCloned] private List<EnemyAi>? _wasInRange;
    private int _pass;

    public override void OnBegin()
    {
        base.OnBegin();
        // Room for every enemy already on the field, so a crowd that gathers in the aura later grows nothing.
        int room = Math.Max(16, Host.Physics.CountRegistered(EnemyLayerMask));
        enemiesInRange = new List<EnemyAi>(room);
        _wasInRange = new List<EnemyAi>(room);
        _inAura = new List<Collider2D>(room);
        vfxEffect = Transform.ChildCount > 2 ? Transform.GetChild(2).SceneObject : null;
    }

    public override void LimitStats() => damage = Mathf.Clamp(damage, 0f, 99f);

    public override void ShowRangeIndicator()
    {
        base.ShowRangeIndicator();
        if (_rangeIndicator is not null) _rangeIndicator.Color = IndicatorColour;
    }

    public override void Tick()
    {
        if (vfxEffect is not null)
        {
            float s = range * 0.9f + 0.35f;
            vfxEffect.Transform.LocalScale = new Vector3(s, s, s);
        }
        if (_rangeIndicator is not null) _rangeIndicator.Transform.Position = Transform.Position;
        if (isBuilding)
        {
            if (_rangeIndicator is not null && _spriteRend is not null) _rangeIndicator.Color = _spriteRend.Color;
            return;
        }
        slowPercentage = damage / -100f + 1f;
        SlowEnemies();
    }

    public void SlowEnemies()
    {
        _inAura ??= new List<Collider2D>(16);
        _wasInRange ??= new List<EnemyAi>(16);
        // The enemies found now are marked with this pass, so those that were in range and still are keep this tower
        // on their list instead of losing it and getting it back: a crowd in the aura costs one visit each.
        int pass = ++_pass;
        var previous = enemiesInRange;
        var current = _wasInRange;
        current.Clear();
        // Each enemy keeps its own list of slowing towers, so the order in which this one reaches them changes nothing.
        int n = Host.Physics.OverlapCircleUnordered(Transform.Position.XY(), range, _inAura, EnemyLayerMask);
        for (int i = 0; i < n; i++)
        {
            WarmAhead(_inAura, i, n);
            var enemy = _inAura[i].OwnerAs<EnemyAi>();
            if (enemy is null) continue;
            enemy._inAuraOf = this;
            enemy._inAuraPass = pass;
            if (!enemy.slows.Contains(this)) enemy.slows.Add(this);
            current.Add(enemy);
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var enemy = previous[i];
            if (enemy.Exists() && (enemy._inAuraOf != this || enemy._inAuraPass != pass)) enemy.slows.Remove(this);
        }
        previous.Clear();
        enemiesInRange = current;
        _wasInRange = previous;
        _inAura.Clear();
    }

    // An aura over a crowd reaches each enemy's collider, the enemy, then its list of slowing towers: each one far from
    // the last in memory, so each is asked for a few enemies ahead, once the one before it has arrived.
    private const int WarmCollider = 8, WarmEnemy = 4, WarmList = 2;

    private static void WarmAhead(List<Collider2D> aura, int i, int n)
    {
        if (i + WarmCollider < n) CacheWarmer.Warm(aura[i + WarmCollider], 2);
        if (i + WarmEnemy < n) CacheWarmer.Warm(aura[i + WarmEnemy].Owner, 4);
        if (i + WarmList < n && aura[i + WarmList].Owner is EnemyAi enemy) CacheWarmer.Warm(enemy.slows);
    }
}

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

    public override void OnBegin()
    {
        base.OnBegin();
        enemiesInRange = new List<EnemyAi>(16);
        _inAura = new List<Collider2D>(16);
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
        for (int i = 0; i < enemiesInRange.Count; i++)
        {
            var enemy = enemiesInRange[i];
            if (enemy.Exists()) enemy.slows.Remove(this);
        }
        enemiesInRange.Clear();
        _inAura ??= new List<Collider2D>(16);
        // Each enemy keeps its own list of slowing towers, so the order in which this one reaches them changes nothing.
        int n = Host.Physics.OverlapCircleUnordered(Transform.Position.XY(), range, _inAura, EnemyLayerMask);
        for (int i = 0; i < n; i++)
        {
            var enemy = _inAura[i].OwnerAs<EnemyAi>();
            if (enemy is null) continue;
            if (!enemy.slows.Contains(this)) enemy.slows.Add(this);
            enemiesInRange.Add(enemy);
        }
        _inAura.Clear();
    }
}

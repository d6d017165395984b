using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>A straight shot that flies on through enemies, hitting each once, and ends past its range.</summary>
public class Piercing : Bullet
{
    public Vector3 startPos;
    public List<Transform> enemiesHit = new();
    [NotCloned] private List<Collider2D> _overlaps = null!;

    public override void OnBegin()
    {
        startPos = Transform.Position;
        enemiesHit = new List<Transform>();
        _overlaps = new List<Collider2D>(8);
    }

    public override void Tick()
    {
        if (Mathf.DistanceXY(startPos, Transform.Position) > range)
        {
            OutOfRange();
            return;
        }
        // Along the facing it was fired with; the target plays no part.
        Transform.Position += -Transform.Up * (speed * Time.DeltaTime);
        HitOneNewEnemy();
    }

    public virtual void OutOfRange() => DestroyBullet(true);

    /// <summary>At most one enemy not hit yet on this leg takes a hit per frame.</summary>
    protected void HitOneNewEnemy()
    {
        int n = EnemiesWithin(Transform.Position, HitDistance, _overlaps);
        for (int i = 0; i < n; i++)
        {
            var enemy = _overlaps[i].GetComponent<EnemyAi>();
            if (enemy is null || enemiesHit.Contains(enemy.Transform)) continue;
            enemy.TakeDamage(damage, projectileType, this);
            enemiesHit.Add(enemy.Transform);
            break;
        }
        _overlaps.Clear();
    }
}

using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>A straight shot that flies on through enemies, hitting each once, and ends past its range.</summary>
public class Piercing : Bullet
{
    public Vector3 startPos;
    public List<Transform> enemiesHit = new();

    // One hit a frame at most: a waiting copy gets room for a second of hits, longer than a piercing shot flies.
    protected override void PrepareScratch() => enemiesHit.Capacity = Math.Max(enemiesHit.Capacity, 64);

    public override void OnBegin()
    {
        startPos = Transform.Position;
        enemiesHit.Clear();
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
        var scratch = ShotScratch.For(Host);
        var overlaps = scratch.RentList();
        int n = EnemiesWithin(Transform.Position, HitDistance, overlaps);
        for (int i = 0; i < n; i++)
        {
            var enemy = overlaps[i].GetComponent<EnemyAi>();
            if (enemy is null || enemiesHit.Contains(enemy.Transform)) continue;
            enemy.TakeDamage(damage, projectileType, this);
            enemiesHit.Add(enemy.Transform);
            break;
        }
        scratch.Return(overlaps);
    }
}

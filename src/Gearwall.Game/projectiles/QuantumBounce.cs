using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>A homing shot that jumps on to the furthest enemy nearby not hit yet, a quarter weaker each jump.</summary>
public class QuantumBounce : Bullet
{
    public const float BounceRadius = 1f;

    public int bounces;
    public List<EnemyAi> enemiesHit = new();

    // Each bounce remembers its enemy.
    protected override void PrepareScratch() => enemiesHit.Capacity = Math.Max(enemiesHit.Capacity, 4);

    public override void OnBegin()
    {
        enemiesHit.Clear();
        bounces = 4;
    }

    public override void DamageTarget()
    {
        if (!target.Exists()) return;
        target!.TakeDamage(damage * (1f - 0.25f * (4 - bounces)), projectileType, this);
        // An enemy killed by this hit still exists until the frame ends, so it is remembered too.
        if (target.Exists()) enemiesHit.Add(target);
        target = null;
        bounces--;
        if (bounces <= 0)
        {
            DestroyBullet(true);
            return;
        }
        var scratch = ShotScratch.For(Host);
        var nearby = scratch.RentArray();
        int n = SortedEnemiesNearby(BounceRadius, ref nearby);
        for (int i = n - 1; i >= 0; i--)
        {
            if (!enemiesHit.Contains(nearby[i]))
            {
                target = nearby[i];
                break;
            }
        }
        scratch.Return(nearby, n);
        if (n == 0)
        {
            DestroyBullet(true);
            return;
        }
        // A first target that stands alone (only itself still near) ends the shot at once, with its effect and sound;
        // after later hits the shot runs out silently on its next frame.
        if (target is null && bounces == 3) DestroyBullet(true);
    }
}

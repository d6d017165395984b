using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>A homing shot that hits every enemy within half the firing tower's range of where it lands.</summary>
public class Rocket : Bullet
{
    public override void DamageTarget()
    {
        var scratch = ShotScratch.For(Host);
        var overlaps = scratch.RentList();
        int n = EnemiesWithin(Transform.Position, range * 0.5f, overlaps);
        for (int i = 0; i < n; i++) overlaps[i].GetComponent<EnemyAi>()?.TakeDamage(damage, projectileType, this);
        scratch.Return(overlaps);
        DestroyBullet(true);
    }
}

using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>A homing shot that hits every enemy within half the firing tower's range of where it lands.</summary>
public class Rocket : Bullet
{
    [Scratch] private List<Collider2D>? _overlaps;

    public override void DamageTarget()
    {
        _overlaps ??= new List<Collider2D>(16);
        int n = EnemiesWithin(Transform.Position, range * 0.5f, _overlaps);
        for (int i = 0; i < n; i++) _overlaps[i].GetComponent<EnemyAi>()?.TakeDamage(damage, projectileType, this);
        _overlaps.Clear();
        DestroyBullet(true);
    }
}

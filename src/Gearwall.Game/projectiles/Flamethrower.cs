using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Modules;

namespace Gearwall.Game.Projectiles;

/// <summary>A static beam that also sets the enemy on its line on fire.</summary>
public class Flamethrower : StaticLaser
{
    public override void DealDamageOverTime(EnemyAi target, float damage)
    {
        base.DealDamageOverTime(target, damage);
        if (target.Exists()) Fire.SetOnFire(target, this);
    }
}

using Gearwall.Engine;
using Gearwall.Game.Modules;

namespace Gearwall.Game.Projectiles;

/// <summary>A laser that also sets its target on fire, and keeps it burning while the beam is shown.</summary>
public class HeatRay : Laser
{
    public override void DealDamage(float newDamage)
    {
        base.DealDamage(newDamage);
        if (target.Exists()) Fire.SetOnFire(target!, this);
    }
}

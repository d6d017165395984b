using Gearwall.Engine;

namespace Gearwall.Game.Projectiles;

/// <summary>A piercing shot that turns back at its range and hits every enemy once more on the way home.</summary>
public class Boomerang : Piercing
{
    /// <summary>Squared distance under which the boomerang counts as home.</summary>
    private const float HomeSquared = 9.9999994e-11f;

    public bool isRetreating;

    public override void Tick()
    {
        if (!isRetreating)
        {
            base.Tick();
            return;
        }
        var position = Transform.Position;
        Transform.Rotation = Mathf.FacingAngle(position, startPos);
        position = Mathf.MoveTowards(position, startPos, speed * Time.DeltaTime);
        Transform.Position = position;
        HitOneNewEnemy();
        if ((position - startPos).LengthSquared() < HomeSquared) DestroyBullet(true);
    }

    public override void OutOfRange()
    {
        isRetreating = true;
        enemiesHit.Clear();
    }
}

using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Projectiles;

/// <summary>
/// A beam from its own position to an end point that its tower moves. It damages the first enemy on the line, but
/// only while it is wide enough; a shielded enemy in front spares the ones behind it.
/// </summary>
public class StaticLaser : Laser
{
    public const float OnWidth = 1.5f;
    /// <summary>At or below this width the beam does no damage.</summary>
    public const float DamageWidth = 0.3f;
    public const float WidthRate = 10f;

    /// <summary>End point of the beam: child 0 of the beam's object.</summary>
    public Transform? laserEnd;
    /// <summary>Copied from the tower; the beam itself does not read it.</summary>
    public float rateOfFire;
    /// <summary>Width the line eases towards; the tower sets it every frame.</summary>
    public float targetWidth;

    public override void OnCreate()
    {
        _laser = GetComponent<LineRenderer>();
        if (_laser is not null)
        {
            _laser.WidthMultiplier = 0f;
            _laser.PositionCount = 2;
            _laser.SetPosition(0, Transform.Position);
        }
        targetWidth = OnWidth;
    }

    public override void Tick()
    {
        var position = Transform.Position;
        var end = laserEnd is not null ? laserEnd.Position : position;
        if (_laser is null) return;
        _laser.SetPosition(0, position);
        _laser.SetPosition(1, end);
        _laser.WidthMultiplier = Ease(_laser.WidthMultiplier, targetWidth, WidthRate);
        if (_laser.WidthMultiplier <= DamageWidth) return;

        var origin = position.XY();
        var direction = end.XY() - origin;
        if (direction == Vector2.Zero) return;
        var hit = Host.Physics.Raycast(origin, direction, range, Tower.EnemyLayerMask);
        var enemy = hit.Collider?.GetComponent<EnemyAi>();
        if (enemy is null || enemy.isInvulnerable) return;
        DealDamageOverTime(enemy, damage * Time.DeltaTime);
    }

    /// <summary>Deals <paramref name="damage"/> (this frame's share) to the enemy on the line.</summary>
    public virtual void DealDamageOverTime(EnemyAi target, float damage) => target.TakeDamage(damage, projectileType, this);
}

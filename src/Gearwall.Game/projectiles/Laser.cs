using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>
/// A beam that links its tower to one enemy. It burns continuously, taking a share of the target kind's base health
/// each second, or — as a mega shot — only shows a heavy shot the tower has already dealt, and fades.
/// The laser tower creates its beams, aims them and switches them on and off.
/// </summary>
public class Laser : Bullet
{
    /// <summary>Damage per second never falls below this share of <see cref="Bullet.damage"/>.</summary>
    public const float FloorShare = 0.09f;
    public const float MaxDps = 1_000_000f;
    public const float MinWidth = 2f;
    public const float MaxWidth = 5f;
    /// <summary>How fast a mega shot's beam fades.</summary>
    public const float MegaShotFade = 15f;

    public LineRenderer? _laser;
    public bool isMegaShot;

    public override void Tick()
    {
        if (isMegaShot && _laser is not null)
        {
            _laser.WidthMultiplier = Ease(_laser.WidthMultiplier, 0f, MegaShotFade);
            DealDamage(0f);
        }
        if (target.Exists())
        {
            if (!isMegaShot)
            {
                float dps = ContinuousDps(target!);
                if (_laser is not null) _laser.WidthMultiplier = dps < MinWidth ? MinWidth : MathF.Min(dps, MaxWidth);
                DealDamage(dps);
            }
            // The hit may have killed the target; it still exists until the frame ends.
            if (_laser is not null && target.Exists())
            {
                _laser.SetPosition(0, Transform.Position);
                _laser.SetPosition(1, target!.Transform.Position);
            }
        }
        else if (!isMegaShot)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary><see cref="Bullet.damage"/> is a percentage of the target kind's base health per second, within its floor and cap.</summary>
    public float ContinuousDps(EnemyAi enemy)
    {
        float health = enemy.enemyTemplate?.health ?? 0f;
        float p = health * damage / 100f;
        float floor = FloorShare * damage;
        return p < floor ? floor : p > MaxDps ? MaxDps : p;
    }

    /// <summary>Deals this frame's share of <paramref name="newDamage"/> (damage per second) to the target.</summary>
    public virtual void DealDamage(float newDamage)
    {
        if (target.Exists()) target!.TakeDamage(Time.DeltaTime * newDamage, projectileType, this);
    }

    /// <summary>Lays the line from the beam to <paramref name="newTarget"/>.</summary>
    public void ChangePosition(Transform newTarget)
    {
        if (_laser is null) return;
        _laser.SetPosition(0, Transform.Position);
        _laser.SetPosition(1, newTarget.Position);
    }

    protected float Ease(float value, float goal, float rate) =>
        value + (goal - value) * Mathf.Clamp01(rate * Time.DeltaTime);
}

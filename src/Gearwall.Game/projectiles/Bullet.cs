using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Projectiles;

/// <summary>
/// A homing projectile that hits one enemy. Base of every projectile kind; its picture points along its local −y
/// axis. The firing tower creates it already facing its target and hands over target, damage and range.
/// </summary>
public class Bullet : Component
{
    /// <summary>How close (x-y) a homing shot must come to count as arrived.</summary>
    public const float HitDistance = 0.05f;

    public float speed;
    public ProjectileType projectileType;
    public string onDestroyEffect = "";
    public string onDestroySound = "";
    public Vector2 effectOffset;
    public float damage;
    public float range;
    public EnemyAi? target;
    /// <summary>The tower that fired it, for the statistics; none for a shot no tower owns.</summary>
    public Tower? firedBy;

    public override void Tick()
    {
        if (!target.Exists())
        {
            DestroyBullet(false);
            return;
        }
        if (FlyTowards(target!.Transform.Position)) DamageTarget();
    }

    public virtual void PopulateInfo(EnemyAi? newTarget, float newDamage, float newRange)
    {
        target = newTarget;
        damage = newDamage;
        range = newRange;
    }

    public virtual void DamageTarget()
    {
        if (!target.Exists()) return;
        target!.TakeDamage(damage, projectileType, this);
        DestroyBullet(true);
    }

    /// <summary>Shows the end effect always; the sound only for an end with a hit.</summary>
    public virtual void DestroyBullet(bool showEffect)
    {
        var p = Transform.Position;
        EffectsManager.instance?.PlayEffect(onDestroyEffect, new Vector3(p.X + effectOffset.X, p.Y + effectOffset.Y, 0f));
        if (showEffect && onDestroySound.Length != 0) AudioManager.instance?.Play(onDestroySound);
        Destroy(SceneObject);
    }

    /// <summary>Turns towards a point and moves straight at it by at most one frame's flight; true once within hit distance.</summary>
    protected bool FlyTowards(Vector3 goal)
    {
        var position = Transform.Position;
        Transform.Rotation = Mathf.FacingAngle(position, goal);
        position = Mathf.MoveTowards(position, goal, speed * Time.DeltaTime);
        Transform.Position = position;
        return Mathf.DistanceXY(position, goal) <= HitDistance;
    }

    /// <summary>The enemies whose colliders overlap a circle, in the order the physics query gives them.</summary>
    protected int EnemiesWithin(Vector3 center, float radius, List<Collider2D> buffer) =>
        Host.Physics.OverlapCircle(center.XY(), radius, buffer, Tower.EnemyLayerMask);

    /// <summary>The enemies within <paramref name="radius"/> of the shot, put into <paramref name="nearby"/> (grown as
    /// needed) in the towers' distance order; returns how many. The caller clears the entries it was given.</summary>
    protected int SortedEnemiesNearby(float radius, ref EnemyAi[] nearby)
    {
        var scratch = ShotScratch.For(Host);
        var overlaps = scratch.RentList();
        int found = EnemiesWithin(Transform.Position, radius, overlaps);
        int n = 0;
        for (int i = 0; i < found; i++)
        {
            var enemy = overlaps[i].GetComponent<EnemyAi>();
            if (enemy is null) continue;
            if (n == nearby.Length) Array.Resize(ref nearby, n * 2);
            nearby[n++] = enemy;
        }
        scratch.Return(overlaps);
        if (n > 0) Tower.QuickSortByLenght(nearby, 0, n - 1);
        return n;
    }
}

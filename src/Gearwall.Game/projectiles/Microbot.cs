using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Projectiles;

/// <summary>A re-usable drone of the swarm: switched on with a target, it hunts the furthest enemy nearby until none is
/// left within reach, then goes home and switches itself off. It is never destroyed by its own rules.</summary>
public class Microbot : Bullet
{
    public const float SearchRadius = 3f;

    public Vector3 startPos;

    public override void OnBegin()
    {
        var rng = Host.Random;
        float a = rng.Range(0.2f, 0.45f);
        float b = rng.Range(0.2f, 0.45f);
        startPos = Transform.Position + new Vector3(a, b, 0f);
    }

    public override void Tick()
    {
        if (!target.Exists())
        {
            target = FurthestNearby();
            if (target is null)
            {
                GoHome();
                return;
            }
        }
        if (FlyTowards(target!.Transform.Position))
        {
            DamageTarget();
            GoHome();
        }
    }

    /// <summary>Only switches the microbot off: no effect, no sound, no destruction.</summary>
    public override void DestroyBullet(bool showEffect) => SceneObject.SetActive(false);

    private void GoHome()
    {
        Transform.Position = startPos;
        SceneObject.SetActive(false);
    }

    private EnemyAi? FurthestNearby()
    {
        var scratch = ShotScratch.For(Host);
        var nearby = scratch.RentArray();
        int n = SortedEnemiesNearby(SearchRadius, ref nearby);
        var furthest = n > 0 ? nearby[n - 1] : null;
        scratch.Return(nearby, n);
        return furthest;
    }
}

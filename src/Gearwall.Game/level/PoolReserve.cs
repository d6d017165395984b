using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Modules;
using Gearwall.Game.Projectiles;
using Gearwall.Game.Services;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Level;

/// <summary>
/// Lays in, before play, copies of what the towers on the field fire and of what their shots leave behind, as many as
/// can be alive at once by the towers' own numbers: a volley every <c>rateOfFire</c> seconds of
/// <c>shootsMultiplier</c> shots, each alive for as long as the longest way it can fly, each end effect for as long as
/// its longest part lasts. A field with a burning beam gets a burn ready for every enemy on it. Steady frames then
/// find a copy waiting instead of making one whenever the crowd reaches a new high. Nothing of play changes: a
/// waiting copy takes no creation index and registers nothing until it is used.
/// </summary>
public static class PoolReserve
{
    // A homing shot chases a target that may walk away, and a bouncing one jumps on a few times: it may fly well past
    // the tower's range. Twice the range and four bounces' worth, closed at the shot's speed less the fastest
    // enemy's (a quarter of its own at the least).
    private const float FlightSlack = 4f;
    // An effect's root goes the frame after its last part; a shot may end on the frame it would have been replaced.
    private const float FrameSlack = 0.1f;

    /// <summary>Fills the pools for the towers and enemies now on the field; returns how many copies it made.</summary>
    public static int Prepare(GameHost host)
    {
        var scene = host.ActiveScene;
        var towers = new List<Tower>();
        // Drones put away still fire once they fly out again.
        scene.FindAll(towers, includeInactive: true);
        var need = new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        var effects = EffectsManager.instance?.effects;
        var replicate = GameManager.instance?.replicateEffect;
        float frame = host.Options.FixedFrameTime;
        int overchargers = 0;
        var enemies = new List<EnemyAi>();
        scene.FindAll(enemies);
        float fastest = 0f;
        foreach (var enemy in enemies) fastest = MathF.Max(fastest, enemy.enemyTemplate?.speed ?? 0f);
        int bodies = host.Physics.CountRegistered(Tower.EnemyLayerMask);
        foreach (var tower in towers)
        {
            if (tower.isBuilding) continue;
            // Any of the enemies may gather in its range.
            if (tower is not SlowTower) tower.ReserveSight(bodies);
            if (tower.GetComponent<Overcharge>() is not null) overchargers++;
            if (tower is LaserTower or MultidirectionalTower or SlowTower or Drones) continue;
            var shot = tower._projectile;
            if (shot?.GetComponent<Bullet>() is not { } bullet || bullet is Laser || !(bullet.speed > 0f)) continue;
            float interval = Math.Max(tower.rateOfFire, frame);
            int volley = Math.Max(1, tower.shootsMultiplier);
            float closing = MathF.Max(bullet.speed - fastest, 0.25f * bullet.speed);
            float flight = (2f * tower.range + FlightSlack) / closing + FrameSlack;
            Add(need, shot, AliveAtOnce(flight, interval, volley));
            if (effects is not null && bullet.onDestroyEffect.Length != 0 && effects.TryGetValue(bullet.onDestroyEffect, out var end))
                Add(need, end, AliveAtOnce(Lifetime(end) + FrameSlack, interval, volley));
            if (replicate is not null && shot.GetComponent<Replicate>() is not null)
                Add(need, replicate, AliveAtOnce(Lifetime(replicate) + FrameSlack, interval, volley));
        }
        // An overheated tower stands still until it has cooled right down, so each shows one overheat at a time.
        if (overchargers > 0 && effects is not null && effects.TryGetValue("overcharge", out var overheat)) Add(need, overheat, overchargers);
        int made = 0;
        foreach (var (template, copies) in need) made += host.Prewarm(template, copies);
        made += ReserveBurns(host, scene, enemies.Count);
        // A pulse or a blast may find every enemy at once.
        ShotScratch.For(host).Reserve(bodies);
        Physics2D.ReserveOverlapRoom(bodies);
        host.Physics.ReserveCrowd();
        return made;
    }

    private static int AliveAtOnce(float lifetime, float interval, int volley) =>
        volley * ((int)MathF.Min(lifetime / interval, 1 << 16) + 1);

    private static void Add(Dictionary<SceneObject, int> need, SceneObject template, int copies) =>
        need[template] = need.GetValueOrDefault(template) + copies;

    private static int ReserveBurns(GameHost host, Scene scene, int enemies)
    {
        var beams = new List<Laser>();
        scene.FindAll(beams, includeInactive: true);
        bool burning = false;
        foreach (var beam in beams) burning |= beam is Flamethrower or HeatRay;
        return burning ? Fire.Reserve(host, enemies) : 0;
    }

    /// <summary>The longest any part of an effect can last: its particles' emission and life, its flashes, its
    /// clips. One second for an effect that tells none of these.</summary>
    public static float Lifetime(SceneObject effect)
    {
        float longest = 0f;
        var emitters = new List<ParticleEmitter>();
        effect.GetComponentsInChildren(emitters, includeInactive: true);
        foreach (var e in emitters) longest = MathF.Max(longest, (e.Loop ? 0f : e.Duration) + e.Lifetime + e.LifetimeJitter);
        var parts = new List<IEffectPart>();
        effect.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var p in parts) longest = MathF.Max(longest, p.Lifetime);
        var animators = new List<Animator>();
        effect.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var a in animators) longest = MathF.Max(longest, a.LongestClip);
        return longest > 0f ? longest : 1f;
    }
}

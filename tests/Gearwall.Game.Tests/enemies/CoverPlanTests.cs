using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;

namespace Gearwall.Game.Tests;

/// <summary>Shield cover worked out ahead on several threads must be exactly what each enemy finds on its own.</summary>
public class CoverPlanTests
{
    /// <summary>Ticks between two enemies and does something to the world every few frames.</summary>
    private sealed class Meddler : Component
    {
        public Action<int>? Act;
        private int _frame;

        public override void Tick() => Act?.Invoke(_frame++);
    }

    private sealed class Crowd
    {
        public readonly List<EnemyAi> Enemies = [];
        public readonly List<SceneObject> Shields = [];
        public List<Point> Path = [];
    }

    private static List<Point> MakePath(GameHost host, params Vector3[] at)
    {
        var points = new List<Point>();
        float distance = 0f;
        for (int i = 0; i < at.Length; i++)
        {
            if (i > 0) distance += Mathf.DistanceXY(at[i - 1], at[i]);
            var w = host.CreateObject("Waypoint " + i);
            w.Transform.Position = at[i];
            points.Add(new Point(w.Transform, distance));
        }
        return points;
    }

    private static EnemyAi Walker(GameHost host, Crowd crowd, Vector3 at, float speed, string name, Vector2? shieldAt = null, float shieldRadius = 0.25f)
    {
        var obj = host.CreateObject(name);
        obj.Layer = EnemyAi.EnemyLayer;
        obj.Transform.Position = at;
        obj.AddComponent<CircleCollider2D>().Radius = 0.15f;
        var enemy = obj.AddComponent<EnemyAi>();
        enemy.points = crowd.Path;
        enemy.PopulateInfo(new EnemyTemplate { name = name, health = 1000f, speed = speed }, 0f);
        if (shieldAt is { } offset)
        {
            var shield = host.CreateObject(name + " shield");
            shield.Layer = EnemyAi.ShieldLayer;
            shield.Transform.SetParent(obj.Transform, worldPositionStays: false);
            shield.Transform.LocalPosition = new Vector3(offset, 0f);
            shield.AddComponent<CircleCollider2D>().Radius = shieldRadius;
            crowd.Shields.Add(shield);
        }
        crowd.Enemies.Add(enemy);
        return enemy;
    }

    private static GameHost Host(int workers) => new(new GameHostOptions { Seed = 3, WorkerThreads = workers, ContainHookFailures = true });

    private static void PlanForFew(GameHost host, Crowd crowd)
    {
        // The first tick makes the plan; from then on it plans for a crowd of any size.
        host.Step();
        var plan = EnemyCoverPlan.Of(host);
        if (plan is not null) plan.MinBatch = 1;
    }

    /// <summary>A dense crowd on a zig-zag, a third of it shielded, with fixed shields about; what meddles with it ticks
    /// among the enemies. Every enemy's cover and position after every frame.</summary>
    private static List<string> Play(int workers, string meddling, int seed, out EnemyCoverPlan? plan, out Physics2D physics)
    {
        var random = new Random(seed);
        using var host = Host(workers);
        physics = host.Physics;
        // A crowd this small is filed on the workers too, as a large one is.
        if (workers > 1) physics.SpreadFilingFrom = 8;
        var crowd = new Crowd();
        crowd.Path = MakePath(host, new Vector3(0, 0, 0), new Vector3(6, 0, 0), new Vector3(6, 3, 0), new Vector3(0, 3, 0), new Vector3(0, 6, 0), new Vector3(20, 6, 0));
        for (int i = 0; i < 20; i++)
        {
            var fixedShield = host.CreateObject("Pillar " + i);
            fixedShield.Layer = EnemyAi.ShieldLayer;
            fixedShield.Transform.Position = new Vector3((float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f, 0f);
            fixedShield.AddComponent<CircleCollider2D>().Radius = 0.1f + (float)random.NextDouble() * 0.2f;
        }
        var slow = host.CreateObject("Slow").AddComponent<SlowTower>();
        slow.Enabled = false;
        slow.slowPercentage = 0.5f;
        for (int i = 0; i < 120; i++)
        {
            var at = new Vector3((float)random.NextDouble() * 6f, (float)random.NextDouble() * 0.4f, 0f);
            Vector2? shield = random.Next(3) == 0 ? new Vector2((float)random.NextDouble() * 0.6f - 0.3f, (float)random.NextDouble() * 0.6f - 0.3f) : null;
            var enemy = Walker(host, crowd, at, 0.5f + (float)random.NextDouble() * 2.5f, "E" + i, shield);
            if (i % 40 == 20) AddMeddler(host, crowd, meddling, slow, random);
        }
        PlanForFew(host, crowd);
        var frames = new List<string>();
        var found = new List<Collider2D>();
        for (int frame = 0; frame < 90; frame++)
        {
            host.Step();
            foreach (var e in crowd.Enemies)
            {
                if (!e.Exists()) continue;
                var p = e.Transform.Position;
                frames.Add($"{frame} {e.SceneObject.Name} {e.isInvulnerable} {BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)}");
            }
            // The order the grid's cells hold the colliders in shows when and how each was filed.
            for (float px = 0f; px <= 6f; px += 2f)
            {
                for (float py = 0f; py <= 6f; py += 2f)
                {
                    host.Physics.OverlapCircleUnordered(new Vector2(px, py), 1.5f, found);
                    frames.Add($"{frame} at {px},{py}: {string.Join(",", found.Select(c => c.SceneObject.Name))}");
                }
            }
        }
        plan = EnemyCoverPlan.Of(host);
        return frames;
    }

    private static void AddMeddler(GameHost host, Crowd crowd, string meddling, SlowTower slow, Random random)
    {
        var thrower = crowd.Enemies[^1];
        var meddler = host.CreateObject("Meddler").AddComponent<Meddler>();
        int seed = random.Next();
        var pick = new Random(seed);
        // Made here, so it ticks among the first enemies once it wakes, after the later ones have long been seen.
        var sleeper = meddling == "woken" ? Walker(host, crowd, new Vector3(3f, 0.2f, 0f), 1f, "Sleeper" + seed, new Vector2(-0.2f, 0f)) : null;
        sleeper?.SceneObject.SetActive(false);
        meddler.Act = meddling switch
        {
            "slowed" => f =>
            {
                var e = crowd.Enemies[pick.Next(crowd.Enemies.Count)];
                if (f % 3 == 0 && e.Exists()) { if (e.slows.Contains(slow)) e.slows.Remove(slow); else e.slows.Add(slow); }
            }
            ,
            "wounded" => f =>
            {
                var e = crowd.Enemies[pick.Next(crowd.Enemies.Count)];
                if (f % 2 == 0 && e.Exists()) e.startSpeed *= 1.3f;
            }
            ,
            "shield switched" => f =>
            {
                var s = crowd.Shields[pick.Next(crowd.Shields.Count)];
                if (f % 4 == 0 && s.Exists()) s.SetActive(!s.ActiveSelf);
            }
            ,
            "spawned" => f =>
            {
                if (f % 9 == 0) Walker(host, crowd, new Vector3((float)pick.NextDouble() * 6f, 0.2f, 0f), 2f, "New" + f + "." + seed, new Vector2(0.2f, 0f));
            }
            ,
            "pushed" => f =>
            {
                var e = crowd.Enemies[pick.Next(crowd.Enemies.Count)];
                if (f % 3 == 0 && e.Exists()) e.Transform.Position += new Vector3(0.21f, 0f, 0f);
            }
            ,
            "woken" => f =>
            {
                if (f == 10) sleeper!.SceneObject.SetActive(true);
            }
            ,
            "killed" => f =>
            {
                var e = crowd.Enemies[pick.Next(crowd.Enemies.Count)];
                if (f % 5 == 0 && e.Exists()) e.Die();
            }
            ,
            // The body of an enemy still to tick changes, not where it stands nor any shield: it takes its planned
            // answer, and its move must not fold its body's change into a filing already due.
            "resized" => f =>
            {
                var e = crowd.Enemies[pick.Next(crowd.Enemies.Count)];
                if (f % 2 == 0 && e.Exists() && e.GetComponent<CircleCollider2D>() is { } body) body.Radius = body.Radius == 0.15f ? 0.16f : 0.15f;
            }
            ,
            // Put at the path's end, the enemy leaks and dies in its next tick, among the others.
            "leaked" => f =>
            {
                var e = crowd.Enemies[pick.Next(crowd.Enemies.Count)];
                if (f % 4 != 0 || !e.Exists()) return;
                e.currTargetPoint = crowd.Path[^1];
                e.Transform.Position = crowd.Path[^1].waypoint.Position;
            }
            ,
            // The enemy ticking just before fails every third frame, after it took its cover; then an enemy that
            // ticked earlier is pushed before any query.
            "thrown" => f =>
            {
                var e = thrower!;
                e.points = f % 3 == 0 ? [null!] : crowd.Path;
                var earlier = crowd.Enemies[pick.Next(crowd.Enemies.IndexOf(e))];
                if (earlier.Exists()) earlier.Transform.Position += new Vector3(0.01f, 0f, 0f);
            }
            ,
            _ => null,
        };
    }

    [Theory]
    // A slower or faster walk changes no answer unless a shield of the enemy was looked at closely; a shield switched,
    // an enemy pushed or a new one walking in changes what the later enemies must find.
    [InlineData("none", false)]
    [InlineData("slowed", false)]
    [InlineData("wounded", false)]
    [InlineData("killed", false)]
    [InlineData("resized", false)]
    [InlineData("leaked", false)]
    [InlineData("thrown", true)]
    [InlineData("shield switched", true)]
    [InlineData("spawned", true)]
    [InlineData("pushed", true)]
    [InlineData("woken", true)]
    public void Enemies_are_covered_the_same_on_one_thread_and_on_many(string meddling, bool staleAnswers)
    {
        var alone = Play(1, meddling, 11, out var none, out _);
        var spread = Play(4, meddling, 11, out var plan, out var physics);

        Assert.Null(none);
        Assert.Equal(alone, spread);
        // The moves of a run of enemies were filed at once, and no enemy's tick touched what waited to be filed.
        Assert.Equal(0, physics.HeldChangedAgain);
        Assert.True(physics.SpreadFilings >= 90, $"{physics.SpreadFilings} filings shared");
        Assert.Contains(alone, f => f.Contains(" True "));
        Assert.Contains(alone, f => f.Contains(" False "));
        Assert.NotNull(plan);
        Assert.True(plan.Taken > 1000, $"{plan.Taken} planned answers taken");
        // The first frame's enemies have no plan yet, all 120 of them.
        if (staleAnswers) Assert.True(plan.Recomputed > 200, $"only {plan.Recomputed} enemies asked again: the meddling went unnoticed");
    }

    [Theory]
    // The earlier enemy's shield comes into cover with its move, or leaves it; a later enemy's has not moved yet.
    [InlineData(true, 1.0f, true)]
    [InlineData(true, -1.0f, false)]
    [InlineData(false, 1.0f, false)]
    public void A_shield_counts_where_its_enemy_stands_at_the_later_enemys_turn(bool carrierTicksFirst, float towards, bool covered)
    {
        foreach (int workers in new[] { 1, 4 })
        {
            using var host = Host(workers);
            var crowd = new Crowd();
            crowd.Path = MakePath(host, new Vector3(-10, 0, 0), new Vector3(30, 0, 0));
            // The carrier walks +x by a step a frame, its shield half a unit ahead; the target stands still. In the
            // third frame the shield crosses the rim of the target's cover: inwards, or outwards.
            const float step = 3f / 60f, rim = EnemyAi.ShieldCoverRadius + 0.25f;
            float shieldStart = 5f - towards * rim - step * 0.5f;
            var carrierAt = new Vector3(shieldStart - 0.5f - 2f * step, 0f, 0f);
            // The twin looks at the same shield in the same frame: it finds the carrier's move already worked out.
            EnemyAi target, twin;
            if (carrierTicksFirst)
            {
                Walker(host, crowd, carrierAt, 3f, "Carrier", new Vector2(0.5f, 0f));
                target = Walker(host, crowd, new Vector3(5f, 0f, 0f), 0f, "Target");
                twin = Walker(host, crowd, new Vector3(5f, 0f, 0f), 0f, "Twin");
            }
            else
            {
                target = Walker(host, crowd, new Vector3(5f, 0f, 0f), 0f, "Target");
                twin = Walker(host, crowd, new Vector3(5f, 0f, 0f), 0f, "Twin");
                Walker(host, crowd, carrierAt, 3f, "Carrier", new Vector2(0.5f, 0f));
            }
            for (int i = 0; i < 8; i++) Walker(host, crowd, new Vector3(20f + i, 0f, 0f), 0f, "Far" + i);
            PlanForFew(host, crowd);
            host.Step();
            long taken = EnemyCoverPlan.Of(host)?.Taken ?? 0;
            host.Step();

            Assert.Equal(covered, target.isInvulnerable);
            Assert.Equal(covered, twin.isInvulnerable);
            if (workers > 1) Assert.True(EnemyCoverPlan.Of(host)!.Taken >= taken + 3, "the answers came from the plan");
        }
    }
}

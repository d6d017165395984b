/*
 * Covers the way from a path's waypoints to an enemy that walks along them. Waypoints turns its
 * points into running distances, enemies use those to choose a target and report their progress,
 * and a portal moves an enemy further along. Paths are measured as soon as they are created, so
 * the measuring tests need no frame, while walking and portals are checked by stepping the level.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Tests;

public class PathTests
{
    /// <summary>
    /// Each distance adds the leg before it: 3, then 3 + 4 = 7, then 7 + 5 = 12 for the 3-4-5
    /// diagonal.
    /// </summary>
    public static TheoryData<Vector3[], float[]> Paths => new()
    {
        { [new(0, 0, 0), new(3, 0, 0), new(3, 4, 0), new(6, 8, 0)], [0f, 3f, 7f, 12f] },
        // Height does not count.
        { [new(0, 0, 0), new(3, 0, 5)], [0f, 3f] },
        // A waypoint on top of the previous one adds nothing.
        { [new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), new(2, 1, 0)], [0f, 2f, 2f, 3f] },
    };

    /// <summary>
    /// points and pointsByDistance must match index by index, so a repeated waypoint keeps its own
    /// entry and is not merged.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void A_path_is_measured_as_running_lengths_in_the_plane(Vector3[] waypoints, float[] distances)
    {
        using var level = new TestLevel();
        var path = level.AddPath(waypoints);

        Assert.Equal(waypoints.Length, path.points.Length);
        Assert.Equal(distances.Length, path.pointsByDistance.Count);
        for (int i = 0; i < distances.Length; i++)
        {
            Assert.Same(path.points[i], path.pointsByDistance[i].waypoint);
            Assert.Equal(distances[i], path.pointsByDistance[i].distance, 1e-5f);
        }
    }

    [Fact]
    public void A_path_object_without_its_trailing_children_logs_an_error_and_has_no_points()
    {
        using var level = new TestLevel();
        var template = new SceneObject("broken path");
        new SceneObject("only child").Transform.SetParent(template.Transform);
        template.AddComponent<Waypoints>();

        // Instantiating is enough to run the measuring. A badly built path must report itself by
        // name and leave an empty list, not throw.
        var path = level.Host.Instantiate(template, Vector3.Zero).GetComponent<Waypoints>()!;

        Assert.Empty(path.pointsByDistance);
        Assert.Contains(level.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken path"));
    }

    /// <summary>
    /// An ordinary enemy that reaches the end costs one life and a boss costs 500. The level starts
    /// with 600 so that the boss does not use up all its health.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 500)]
    public void An_enemy_walks_to_the_end_and_costs_a_life_or_a_boss_its_health(bool boss, int livesLost)
    {
        using var level = new TestLevel(health: 600);
        var path = level.AddPath([new(0, 0, 0), new(2, 0, 0), new(2, 2, 0)]);
        var kind = TestLevel.Kind("walker", health: 500f, speed: 6f);
        kind.isBoss = boss;
        level.Step();
        var enemy = level.Spawn(kind, path);
        // With almost no health left, the loss of 500 shows that a boss is charged its full health
        // and not what remains of it.
        enemy.health = 1f;

        // Starts below zero so that a first reading of 0 passes. From then on progress may stand
        // still but never fall.
        float lastProgress = -1f;
        bool gone = level.StepUntil(() =>
        {
            if (!enemy.Exists()) return true;
            Assert.True(enemy.pathTraveled >= lastProgress);
            lastProgress = enemy.pathTraveled;
            return false;
        }, maxFrames: 120);

        Assert.True(gone);
        Assert.Equal(600 - livesLost, level.Game.health);
        // Leaving at the end is not a kill, so it neither counts as one nor pays.
        Assert.Equal(0, level.Stats.enemiesDestroyed);
        Assert.Equal(100, level.Game.money);
        Assert.Equal(4f, enemy.pathLenght, 1e-5f);
    }

    /// <summary>
    /// The 2 units from the start to the first waypoint are added to the path's own 4 + 3, which
    /// makes 9.
    /// </summary>
    [Fact]
    public void An_enemy_measures_its_path_from_where_it_starts()
    {
        using var level = new TestLevel();
        var path = level.AddPath([new(0, 0, 0), new(4, 0, 0), new(4, 3, 0)]);
        var kind = TestLevel.Kind("late starter", speed: 0f);
        level.Step();
        // Built by hand to place the enemy off the path. The kind and the points must both be set
        // before the first step, since that is when the enemy measures its way.
        var enemy = level.Host.Instantiate(kind.enemyPrefab!, new Vector3(-2, 0, 0)).GetComponent<EnemyAi>()!;
        enemy.PopulateInfo(kind, 0f);
        enemy.points = path.pointsByDistance;

        level.Step(2);

        Assert.Equal(9f, enemy.pathLenght, 1e-5f);
        // Behind the first waypoint the distance from the start is negative, so it heads for the first waypoint.
        Assert.Equal(-2f, enemy.howFar, 1e-5f);
        Assert.Same(path.pointsByDistance[0], enemy.currTargetPoint);
    }

    /// <summary>
    /// The waypoints lie at 0, 10, 15 and 25 along the path. The portal sits on the first leg, and
    /// its exit on the second, 3 past the corner and so 13 along. The caller disposes the level.
    /// </summary>
    private static (TestLevel level, Waypoints path, SceneObject portal) PortalLevel()
    {
        var level = new TestLevel();
        var path = level.AddPath([new(0, 0, 0), new(10, 0, 0), new(10, 5, 0), new(20, 5, 0)]);
        var exit = level.Host.CreateObject("exit");
        exit.Transform.Position = new Vector3(10, 3, 0);
        var zone = level.Host.CreateObject("portal");
        zone.Transform.Position = new Vector3(3, 0, 0);
        var trigger = zone.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.5f;
        trigger.IsTrigger = true;
        var portal = zone.AddComponent<Portal>();
        portal.exitPortal = exit.Transform;
        // The third waypoint ends the leg on which the exit lies, so an enemy put down there walks
        // forward and not back to the corner.
        portal.nextPoint = path.points[2];
        return (level, path, zone);
    }

    [Fact]
    public void A_portal_puts_an_enemy_down_at_its_exit_and_sends_it_on_to_the_next_waypoint()
    {
        var (level, path, _) = PortalLevel();
        using var _level = level;
        level.Step();
        var enemy = level.Spawn(TestLevel.Kind("jumper", speed: 3f), path);

        // On foot the enemy would meet the portal near x = 3, so x above 5 is first seen in the
        // frame of the jump, before it has walked on from the exit.
        Assert.True(level.StepUntil(() => enemy.Transform.Position.X > 5f, maxFrames: 300));
        Assert.Equal(new Vector3(10, 3, 0), enemy.Transform.Position);
        Assert.Same(path.pointsByDistance[2], enemy.currTargetPoint);

        level.Step();
        // Progress is worked out again from the new position, 10 + 3 = 13. It is taken before the
        // frame's move, as the enemy already stands above 3.
        Assert.Equal(13f, enemy.howFar, 1e-4f);
        Assert.True(enemy.Transform.Position.Y > 3f);

        Assert.True(level.StepUntil(() => !enemy.Exists(), maxFrames: 600));
        Assert.Equal(19, level.Game.health);
    }

    /// <summary>
    /// The stranger stands in the middle of the trigger with a collider of its own, so only its
    /// layer can keep it from being moved.
    /// </summary>
    [Fact]
    public void A_portal_ignores_colliders_off_the_enemy_layer()
    {
        var (level, _, _) = PortalLevel();
        using var _level = level;
        var stranger = level.Host.CreateObject("stranger");
        stranger.Layer = 0;
        stranger.AddComponent<CircleCollider2D>().Radius = 0.25f;
        stranger.Transform.Position = new Vector3(3, 0, 0);

        level.Step(5);

        Assert.Equal(new Vector3(3, 0, 0), stranger.Transform.Position);
    }
}

/*
 * Checks the visual side of the game: effects spawned by name, effect parents that clean up after
 * themselves, beam textures, sorting zones, scenery that freezes and randomised animation speeds.
 * Each test builds a TestLevel, adds the component in question to a bare object and steps the
 * host, since these components do their work during frames. PlayEffect is the exception and spawns
 * at once.
 */
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class EffectsTests
{
    /// <summary>
    /// Finds living top-level objects of the active scene by exact name. Objects below a parent are
    /// not seen, so an effect spawned under another object would count as missing.
    /// </summary>
    private static List<SceneObject> Roots(TestLevel level, string name)
    {
        var found = new List<SceneObject>();
        foreach (var root in level.Host.ActiveScene.Roots) if (root.Name == name && root.Exists) found.Add(root);
        return found;
    }

    [Fact]
    public void Each_play_spawns_its_own_effect_at_the_position()
    {
        // The prefab is made with new and not through the host, so it belongs to no scene and
        // Roots counts the spawned copies alone.
        using var level = new TestLevel(effects: [new Effect { name = "cloud", prefab = new SceneObject("cloud fx") }]);
        var at = new Vector3(2f, -1f, 0f);

        level.Effects.PlayEffect("cloud", at);
        level.Effects.PlayEffect("cloud", at);

        var spawned = Roots(level, "cloud fx");
        Assert.Equal(2, spawned.Count);
        Assert.All(spawned, s => Assert.Equal(at, s.Transform.Position));
        Assert.NotSame(spawned[0], spawned[1]);
    }

    /// <summary>
    /// Names must match exactly, case included, so "Cloud" does not find "cloud".
    /// </summary>
    [Theory]
    [InlineData("Cloud")]
    [InlineData("")]
    [InlineData("smoke")]
    public void An_unknown_effect_logs_a_warning_and_spawns_nothing(string name)
    {
        using var level = new TestLevel(effects: [new Effect { name = "cloud", prefab = new SceneObject("cloud fx") }]);

        level.Effects.PlayEffect(name, Vector3.Zero);

        Assert.True(level.Host.Log.Contains(LogLevel.Warning, "No effect " + name + " found!"));
        Assert.Empty(Roots(level, "cloud fx"));
    }

    [Fact]
    public void A_repeated_effect_name_is_reported_and_the_entries_after_it_are_not_registered()
    {
        using var level = new TestLevel(effects:
        [
            new Effect { name = "a", prefab = new SceneObject("a1") },
            new Effect { name = "a", prefab = new SceneObject("a2") },
            new Effect { name = "b", prefab = new SceneObject("b") },
        ]);

        // Registration stops at the second "a", so "b" is missing as well, though its own name is
        // unique. The first "a" keeps its place.
        Assert.Equal(["a"], level.Effects.effects.Keys);
        Assert.Equal("a1", level.Effects.effects["a"].Name);
        Assert.Contains(level.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'a'"));
    }

    [Fact]
    public void An_effect_parent_goes_in_the_tick_after_its_last_part()
    {
        using var level = new TestLevel();
        var parent = level.Host.CreateObject("burst");
        parent.AddComponent<EffectParent>();
        var part = level.Host.CreateObject("spark", parent.Transform);
        level.Step();
        Assert.True(parent.Exists());

        Component.Destroy(part);
        level.Step();
        // The destroyed part still counts for the parent during this frame. It finds itself empty
        // in the next one and goes then.
        Assert.True(parent.Exists());
        level.Step();
        Assert.False(parent.Exists());
    }

    [Fact]
    public void A_beam_texture_cycles_in_game_time_and_stands_still_while_paused()
    {
        using var level = new TestLevel();
        var beam = level.Host.CreateObject("beam");
        var line = beam.AddComponent<LineRenderer>();
        var anim = beam.AddComponent<LaserAnimation>();
        anim.textures = ["t0", "t1", "t2", "t3"];
        var seen = new List<string?>();

        // Records a texture only when it differs from the last one seen, so the list shows the
        // order of the changes whatever number of frames each lasts.
        for (int i = 0; i < 40; i++)
        {
            level.Step();
            if (seen.Count == 0 || seen[^1] != line.Texture) seen.Add(line.Texture);
        }
        // The line has no texture until the first change, which goes to index 1, so t0 first
        // appears after the wrap. Math.Min keeps the slice in bounds, so too few changes fail the
        // comparison instead of throwing.
        Assert.Equal([null, "t1", "t2", "t3", "t0", "t1"], seen[..Math.Min(6, seen.Count)]);

        // A time scale of 0 stops game time while frames go on, so an animation that counted
        // frames would still change within the 30 steps.
        level.Host.Time.TimeScale = 0f;
        var still = line.Texture;
        level.Step(30);
        Assert.Equal(still, line.Texture);
    }

    [Fact]
    public void Enemies_entering_a_sorting_zone_are_redrawn_with_bosses_one_above()
    {
        using var level = new TestLevel();
        var path = level.AddPath(TestLevel.Straight(10f));
        var zone = level.Host.CreateObject("zone");
        zone.Transform.Position = new Vector3(0f, 0f, 0f);
        var trigger = zone.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        zone.AddComponent<ChangeSortingLayer>().newSortingLayer = 5;
        level.Step();
        // Speed 0 keeps both enemies where they spawn, so they stay in the zone while the trigger
        // is handled.
        var grunt = level.Spawn(TestLevel.Kind("grunt", speed: 0f), path);
        var bossKind = TestLevel.Kind("boss", speed: 0f);
        bossKind.isBoss = true;
        var boss = level.Spawn(bossKind, path);

        level.Step(3);

        Assert.Equal(5, grunt.GetComponent<SpriteRenderer>()!.SortingOrder);
        // The zone's layer 5 plus one, which draws a boss above the ordinary enemies around it.
        Assert.Equal(6, boss.GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void Scenery_freezes_while_layer_seven_enters_and_runs_again_at_any_exit()
    {
        using var level = new TestLevel();
        var scenery = level.Host.CreateObject("tree");
        var anim = scenery.AddComponent<Animator>();
        scenery.AddComponent<BoxCollider2D>().IsTrigger = true;
        scenery.AddComponent<EnvironmentDestroy>();
        // Makes a collider on the freezing layer. It is given no position, so it starts at the
        // origin, on top of the tree.
        SceneObject Walker(string name)
        {
            var o = level.Host.CreateObject(name);
            o.Layer = EnvironmentDestroy.FreezingLayer;
            o.AddComponent<CircleCollider2D>().Radius = 0.2f;
            return o;
        }
        var a = Walker("a");
        Walker("b");
        level.Step(3);
        Assert.False(anim.Enabled);

        // Only a leaves; b still stands on the tree. The animator runs again all the same, because
        // an exit is not weighed against the walkers still inside.
        a.Transform.Position = new Vector3(10f, 0f, 0f);
        level.Step(3);
        Assert.True(anim.Enabled);
    }

    [Fact]
    public void Every_animator_of_a_delayed_effect_gets_its_own_speed_in_range()
    {
        using var level = new TestLevel();
        var template = new SceneObject("fx");
        template.AddComponent<DelayAnimation>();
        // With the animator on the root and the four on the parts, five must receive a speed.
        template.AddComponent<Animator>();
        for (int i = 0; i < 4; i++)
        {
            var part = new SceneObject("part");
            part.Transform.SetParent(template.Transform);
            part.AddComponent<Animator>();
        }
        var fx = level.Host.Instantiate(template, Vector3.Zero);
        level.Step();

        var animators = new List<Animator>();
        fx.GetComponentsInChildren(animators);
        var speeds = animators.ConvertAll(a => a.GetFloat("speed"));
        Assert.Equal(5, speeds.Count);
        Assert.All(speeds, s => Assert.InRange(s, DelayAnimation.MinSpeed, DelayAnimation.MaxSpeed));
        // Speeds are drawn separately, so at least two should differ. A single draw shared by all
        // five would leave one distinct value.
        Assert.True(speeds.Distinct().Count() > 1);
    }
}

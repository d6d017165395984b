/*
 * Checks the two ways to change scene: Scenes.LoadScene, which waits for the end of the frame, and
 * LoadSceneNow, which loads at once and is refused inside a frame. Leaver asks for a load from
 * Tick, spawns an object from OnRemoved and runs a routine, so a single load can be checked for
 * anything of the old scene that survives it. EagerLoader keeps the refusal it meets in Tick for
 * the test to read.
 */
using System.Collections;
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class SceneLoadTests
{
    private sealed class Leaver : Recorder
    {
        public string? LoadOnTick;
        public SceneObject? SpawnOnRemoved;
        public int RoutineSteps;

        public override void Tick()
        {
            base.Tick();
            if (LoadOnTick is not null) Host.Scenes.LoadScene(LoadOnTick);
        }

        public override void OnRemoved()
        {
            base.OnRemoved();
            // This runs while the old scene is being taken down, so the new object must be ended
            // in the same load or it would leak into the next scene.
            if (SpawnOnRemoved is not null) Instantiate(SpawnOnRemoved, Vector3.Zero);
        }

        public IEnumerator Count()
        {
            // The loop has no end of its own, so if RoutineSteps stops growing it is because the
            // scene change stopped the routine.
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    private sealed class Marker { }

    [Fact]
    public void A_scene_asked_for_during_a_frame_loads_at_its_end_and_ends_everything_of_the_old_one()
    {
        using var host = TestHosts.Create();
        var log = new EventLog();
        var spawnTemplate = new SceneObject("spawned");
        var spawned = spawnTemplate.AddComponent<Recorder>();
        spawned.Id = "spawned";
        spawned.Events = log;
        Leaver? leaver = null;
        host.Scenes.Register("old", scene =>
        {
            leaver = scene.CreateObject("leaver").AddComponent<Leaver>();
            leaver.Id = "leaver";
            leaver.Events = log;
            // Neither collider is given a position, so this trigger overlaps the body and the old
            // scene ends with a zone contact still open.
            leaver.SceneObject.AddComponent<CircleCollider2D>().IsTrigger = true;
            scene.CreateObject("body").AddComponent<CircleCollider2D>();
        });
        // The count is taken when the builder runs, so 0 shows that the old roots were gone before
        // the new scene was built.
        host.Scenes.Register("new", scene => log.Add($"build new, old roots left {host.ActiveScene.Roots.Count}"));
        host.LoadSceneNow("old");
        host.SetInstance(new Marker());
        host.Step();
        leaver!.StartRoutine(leaver.Count());
        log.Clear();

        // Set after the first step, so the request comes from Tick in the middle of the next
        // frame.
        leaver.LoadOnTick = "new";
        leaver.SpawnOnRemoved = spawnTemplate;
        host.Step();

        // The frame ran to its end in the old scene; then the old scene ended, with no zone exits into it, and
        // what its own OnRemoved created ended too.
        Assert.Equal(new[] { "tick leaver", "physics leaver", "gui leaver", "removed leaver", "create spawned", "removed spawned", "build new, old roots left 0" },
            log.Take());
        Assert.Equal("new", host.ActiveScene.Name);
        // Indices follow registration order from 0, so new, registered second, has index 1.
        Assert.Equal(1, host.ActiveScene.BuildIndex);
        Assert.Empty(host.AllComponents);
        Assert.Equal(0, host.Routines.Count);
        Assert.Equal(0, host.Physics.ColliderCount);
        Assert.Null(host.GetInstance<Marker>());
        int steps = leaver.RoutineSteps;
        host.Step(2);
        Assert.Equal(steps, leaver.RoutineSteps);
        Assert.Empty(log.Events);
    }

    private sealed class EagerLoader : Component
    {
        public Exception? Caught;

        public override void Tick()
        {
            // The exception is kept rather than let out of Tick, so the frame can finish and the
            // test can inspect it. Other exception types still escape.
            try { Host.LoadSceneNow("other"); }
            catch (InvalidOperationException e) { Caught = e; }
        }
    }

    [Fact]
    public void Loading_a_scene_at_once_from_inside_a_frame_is_refused()
    {
        using var host = TestHosts.Create();
        host.Scenes.Register("other", _ => { });
        var loader = host.Add<EagerLoader>("loader");
        host.Add<EagerLoader>("second");

        host.Step();

        Assert.NotNull(loader.Caught);
        // The message must name the call that does work inside a frame.
        Assert.Contains("Scenes.LoadScene", loader.Caught!.Message);
        Assert.Equal("empty", host.ActiveScene.Name);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    public void Unknown_scene_names_are_errors_that_name_the_scene(string name)
    {
        using var host = TestHosts.Create();
        host.Scenes.Register("known", _ => { });
        var e = Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene(name));
        Assert.Contains($"'{name}'", e.Message);
        // With a single scene registered, 1 is the first index past the end; -1 below tests the
        // other side through the immediate call.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.LoadScene(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.LoadSceneNow(-1));
    }
}

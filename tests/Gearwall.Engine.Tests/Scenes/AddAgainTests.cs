/*
 * Checks that finished objects can be used again: a removed component through AddAgain, and a
 * stopped routine by passing it to StartRoutine. Both depend on frames having passed, since a
 * removal completes at the end of a step and the runner releases a stopped routine one step later.
 * The host.Step calls between the actions are therefore part of what is tested.
 */
using System.Collections;

namespace Gearwall.Engine.Tests.Scenes;

public class AddAgainTests
{
    /// <summary>A recorder whose routine notes each step; started again in the same routine object each life.</summary>
    private sealed class Burner : Recorder
    {
        public Routine? Last;
        public int Steps;

        public override void OnBegin()
        {
            base.OnBegin();
            // Hands in the routine of the previous life for reuse. In the first life Last is null
            // and a new routine is made.
            Last = StartRoutine(Count(), Last);
        }

        private IEnumerator Count()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_removed_component_added_again_lives_again_as_a_new_one_last_in_the_frame_order()
    {
        var log = new EventLog();
        using var host = TestHosts.Create();
        var burner = host.Add<Burner>("a");
        var oldHome = burner.SceneObject;
        burner.Id = "burner";
        burner.Events = log;
        var other = host.Add<Recorder>("b");
        other.Id = "other";
        other.Events = log;
        host.Step(2);
        var first = burner.Last;
        Component.Destroy(burner);
        // Destroy only marks the component; this step completes the removal and makes
        // CanBeAddedAgain true.
        host.Step();
        Assert.False(burner.Exists);
        Assert.True(burner.CanBeAddedAgain);
        // The runner lets go of the stopped routine at its next step; until then a new one is made.
        host.Step();
        log.Clear();

        var target = host.CreateObject("c");
        Assert.Same(burner, target.AddAgain(burner));
        Assert.Same(target, burner.SceneObject);
        Assert.Same(burner, target.GetComponent<Burner>());
        Assert.Null(oldHome.GetComponent<Burner>());
        // Counted after AddAgain but before the next frame, as OnBegin and the routine run only
        // from the following step on.
        int steps = burner.Steps;
        host.Step(2);

        // "create" comes from AddAgain itself and "begin" from the next frame. Burner was made
        // before "other" but now ticks after it, so it has lost its old place. Its Id and Events
        // fields survived the removal, or its lines would be missing.
        Assert.Equal(["create burner", "begin burner", "tick other", "tick burner", "tick other", "tick burner"],
            log.Take().Where(e => !e.StartsWith("physics", StringComparison.Ordinal) && !e.StartsWith("gui", StringComparison.Ordinal)));
        Assert.Same(first, burner.Last);
        Assert.True(burner.Last!.IsRunning);
        // Two frames give two routine steps, so the reused routine runs once per frame and not
        // twice.
        Assert.Equal(steps + 2, burner.Steps);
    }

    [Fact]
    public void Only_a_component_whose_removal_has_finished_can_be_added_again()
    {
        using var host = TestHosts.Create();
        var live = host.Add<Recorder>("a");
        var target = host.CreateObject("b");
        Assert.Throws<InvalidOperationException>(() => target.AddAgain(live));

        Component.Destroy(live);
        // The component is marked for destruction but no frame has ended, so its removal is still
        // unfinished and adding it is refused.
        Assert.Throws<InvalidOperationException>(() => target.AddAgain(live));

        var collider = host.Add<CircleCollider2D>("c");
        Component.Destroy(collider);
        host.Step();
        Assert.True(collider.CanBeAddedAgain);
        // The engine's own components keep state in its services that a removal does not undo.
        Assert.Throws<InvalidOperationException>(() => target.AddAgain(collider));
    }

    [Fact]
    public void A_routine_still_running_or_owned_by_another_is_not_taken_over()
    {
        using var host = TestHosts.Create();
        var a = host.Add<Burner>("a");
        var b = host.Add<Burner>("b");
        host.Step();
        var running = a.Last!;
        // The routine is still running, so the request to reuse it is met with a different object
        // and the running one is left alone.
        Assert.NotSame(running, a.StartRoutine(Idle(), running));
        Assert.True(running.IsRunning);
        running.Stop();
        // Without this step the runner would still hold the stopped routine, and even its owner
        // would get a new one.
        host.Step();
        // Offering the routine to another component comes first and must not use it up: b gets a
        // different object, and a can still reuse its own on the next line.
        Assert.NotSame(running, b.StartRoutine(Idle(), running));
        Assert.Same(running, a.StartRoutine(Idle(), running));
        Assert.True(running.IsRunning);
    }

    private static IEnumerator Idle()
    {
        while (true) yield return null;
    }
}

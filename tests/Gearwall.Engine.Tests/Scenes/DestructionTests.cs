/*
 * Pins down when destruction takes effect. Destroy only marks an object or component; removal
 * happens at the end of the frame, and until then the target exists, can be found and can be hit
 * by a raycast. The helper components act and observe inside the same frame, relying on ticks
 * running in the order in which components were added. The expected event lists therefore test
 * order as well as content.
 */
using System.Collections;
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class DestructionTests
{
    /// <summary>Destroys its target in one frame's Tick; a later component looks at the target in the same frame.</summary>
    private sealed class Killer : Component
    {
        public SceneObject? Target;

        public override void Tick()
        {
            Destroy(Target);
            // Cleared so that the target is destroyed once. In later frames Destroy gets null,
            // which it accepts.
            Target = null;
        }
    }

    private sealed class Witness : Component
    {
        public SceneObject Target = null!;
        public readonly List<string> Seen = new();

        public override void Tick()
        {
            // The ray starts at x = -5 and runs along the positive X axis, through the target's
            // circle at the origin.
            var hit = Host.Physics.Raycast(new Vector2(-5, 0), Vector2.UnitX);
            Seen.Add($"exists={Target.Exists()} pending={Target.IsDestroyPending} hit={hit.Collider?.Name ?? "none"}");
        }
    }

    private sealed class Ticker : Recorder
    {
        public int RoutineSteps;

        public IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_destroyed_object_still_exists_and_can_be_hit_until_the_frame_ends()
    {
        using var host = TestHosts.Create();
        var log = new EventLog();
        var killer = host.Add<Killer>("killer");
        var target = host.Add<Ticker>("target");
        target.Id = "target";
        target.Events = log;
        target.SceneObject.AddComponent<CircleCollider2D>();
        // Parented to the target, so it has to disappear with it although nobody destroys it
        // directly.
        var child = host.Add<Recorder>("child", default, target.Transform);
        child.Id = "child";
        child.Events = log;
        // Added after the killer so that it ticks later in the same frame and sees the target once
        // it has been marked.
        var witness = host.Add<Witness>("witness");
        witness.Target = target.SceneObject;
        host.Step();
        target.StartRoutine(target.Count());
        // Read after StartRoutine, so a step taken during the start would not upset the count of
        // one more step below.
        int stepsBefore = target.RoutineSteps;
        log.Clear();

        killer.Target = target.SceneObject;
        host.Step();

        // The first entry is from the set-up frame. The second is from the frame in which the
        // killer struck: pending is already true, yet the object exists and is hit.
        Assert.Equal(new[] { "exists=True pending=False hit=target", "exists=True pending=True hit=target" }, witness.Seen);
        Assert.False(target.SceneObject.Exists);
        Assert.False(child.SceneObject.Exists());
        Assert.False(target.Exists());
        // Its routine still had this frame's step, and then ended with it.
        Assert.Equal(stepsBefore + 1, target.RoutineSteps);
        // The parent is told of its removal before its child.
        Assert.Equal(new[] { "removed target", "removed child" }, log.Take().Where(e => e.StartsWith("removed")));
        Assert.DoesNotContain(target.SceneObject, host.ActiveScene.Roots);

        // Further frames must bring no routine steps and no events from the removed objects.
        host.Step(3);
        Assert.Equal(stepsBefore + 1, target.RoutineSteps);
        Assert.Empty(log.Events);
        // IsDestroyPending stays true after the removal, so it cannot be used alone to mean "still
        // there". Exists has to be checked too.
        Assert.Equal("exists=False pending=True hit=none", witness.Seen[^1]);
        Assert.Equal(0, host.Routines.Count);
    }

    private sealed class Chain : Component
    {
        public SceneObject? Next;
        public List<string> Order = null!;

        public override void OnRemoved()
        {
            // Name is still readable in OnRemoved, as the component remains attached to its object
            // while the hook runs.
            Order.Add(Name);
            Destroy(Next);
        }
    }

    [Fact]
    public void Destruction_asked_for_in_OnRemoved_happens_in_the_same_frame()
    {
        using var host = TestHosts.Create();
        var order = new List<string>();
        // Created in the order c, b, a, so the expected a, b, c can come only from the chain of
        // Destroy calls and not from creation order.
        var c = host.Add<Chain>("c");
        var b = host.Add<Chain>("b");
        var a = host.Add<Chain>("a");
        a.Next = b.SceneObject;
        b.Next = c.SceneObject;
        a.Order = b.Order = c.Order = order;

        Component.Destroy(a.SceneObject);
        // A single step has to work through the whole chain: removing a asks for b, and removing b
        // asks for c. The end-of-frame removal must therefore pick up requests made while it runs.
        host.Step();

        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Empty(host.AllComponents);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_siblings()
    {
        using var host = TestHosts.Create();
        var log = new EventLog();
        var first = host.Add<Recorder>("obj");
        first.Id = "first";
        first.Events = log;
        var second = first.SceneObject.AddComponent<Recorder>();
        second.Id = "second";
        second.Events = log;
        host.Step();
        log.Clear();

        Component.Destroy(first);
        // GetComponent goes on returning the marked component until the frame ends. After the step
        // the same call finds its sibling.
        Assert.Same(first, first.SceneObject.GetComponent<Recorder>());
        host.Step();

        // There is no "tick first": a component destroyed between frames gets no more frame hooks,
        // unlike one destroyed in the middle of a frame, and only its removal is reported.
        Assert.Equal(new[] { "tick second", "physics second", "gui second", "removed first" }, log.Take());
        Assert.True(first.SceneObject.Exists);
        Assert.False(first.Exists());
        Assert.Same(second, first.SceneObject.GetComponent<Recorder>());
    }
}

namespace Gearwall.Engine.Tests;

/// <summary>Frame hooks go only to the types that override them, in the same order as a walk over every component.</summary>
public class DispatchTests
{
    private class Ticking : Component
    {
        public EventLog? Log;
        public string Id = "?";
        public Action<Ticking>? OnTick;

        public override void Tick()
        {
            Log?.Add($"tick {Id}");
            OnTick?.Invoke(this);
        }
    }

    // Inherits its parent's Tick without overriding it again.
    private sealed class InheritsTick : Ticking { }

    private sealed class Physical : Component
    {
        public EventLog? Log;
        public override void PhysicsTick() => Log?.Add($"physics {SceneObject.Name}");
    }

    private sealed class Drawing : Component
    {
        public EventLog? Log;
        public override void OnDebugGui() => Log?.Add($"gui {SceneObject.Name}");
    }

    private sealed class Idle : Component { }

    [Theory]
    [InlineData(typeof(Idle), "None")]
    [InlineData(typeof(Ticking), "Tick")]
    [InlineData(typeof(InheritsTick), "Tick")]
    [InlineData(typeof(Physical), "PhysicsTick")]
    [InlineData(typeof(Drawing), "DebugGui")]
    [InlineData(typeof(Recorder), "All")]
    [InlineData(typeof(SpriteRenderer), "None")]
    public void Each_type_is_found_once_for_the_hooks_it_overrides(Type type, string expected) =>
        Assert.Equal(Enum.Parse<FrameHooks>(expected), ComponentLists.HooksOf(type));

    /// <summary>Joins, leaves, switches off and on, and components made in the middle of a walk.</summary>
    private static string[] Play(bool everyComponent)
    {
        var log = new EventLog();
        using var host = new GameHost(new GameHostOptions { FixedFrameTime = 0.02f, DispatchEveryComponent = everyComponent });
        host.Time.FixedDeltaTime = 0.02f;
        var made = new List<Ticking>();
        for (int i = 0; i < 6; i++)
        {
            var obj = host.CreateObject("o" + i);
            obj.AddComponent<Idle>();
            var t = i % 2 == 0 ? obj.AddComponent<Ticking>() : obj.AddComponent<InheritsTick>();
            t.Log = log;
            t.Id = "t" + i;
            made.Add(t);
            if (i % 3 == 0) obj.AddComponent<Physical>().Log = log;
            if (i % 3 == 1) obj.AddComponent<Drawing>().Log = log;
        }
        // One makes a new ticking object while the walk runs; another destroys a later one.
        made[1].OnTick = t =>
        {
            if (t.Host.Time.FrameCount != 2) return;
            var late = t.Host.CreateObject("late").AddComponent<Ticking>();
            late.Log = log;
            late.Id = "late";
        };
        made[2].OnTick = t =>
        {
            if (t.Host.Time.FrameCount == 3) t.Host.Destroy(made[4].SceneObject);
        };
        for (int frame = 0; frame < 6; frame++)
        {
            log.Add($"-- frame {frame}");
            if (frame == 1) made[3].Enabled = false;
            if (frame == 2) made[5].SceneObject.SetActive(false);
            if (frame == 4)
            {
                made[3].Enabled = true;
                made[5].SceneObject.SetActive(true);
            }
            host.Step();
        }
        return log.Take();
    }

    [Fact]
    public void Dense_lists_call_the_same_hooks_in_the_same_order_as_every_component()
    {
        var dense = Play(everyComponent: false);
        Assert.Contains("tick late", dense);
        Assert.Contains("physics o0", dense);
        Assert.Contains("gui o1", dense);
        Assert.Equal(Play(everyComponent: true), dense);
    }
}

/// <summary>Components that cannot begin yet wait off the pending list and begin, once switched on, in the frame and
/// order a list that kept them would give.</summary>
public class DormantBeginTests
{
    private sealed class Starter : Component
    {
        public EventLog? Log;
        public string Id = "?";
        public Action? OnStart;

        public override void OnBegin()
        {
            Log?.Add($"begin {Id} @{Host.Time.FrameCount}");
            OnStart?.Invoke();
        }
    }

    private static Starter Make(GameHost host, EventLog log, string id, bool enabled = true, bool active = true)
    {
        var obj = host.CreateObject(id);
        if (!active) obj.SetActive(false);
        var s = obj.AddComponent<Starter>();
        s.Log = log;
        s.Id = id;
        s.Enabled = enabled;
        return s;
    }

    [Theory]
    // Woken by a component that joined before it: it begins later in the same pass.
    [InlineData(true, new[] { "begin w @2", "begin x @2" })]
    // Woken by one that joined after it: the pass has gone by, so it begins next frame.
    [InlineData(false, new[] { "begin w @2", "begin x @3" })]
    public void A_component_woken_by_an_OnBegin_begins_as_if_it_had_stayed_pending(bool wakerFirst, string[] expected)
    {
        var log = new EventLog();
        using var host = TestHosts.Create();
        Starter w, x;
        if (wakerFirst)
        {
            w = Make(host, log, "w", enabled: false);
            x = Make(host, log, "x", active: false);
        }
        else
        {
            x = Make(host, log, "x", active: false);
            w = Make(host, log, "w", enabled: false);
        }
        w.OnStart = () => x.SceneObject.SetActive(true);
        host.Step();
        Assert.Empty(log.Events);
        w.Enabled = true;
        host.Step(2);
        Assert.Equal(expected, log.Take());
    }

    [Fact]
    public void Components_switched_on_together_begin_in_the_order_they_joined()
    {
        var log = new EventLog();
        using var host = TestHosts.Create();
        var parent = host.CreateObject("parent");
        parent.SetActive(false);
        var a = Make(host, log, "a", enabled: false);
        var b = host.CreateObject("b", parent.Transform).AddComponent<Starter>();
        b.Log = log;
        b.Id = "b";
        var c = Make(host, log, "c", enabled: false);
        host.Step(2);
        c.Enabled = true;
        parent.SetActive(true);
        a.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "begin a @3", "begin b @3", "begin c @3" }, log.Take());
    }
}

namespace Gearwall.Engine.Tests;

/// <summary>A tick that asks which component the walk calls next must get the one really called next.</summary>
public class WalkOrderTests
{
    private sealed class Asker : Component
    {
        public List<string>? Log;
        public Action? Then;

        public override void Tick()
        {
            Log!.Add($"{Name} then {Host.NextInWalk(this)?.Name ?? "none"}");
            Then?.Invoke();
        }
    }

    [Fact]
    public void The_next_component_is_the_next_live_one_the_walk_calls()
    {
        using var host = TestHosts.Create();
        var log = new List<string>();
        Asker Make(string name)
        {
            var a = host.CreateObject(name).AddComponent<Asker>();
            a.Log = log;
            return a;
        }
        var first = Make("first");
        var off = Make("off");
        var hidden = Make("hidden");
        var last = Make("last");
        off.Enabled = false;
        hidden.SceneObject.SetActive(false);
        // One that joins during the walk waits for the next frame, so the walk does not call it next.
        first.Then = () => Make("late");
        host.Step();

        Assert.Equal(["first then last", "last then none"], log);
        Assert.Null(host.NextInWalk(first));
    }

    [Fact]
    public void A_tick_called_from_another_tick_is_not_the_walks()
    {
        using var host = TestHosts.Create();
        var log = new List<string>();
        var inner = host.CreateObject("inner").AddComponent<Asker>();
        inner.Log = log;
        inner.Enabled = false;
        var outer = host.CreateObject("outer").AddComponent<Asker>();
        outer.Log = log;
        outer.Then = inner.Tick;
        host.CreateObject("after").AddComponent<Asker>().Log = log;
        host.Step();

        Assert.Equal(["outer then after", "inner then none", "after then none"], log);
    }
}

/*
 * Steps a new host three frames and expects a component added beforehand to have ticked three
 * times, so its first frame counts.
 */
namespace Gearwall.Engine.Tests;

public class HostSmokeTests
{
    private sealed class Counter : Component
    {
        public int Ticks;
        public override void Tick() => Ticks++;
    }

    [Fact]
    public void Component_ticks_once_per_frame_after_it_begins()
    {
        using var host = new GameHost();
        var obj = host.CreateObject("a");
        var c = obj.AddComponent<Counter>();
        host.Step(3);
        Assert.Equal(3, c.Ticks);
    }
}

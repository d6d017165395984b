/*
 * Checks the game clock through hosts stepped with fixed frame lengths: delayed calls, fixed
 * steps, odd frame times and refused time scales. Small probe components record the frame or delta
 * at which the engine called them, and the tests compare those records with counts worked out by
 * hand. Most tests step once before measuring, so that the probe is already live and the first
 * frame's effects can be set apart.
 */
namespace Gearwall.Engine.Tests;

public class ClockTests
{
    private sealed class Delayer : Component
    {
        public readonly List<long> Ran = new();
        public void After(float delay) => CallAfter(delay, () => Ran.Add(Host.Time.FrameCount));
    }

    [Theory]
    [InlineData(-5f, 2)]
    [InlineData(-0.001f, 2)]
    [InlineData(0f, 2)]
    [InlineData(0.25f, 2)]
    [InlineData(0.26f, 3)]
    [InlineData(1f, 5)]
    public void A_delayed_call_runs_once_at_the_first_frame_its_delay_has_passed_and_negative_counts_as_zero(float delay, long frame)
    {
        using var host = TestHosts.Create(0.25f);
        var d = host.Add<Delayer>("d");
        host.Step();
        // Asked for in frame 1, so frame 2 lies 0.25 s later and frame 3 0.5 s later. A delay of
        // 0.26 just misses frame 2 and runs in frame 3.
        d.After(delay);
        host.Step(8);
        Assert.Equal(new[] { frame }, d.Ran);
    }

    [Fact]
    public void A_delayed_call_waits_in_game_time()
    {
        using var host = TestHosts.Create(0.25f);
        var d = host.Add<Delayer>("d");
        host.Step();
        host.Time.TimeScale = 0f;
        d.After(0f);
        d.After(0.5f);
        host.Step(4);
        // A zero delay needs no time to pass and runs even while the clock stands still. The other
        // call gains nothing in frames 2 to 5, then 0.25 s each in frames 6 and 7.
        Assert.Equal(new long[] { 2 }, d.Ran);
        host.Time.TimeScale = 1f;
        host.Step(2);
        Assert.Equal(new long[] { 2, 7 }, d.Ran);
    }

    private sealed class StepProbe : Component
    {
        public readonly List<float> PhysicsDeltas = new();
        public int Ticks;
        public override void Tick() => Ticks++;
        public override void PhysicsTick() => PhysicsDeltas.Add(Time.DeltaTime);
    }

    [Theory]
    [InlineData(1f, 0.05f, 10, 25)]
    [InlineData(3f, 0.05f, 10, 75)]
    [InlineData(0f, 0.05f, 10, 0)]
    [InlineData(1f, 0.01f, 10, 5)]
    public void Fixed_steps_follow_game_time_and_see_their_own_length(float scale, float frameTime, int frames, int steps)
    {
        using var host = new GameHost(new GameHostOptions { FixedFrameTime = frameTime });
        var probe = host.Add<StepProbe>("p");
        host.Step();
        host.Time.TimeScale = scale;
        probe.PhysicsDeltas.Clear();
        host.Step(frames);
        // What the first frame left in the accumulator may add one step.
        Assert.InRange(probe.PhysicsDeltas.Count, steps, steps + 1);
        Assert.All(probe.PhysicsDeltas, d => Assert.Equal(0.02f, d));
        // Ticks is not cleared after the first step, hence the extra one; the time scale does not
        // change how often Tick runs.
        Assert.Equal(frames + 1, probe.Ticks);
        Assert.Equal(frameTime * scale, host.Time.DeltaTime, 5);
    }

    [Fact]
    public void A_long_frame_runs_a_bounded_number_of_fixed_steps_and_drops_the_rest()
    {
        using var host = TestHosts.Create();
        var probe = host.Add<StepProbe>("p");
        host.Step();
        probe.PhysicsDeltas.Clear();
        host.Frame(10f);
        Assert.Equal(host.Time.MaxFixedStepsPerFrame, probe.PhysicsDeltas.Count);
        probe.PhysicsDeltas.Clear();
        // One normal frame gives one step only if the backlog of the 10 s frame was thrown away.
        host.Frame(0.02f);
        Assert.Single(probe.PhysicsDeltas);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_time_that_cannot_be_real_moves_no_clock(float realDelta)
    {
        using var host = TestHosts.Create();
        host.Frame(realDelta);
        Assert.Equal(0.0, host.Time.GameTime);
        Assert.Equal(0.0, host.Time.RealTime);
        Assert.Equal(1, host.Time.FrameCount);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Impossible_time_scales_are_refused(float scale)
    {
        using var host = TestHosts.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Time.TimeScale = scale);
        Assert.Equal(1f, host.Time.TimeScale);
    }
}

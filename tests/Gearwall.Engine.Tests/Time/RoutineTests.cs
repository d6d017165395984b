/*
 * Checks when routines start, resume and end, by comparing the frame numbers at which a runner
 * component took its steps. Setup leaves the host at frame 1, so a routine started there notes 1
 * first, and each later number is 1 plus the frames it waited. The tests vary the yielded value,
 * the time scale and the state of the owning component or object. Nested and awaited routines are
 * checked by an ordered list of text steps instead.
 */
using System.Collections;

namespace Gearwall.Engine.Tests;

public class RoutineTests
{
    // A quarter second is exact in binary, so frame counts below are exact too.
    private const float Frame = 0.25f;

    private sealed class Runner : Component
    {
        public readonly List<long> Frames = new();

        /// <summary>Notes the frame of every step; waits with <paramref name="wait"/> between steps.</summary>
        public IEnumerator Repeat(Func<object?> wait)
        {
            // The loop has no end of its own, so a test can tell from the length of Frames when
            // something else ended the routine.
            while (true)
            {
                Frames.Add(Host.Time.FrameCount);
                yield return wait();
            }
        }

        public IEnumerator Once(object? wait)
        {
            Frames.Add(Host.Time.FrameCount);
            yield return wait;
            Frames.Add(Host.Time.FrameCount);
        }
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// declaration on a second variable. The step here makes the frame count 1 and the runner live
    /// before any routine starts.
    /// </summary>
    private static (GameHost Host, Runner Runner) Setup()
    {
        var host = TestHosts.Create(Frame);
        var runner = host.Add<Runner>("runner");
        host.Step();
        return (host, runner);
    }

    [Fact]
    public void The_first_step_runs_before_StartRoutine_returns()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var routine = runner.StartRoutine(runner.Once(null));
        Assert.Equal(new long[] { 1 }, runner.Frames);
        Assert.True(routine.IsRunning);
        host.Step();
        Assert.Equal(new long[] { 1, 2 }, runner.Frames);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 4)]
    public void A_game_time_wait_resumes_at_the_first_later_frame_at_which_it_has_passed(float seconds, int framesLater)
    {
        var (host, runner) = Setup();
        using var _ = host;
        // The wait counts from frame 1. For 0.3 s, frame 2 has only 0.25 s behind it and frame 3
        // has 0.5 s, so the routine resumes two frames later. Negative and zero waits still give
        // up the current frame.
        runner.StartRoutine(runner.Once(new WaitForSeconds(seconds)));
        host.Step(6);
        Assert.Equal(new long[] { 1, 1 + framesLater }, runner.Frames);
    }

    [Fact]
    public void Yielding_nothing_resumes_every_frame_and_a_cached_wait_can_be_reused()
    {
        var (host, runner) = Setup();
        using var _ = host;
        // One wait object is yielded again and again, so it must hold only the length and no
        // progress. If it kept its elapsed time, the later gaps would shrink from two frames to
        // one.
        var half = new WaitForSeconds(0.5f);
        runner.StartRoutine(runner.Repeat(() => null));
        var other = host.Add<Runner>("other");
        other.StartRoutine(other.Repeat(() => half));
        host.Step(6);
        Assert.Equal(new long[] { 1, 2, 3, 4, 5, 6, 7 }, runner.Frames);
        Assert.Equal(new long[] { 1, 3, 5, 7 }, other.Frames);
    }

    [Fact]
    public void At_time_scale_zero_game_time_waits_stop_and_real_time_waits_go_on()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var real = host.Add<Runner>("real");
        host.Time.TimeScale = 0f;
        runner.StartRoutine(runner.Once(new WaitForSeconds(0.5f)));
        real.StartRoutine(real.Once(new WaitForSecondsRealtime(0.5f)));

        host.Step(10);
        Assert.Equal(new long[] { 1 }, runner.Frames);
        Assert.Equal(new long[] { 1, 3 }, real.Frames);
        Assert.Equal(0f, host.Time.DeltaTime);

        host.Time.TimeScale = 1f;
        host.Step(2);
        // Frames 2 to 11 passed at scale zero and added nothing to the wait. Frames 12 and 13
        // bring the 0.5 s it needs.
        Assert.Equal(new long[] { 1, 13 }, runner.Frames);
    }

    [Fact]
    public void A_faster_time_scale_shortens_game_time_waits_only()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var real = host.Add<Runner>("real");
        // Each frame now adds 0.5 s of game time but still 0.25 s of real time, so a one second
        // wait takes two frames in one case and four in the other.
        host.Time.TimeScale = 2f;
        runner.StartRoutine(runner.Once(new WaitForSeconds(1f)));
        real.StartRoutine(real.Once(new WaitForSecondsRealtime(1f)));
        host.Step(4);
        Assert.Equal(new long[] { 1, 3 }, runner.Frames);
        Assert.Equal(new long[] { 1, 5 }, real.Frames);
    }

    /// <summary>
    /// Inside this class the name hides the System.Action delegate.
    /// </summary>
    public enum Action { Nothing, StopOwnRoutines, StopOthersRoutines, Disable, Deactivate, DeactivateParent, DestroyComponent, DestroyObject }

    [Theory]
    [InlineData(Action.Nothing, true)]
    [InlineData(Action.StopOthersRoutines, true)]
    [InlineData(Action.Disable, true)]
    [InlineData(Action.StopOwnRoutines, false)]
    [InlineData(Action.Deactivate, false)]
    [InlineData(Action.DeactivateParent, false)]
    [InlineData(Action.DestroyComponent, false)]
    [InlineData(Action.DestroyObject, false)]
    public void Routines_end_with_their_component_or_its_active_object_but_not_when_it_is_disabled(Action action, bool keepsRunning)
    {
        using var host = TestHosts.Create(Frame);
        var parent = host.CreateObject("parent");
        var runner = host.Add<Runner>("runner", default, parent.Transform);
        // The sibling shares the runner's object, which tells apart what ends one component's
        // routines from what ends those of the whole object.
        var sibling = runner.SceneObject.AddComponent<Runner>();
        host.Step();
        runner.StartRoutine(runner.Repeat(() => null));
        sibling.StartRoutine(sibling.Repeat(() => null));

        switch (action)
        {
            case Action.StopOwnRoutines: runner.StopAllRoutines(); break;
            case Action.StopOthersRoutines: sibling.StopAllRoutines(); break;
            case Action.Disable: runner.Enabled = false; break;
            case Action.Deactivate: runner.SceneObject.SetActive(false); break;
            case Action.DeactivateParent: parent.SetActive(false); break;
            case Action.DestroyComponent: Component.Destroy(runner); break;
            case Action.DestroyObject: Component.Destroy(runner.SceneObject); break;
        }
        host.Step(3);

        // Destruction is deferred, so the destroyed one still steps in the frame it was destroyed in.
        int expected = keepsRunning ? 4 : action is Action.DestroyComponent or Action.DestroyObject ? 2 : 1;
        Assert.Equal(expected, runner.Frames.Count);
        // A count of 4 is the step at the start plus three frames, and 1 is the start alone.
        // Destroying only the runner component leaves the sibling at 4, while destroying the
        // object gives it the same one extra step as the runner.
        int siblingExpected = action is Action.StopOthersRoutines or Action.Deactivate or Action.DeactivateParent ? 1
            : action is Action.DestroyObject ? 2 : 4;
        Assert.Equal(siblingExpected, sibling.Frames.Count);
    }

    [Fact]
    public void Reactivating_an_object_does_not_bring_back_its_ended_routines()
    {
        var (host, runner) = Setup();
        using var _ = host;
        runner.StartRoutine(runner.Repeat(() => null));
        runner.SceneObject.SetActive(false);
        host.Step();
        runner.SceneObject.SetActive(true);
        host.Step(2);
        Assert.Equal(new long[] { 1 }, runner.Frames);
        // Frames alone would not show a routine that is kept but never stepped, so the host's own
        // count is checked as well.
        Assert.Equal(0, host.Routines.Count);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_logs_an_error_and_runs_nothing()
    {
        var (host, runner) = Setup();
        using var _ = host;
        runner.SceneObject.SetActive(false);
        // The call neither throws nor returns null: the caller gets a handle that is already not
        // running, and the body is not entered even for its first step.
        var routine = runner.StartRoutine(runner.Repeat(() => null));
        Assert.False(routine.IsRunning);
        Assert.Empty(runner.Frames);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("inactive"));
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        var (host, runner) = Setup();
        using var _ = host;
        var steps = new List<string>();
        var inner = host.Add<Runner>("inner");
        // Started before the outer routine, in frame 1, so its half second is over in frame 3
        // whether or not anybody waits for it.
        var awaited = inner.StartRoutine(inner.Once(new WaitForSeconds(0.5f)));
        runner.StartRoutine(Outer());
        host.Step(5);
        Assert.Equal(new[] { "outer 1", "nested 1", "nested 2", "after nested 3", "after awaited 4" }, steps);

        IEnumerator Outer()
        {
            steps.Add($"outer {host.Time.FrameCount}");
            // Yielding an enumerator runs its first part in the same frame, hence "nested 1"
            // beside "outer 1". When it ends in frame 3, the outer routine goes on in that frame
            // too, without losing one.
            yield return Nested();
            steps.Add($"after nested {host.Time.FrameCount}");
            // This waits for a routine that is already running and does not start it anew. It is
            // over by frame 3, the frame of this yield, but the outer routine goes on only in
            // frame 4.
            yield return awaited;
            steps.Add($"after awaited {host.Time.FrameCount}");
        }

        IEnumerator Nested()
        {
            steps.Add($"nested {host.Time.FrameCount}");
            yield return null;
            steps.Add($"nested {host.Time.FrameCount}");
            yield return null;
        }
    }
}

/*
 * Checks the tween service as a host drives it: starting, delaying, looping, completing,
 * cancelling and resetting tweens on panels, scene objects and plain values. Frames last a quarter
 * second in nearly all tests, so expected values can be worked out from the number of steps. Each
 * tween is set up through chained calls before the next step, then the host is stepped and the
 * target, the callbacks and the tween's state are compared. The last test calls the service's
 * update directly to measure its allocations.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests.Tweens;

public class TweenServiceTests
{
    [Fact]
    public void Reset_stops_every_tween_where_it_stands_without_completion_callbacks()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var panel = new FakePanel();
        int completions = 0;
        host.Tweens.MoveAnchored(panel, new Vector2(100, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Tweens.Alpha(panel, 0f, 1f).SetRealTime().OnComplete(() => completions++);
        host.Step(2);

        host.Tweens.Reset();
        // Eight frames are 2 s, longer than either tween, so one that had survived the reset would
        // have finished and shown up in the count or the position.
        host.Step(8);

        Assert.Equal(0, completions);
        Assert.Equal(new Vector2(50, 0), panel.AnchoredPosition);
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Scene_change_resets_tweens_without_callbacks()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        host.Scenes.Register("a", _ => { });
        host.Scenes.Register("b", _ => { });
        host.LoadSceneNow("a");
        bool completed = false;
        // Started only after scene "a" is loaded, because a scene load resets the tweens that
        // exist at that time.
        host.Tweens.Value(0f, 1f, 1f, _ => { }).OnComplete(() => completed = true);
        host.Step();
        host.LoadSceneNow("b");
        host.Step(8);
        Assert.False(completed);
    }

    [Fact]
    public void A_tween_started_from_a_callback_after_a_reset_keeps_running()
    {
        // The panel pattern: each new animation resets the service, then starts its own tween.
        using var host = TweenHosts.QuarterSecondFrames();
        var panel = new FakePanel();
        bool secondDone = false;
        host.Tweens.Value(0f, 1f, 0.25f, _ => { }).OnComplete(() =>
        {
            // The reset comes from a completion callback, while the service is in the middle of
            // its update. It must drop the old tweens but not the one started on the next line,
            // which the count of 1 after this frame confirms.
            host.Tweens.Reset();
            host.Tweens.MoveAnchored(panel, new Vector2(10, 0), 0.5f).OnComplete(() => secondDone = true);
        });
        host.Step();
        Assert.Equal(1, host.Tweens.ActiveCount);
        host.Step(2);
        Assert.True(secondDone);
        Assert.Equal(new Vector2(10, 0), panel.AnchoredPosition);
    }

    // Linear 0 → 1 over 1 s, three loops, after a 0.5 s delay: the delay comes once, then the loops run back to back.
    [Theory]
    [InlineData(0.25f, 0f)]    // still delayed: nothing written yet
    [InlineData(0.75f, 0.25f)]
    [InlineData(1.75f, 0.25f)] // second loop, no second delay
    [InlineData(3.25f, 0.75f)] // third loop
    [InlineData(3.5f, 1f)]     // done
    [InlineData(5f, 1f)]
    public void Delay_happens_once_before_the_first_loop(float seconds, float expected)
    {
        using var host = TweenHosts.QuarterSecondFrames();
        float value = 0f;
        int completions = 0;
        host.Tweens.Value(0f, 1f, 1f, v => value = v)
            .SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(3).OnComplete(() => completions++);
        // For 1.75 s, taking off the 0.5 s delay leaves 1.25 s, which is a quarter of the way into
        // the second loop. The end comes at 0.5 + 3 × 1 = 3.5 s.
        host.StepSeconds(seconds);
        Assert.Equal(expected, value, 5);
        Assert.Equal(seconds >= 3.5f ? 1 : 0, completions);
    }

    [Fact]
    public void Ping_pong_plays_every_other_loop_backwards()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        float value = -1f;
        host.Tweens.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.InCubic).SetLoops(4, pingPong: true);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Samples a quarter into each loop; the 0.75 s after it brings the tween exactly to
            // the start of the next loop.
            host.StepSeconds(0.25f);
            seen.Add(value);
            host.StepSeconds(0.75f);
        }
        // Backward loops replay the forward curve in reverse time: at a quarter through, the value of three quarters.
        float forward = 0.25f * 0.25f * 0.25f, backward = 0.75f * 0.75f * 0.75f;
        Assert.Equal(new[] { forward, backward, forward, backward }, seen);
    }

    [Theory]
    [InlineData(1, false, 1f)]
    [InlineData(2, false, 1f)]
    [InlineData(2, true, 0f)]  // there and back
    [InlineData(3, true, 1f)]
    [InlineData(0, true, 1f)]  // below 1 plays once
    public void Completion_runs_once_after_the_last_loop_at_the_end_of_that_loop(int loops, bool pingPong, float endValue)
    {
        using var host = TweenHosts.QuarterSecondFrames();
        float value = -1f;
        int completions = 0;
        var tween = host.Tweens.Value(0f, 1f, 0.5f, v => value = v).SetLoops(loops, pingPong).OnComplete(() => completions++);
        int total = Math.Max(1, loops);

        // Stops one frame short of the end: with two loops of 0.5 s that is 0.75 s, so a
        // completion after the first loop would be caught here.
        host.StepSeconds(0.5f * total - 0.25f);
        Assert.Equal(0, completions);
        Assert.True(tween.IsActive);

        host.Step();
        Assert.Equal(1, completions);
        // With ping-pong an even number of loops ends back at the start value and an odd number at
        // the goal; without it the end is the goal for any count.
        Assert.Equal(endValue, value);
        Assert.Equal(TweenState.Completed, tween.State);
        Assert.Equal(total, tween.CompletedLoops);

        host.Step(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_largest_loop_count_is_just_a_large_count()
    {
        using var host = new GameHost(new GameHostOptions { FixedFrameTime = 1000f });
        int completions = 0;
        // 2147483647 loops of a microsecond: about 2147 s in all, and whole loops are skipped, not stepped one by one.
        var tween = host.Tweens.Value(0f, 1f, 1e-6f, _ => { }).SetLoops(int.MaxValue).OnComplete(() => completions++);
        // Two frames of 1000 s cover about two billion loops, so the tween is still active. The
        // third frame passes 2147 s and finishes it at exactly int.MaxValue, which also shows that
        // the counter does not overflow.
        host.Step(2);
        Assert.True(tween.IsActive);
        Assert.True(tween.CompletedLoops > 1_000_000_000);
        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(int.MaxValue, tween.CompletedLoops);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_and_game_time_tweens_wait()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        host.Time.TimeScale = 0f;
        var realPanel = new FakePanel();
        var gamePanel = new FakePanel();
        bool realDone = false;
        host.Tweens.MoveAnchored(realPanel, new Vector2(-600, 0), 1f).SetRealTime().SetDelay(0.5f).OnComplete(() => realDone = true);
        host.Tweens.MoveAnchored(gamePanel, new Vector2(-600, 0), 1f).SetDelay(0.5f);
        // Exactly the 0.5 s delay plus the 1 s duration in real time. The delay of the game time
        // tween must stand still as well, not just its movement.
        host.StepSeconds(1.5f);
        Assert.True(realDone);
        Assert.Equal(new Vector2(-600, 0), realPanel.AnchoredPosition);
        Assert.Equal(Vector2.Zero, gamePanel.AnchoredPosition);

        host.Time.TimeScale = 2f;
        host.StepSeconds(0.75f); // 1.5 s of game time: delay over, and done
        Assert.Equal(new Vector2(-600, 0), gamePanel.AnchoredPosition);
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var panel = new FakePanel();
        host.Tweens.MoveAnchoredX(panel, 20f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step();
        // Moved while the delay still runs. Had the start been read when the tween was created, X
        // would go from 0 to 20 and stand at 5 below. Y keeps its 7 because this tween drives X
        // only.
        panel.AnchoredPosition = new Vector2(10, 7);
        host.StepSeconds(0.5f); // a quarter of the way from 10 to 20
        Assert.Equal(new Vector2(12.5f, 7), panel.AnchoredPosition);
    }

    [Fact]
    public void Default_easing_is_quadratic_ease_out()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var panel = new FakePanel { Alpha = 0f };
        var tween = host.Tweens.Alpha(panel, 1f, 1f);
        host.Step();
        Assert.Equal(Ease.OutQuad, tween.Ease);
        // A quarter of the way, quadratic ease-out gives 1 - (1 - 0.25)² = 0.4375.
        Assert.Equal(1f - 0.75f * 0.75f, panel.Alpha, 6);
        // The default easing is also the enum's zero value, so reordering the enum's members could
        // break this.
        Assert.Equal(Ease.OutQuad, default(Ease));
    }

    [Fact]
    public void Every_kind_of_target_ends_exactly_on_its_goal()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var panel = new FakePanel { AnchoredPosition = new Vector2(1, 2) };
        var xOnly = new FakePanel { AnchoredPosition = new Vector2(1, 2) };
        var obj = host.CreateObject("o");
        float f = 0; Vector2 v2 = default; Vector3 v3 = default;
        // The goal's Z of 99 has no place in a two-dimensional position and is dropped. OutBack
        // overshoots on its way, so it also shows that the last write lands on the goal.
        host.Tweens.MoveAnchored(panel, new Vector3(30, 40, 99), 0.5f).SetEase(Ease.OutBack);
        host.Tweens.MoveAnchoredX(xOnly, -5f, 0.5f);
        host.Tweens.Scale(panel, new Vector3(2, 3, 1), 0.5f).SetEase(Ease.InOutSine);
        host.Tweens.Alpha(panel, 0.25f, 0.5f).SetEase(Ease.InExpo);
        host.Tweens.MoveLocal(obj.Transform, new Vector3(4, 5, 6), 0.5f).SetEase(Ease.InOutCubic);
        host.Tweens.Scale(obj.Transform, new Vector3(0, 0, 1), 0.5f).SetEase(Ease.OutCirc);
        host.Tweens.Value(1f, 3f, 0.5f, x => f = x);
        host.Tweens.Value(Vector2.Zero, new Vector2(7, 8), 0.5f, x => v2 = x);
        host.Tweens.Value(Vector3.One, new Vector3(7, 8, 9), 0.5f, x => v3 = x);
        host.Step(2);

        // These comparisons allow no tolerance: the last step must give the goal itself, not a sum
        // that comes close to it.
        Assert.Equal(new Vector2(30, 40), panel.AnchoredPosition);
        Assert.Equal(new Vector2(-5, 2), xOnly.AnchoredPosition);
        Assert.Equal(new Vector3(2, 3, 1), panel.LocalScale);
        Assert.Equal(0.25f, panel.Alpha);
        Assert.Equal(new Vector3(4, 5, 6), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 1), obj.Transform.LocalScale);
        Assert.Equal((3f, new Vector2(7, 8), new Vector3(7, 8, 9)), (f, v2, v3));
        Assert.Equal(0, host.Tweens.ActiveCount);
    }

    [Fact]
    public void Cancelling_a_target_stops_only_its_tweens()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var a = new FakePanel();
        var b = new FakePanel();
        int completions = 0;
        host.Tweens.MoveAnchored(a, new Vector2(8, 0), 1f).OnComplete(() => completions++);
        host.Tweens.Alpha(a, 0f, 1f).OnComplete(() => completions++);
        // The callbacks add 1, 10 and 100, so the total tells which tweens completed. Exactly 100
        // means that only the second tween on b did.
        var single = host.Tweens.Scale(b, Vector3.Zero, 1f).OnComplete(() => completions += 10);
        host.Tweens.MoveAnchored(b, new Vector2(8, 0), 1f).OnComplete(() => completions += 100);
        host.Step();

        // Cancel on a target returns how many tweens it stopped.
        Assert.Equal(2, host.Tweens.Cancel(a));
        single.Cancel();
        Assert.False(host.Tweens.IsTweening(a));
        Assert.True(host.Tweens.IsTweening(b));
        host.Step(4);
        Assert.Equal(100, completions);
        Assert.Equal(TweenState.Cancelled, single.State);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_quietly()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var obj = host.CreateObject("panel");
        bool completed = false;
        var tween = host.Tweens.MoveLocal(obj.Transform, new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        host.Step();
        Component.Destroy(obj);
        // Six more frames run past the tween's 1 s end. It must notice that its object is gone and
        // count as cancelled, without a completion and without an error in the log.
        host.Step(6);
        Assert.False(completed);
        Assert.Equal(TweenState.Cancelled, tween.State);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        bool otherDone = false;
        host.Tweens.Value(0f, 1f, 0.25f, _ => { }).OnComplete(() => throw new InvalidOperationException("boom"));
        // Ends in the same frame as the failing tween and was added after it, so an exception that
        // broke off the update would leave this one unfinished.
        host.Tweens.Value(0f, 1f, 0.25f, _ => { }).OnComplete(() => otherDone = true);
        host.Step();
        Assert.True(otherDone);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void Stepping_live_tweens_allocates_nothing()
    {
        using var host = TweenHosts.QuarterSecondFrames();
        var panel = new FakePanel();
        var obj = host.CreateObject("o");
        float sink = 0;
        // Created once, outside the measured part, so that the delegate itself does not count as
        // an allocation of the update.
        Action<float> onUpdate = v => sink += v;
        // Durations of a million seconds keep every tween alive through the measurement, and the
        // five differ in target, easing, looping, clock and delay to cover different paths.
        host.Tweens.MoveAnchored(panel, new Vector2(5, 5), 1e6f).SetLoops(int.MaxValue, pingPong: true);
        host.Tweens.MoveAnchoredX(panel, 9f, 1e6f).SetEase(Ease.InOutBack);
        host.Tweens.Alpha(panel, 0f, 1e6f).SetRealTime();
        host.Tweens.Scale(obj.Transform, Vector3.Zero, 1e6f);
        host.Tweens.Value(0f, 1f, 1e6f, onUpdate).SetDelay(1f);
        host.Step();
        host.Tweens.Update();

        long allocated = Allocation.Least(() =>
        {
            for (int i = 0; i < 1000; i++) host.Tweens.Update();
        });

        Assert.Equal(0, allocated);
        // Five tweens still active proves that the loop stepped live ones. It also shows that a
        // second position tween on the same panel does not replace the first.
        Assert.Equal(5, host.Tweens.ActiveCount);
    }
}

/*
 * Tests what happens when a component hook or routine throws, with and without
 * ContainHookFailures. Small components fail on purpose beside healthy ones, and their counters
 * show who still ran after the failure. The host's log shows how often each failure was reported.
 */
using System.Collections;

namespace Gearwall.Engine.Tests.Host;

public class HookFailureTests
{
    private sealed class Faulty : Component
    {
        public int Ticks;
        public override void Tick()
        {
            // Counted before the throw, so the number shows how often the host called Tick,
            // failures included.
            Ticks++;
            throw new InvalidOperationException("broken on purpose");
        }
    }

    private sealed class Healthy : Component
    {
        public int Ticks;
        public int RoutineSteps;
        public override void Tick() => Ticks++;

        public IEnumerator Failing()
        {
            // The routine first gives up control here, so the exception comes when the host
            // resumes it and not inside StartRoutine.
            yield return null;
            RoutineSteps++;
            throw new InvalidOperationException("routine broken on purpose");
        }
    }

    [Fact]
    public void Contained_failures_are_logged_once_and_the_other_components_go_on()
    {
        using var host = new GameHost(new GameHostOptions { ContainHookFailures = true });
        var faulty = host.CreateObject("faulty").AddComponent<Faulty>();
        var healthy = host.CreateObject("healthy").AddComponent<Healthy>();
        healthy.StartRoutine(healthy.Failing());

        host.Step(5);

        // Faulty is called in all five frames, as a failure does not switch it off, yet its
        // repeated error is logged once. The routine ends at its exception, so RoutineSteps stays
        // at 1. That makes two errors in all.
        Assert.Equal(5, faulty.Ticks);
        Assert.Equal(5, healthy.Ticks);
        Assert.Equal(1, healthy.RoutineSteps);
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Message.Contains("Tick failed") && e.Message.Contains("broken on purpose"));
        Assert.Contains(errors, e => e.Message.Contains("routine broken on purpose"));
    }

    private sealed class FaultyWarmer : Component
    {
        public int Ticks;
        public override void WarmForTick() => throw new InvalidOperationException("warming broken on purpose");
        public override void Tick() => Ticks++;
    }

    [Fact]
    public void A_failing_warm_hook_is_contained_like_a_tick_and_the_component_still_ticks()
    {
        using var host = new GameHost(new GameHostOptions { ContainHookFailures = true });
        // The walk asks a component to warm a few places before its tick, and only in a walk long enough to leave the
        // cache: a crowd in front of it.
        var before = Enumerable.Range(0, 3000).Select(i => host.CreateObject($"before {i}").AddComponent<Healthy>()).ToList();
        // Placed behind the crowd, so the walk is already long when it gets here, with one more
        // component after it to show that the walk goes on.
        var warmer = host.CreateObject("warmer").AddComponent<FaultyWarmer>();
        var after = host.CreateObject("after").AddComponent<Healthy>();

        host.Step(3);

        Assert.Equal(3, warmer.Ticks);
        Assert.All(before, h => Assert.Equal(3, h.Ticks));
        Assert.Equal(3, after.Ticks);
        // Three frames leave a single entry. It also proves that the warm hook was called, without
        // which the tick counts would mean little.
        var error = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("WarmForTick failed", error.Message);
    }

    [Fact]
    public void Without_containment_a_failing_hook_reaches_the_caller()
    {
        // Default options do not contain failures, so the exception leaves Step with its own type,
        // not wrapped in another.
        using var host = new GameHost();
        host.CreateObject("faulty").AddComponent<Faulty>();
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }
}

using System.Collections;

namespace Gearwall.Engine.Tests.Host;

public class HookFailureTests
{
    private sealed class Faulty : Component
    {
        public int Ticks;
        public override void Tick()
        {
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

        Assert.Equal(5, faulty.Ticks);
        Assert.Equal(5, healthy.Ticks);
        Assert.Equal(1, healthy.RoutineSteps);
        var errors = host.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Message.Contains("Tick failed") && e.Message.Contains("broken on purpose"));
        Assert.Contains(errors, e => e.Message.Contains("routine broken on purpose"));
    }

    [Fact]
    public void Without_containment_a_failing_hook_reaches_the_caller()
    {
        using var host = new GameHost();
        host.CreateObject("faulty").AddComponent<Faulty>();
        Assert.Throws<InvalidOperationException>(() => host.Step());
    }
}

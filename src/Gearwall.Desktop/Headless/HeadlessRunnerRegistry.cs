using Gearwall.Desktop.Cli;

namespace Gearwall.Desktop.Headless;

/// <summary>The headless runners in the order they are asked; the plain scene runner comes last and takes anything.</summary>
public sealed class HeadlessRunnerRegistry
{
    private readonly List<IHeadlessRunner> _runners = new();
    private readonly IHeadlessRunner _fallback = new SceneRunner();

    /// <summary>Adds a runner asked before those added later and before the scene runner.</summary>
    public void Add(IHeadlessRunner runner) => _runners.Add(runner);

    public IEnumerable<IHeadlessRunner> All
    {
        get
        {
            foreach (var r in _runners) yield return r;
            yield return _fallback;
        }
    }

    public IEnumerable<OptionSpec> ExtraOptions
    {
        get
        {
            foreach (var r in All)
                foreach (var o in r.Options) yield return o;
        }
    }

    public IHeadlessRunner Choose(LaunchOptions launch)
    {
        foreach (var r in _runners)
            if (r.Accepts(launch)) return r;
        return _fallback;
    }
}

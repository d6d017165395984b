using System.Diagnostics;

namespace Gearwall.Desktop.Window;

/// <summary>The phases of a start, from the process's own start to the first frame on screen, for <c>--timing</c>.</summary>
public sealed class StartupTiming
{
    private readonly List<(string Phase, double Seconds)> _phases = new();
    private readonly long _origin = Stopwatch.GetTimestamp();
    private long _last;

    public StartupTiming()
    {
        // The runtime's own start, before the program's first line ran.
        double runtime = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _phases.Add(("runtime", Math.Max(runtime, 0)));
        _last = _origin;
    }

    /// <summary>Closes the phase that ran since the last mark.</summary>
    public void Mark(string phase)
    {
        long now = Stopwatch.GetTimestamp();
        _phases.Add((phase, Stopwatch.GetElapsedTime(_last, now).TotalSeconds));
        _last = now;
    }

    public string Format()
    {
        double total = 0;
        var parts = new List<string>();
        foreach (var (phase, seconds) in _phases)
        {
            parts.Add(FormattableString.Invariant($"{phase} {seconds:F3} s"));
            total += seconds;
        }
        return FormattableString.Invariant($"start: {string.Join(", ", parts)}; first frame on screen after {total:F3} s");
    }
}

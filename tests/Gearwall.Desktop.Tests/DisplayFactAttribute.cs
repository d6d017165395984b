namespace Gearwall.Desktop.Tests;

/// <summary>A test that needs a screen: it runs with a display or with xvfb-run, and is skipped (saying why) when
/// neither can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available) Skip = "no display: DISPLAY is not set and xvfb-run is not installed";
    }
}

internal static class Display
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                if (dir.Length == 0) continue;
                var candidate = Path.Combine(dir, "xvfb-run");
                if (File.Exists(candidate)) return candidate;
            }
            return null;
        }
    }

    public static bool Available => HasDisplay || XvfbRun is not null;
}

/// <summary>A test that opens a window in the test process itself, so it needs a display there (the suite run under
/// xvfb-run has one); skipped, saying why, without.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.HasDisplay) Skip = "no display in the test process: run the tests under xvfb-run -a";
    }
}

using System.Runtime.InteropServices;

namespace Gearwall.Desktop.Window;

/// <summary>Whether a window can be opened at all. The window library crashes the process when it finds no display,
/// so the program asks the display server itself first and, with none, says so and how to play without one.</summary>
public static partial class DisplayProbe
{
    /// <summary>None when a display answers; else what is wrong, for one line on standard error.</summary>
    public static string? Problem(Func<string, string?>? environment = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "no display could be opened (DISPLAY is not set)";
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return $"no display could be opened (DISPLAY is '{display}', and nothing answers there)";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"no display could be opened (the X11 library is missing: {e.Message})";
        }
    }

    /// <summary>The advice printed under the problem.</summary>
    public static string Advice(string program) =>
        $"To play with no window, run '{program} --headless --level act1_level1' (see '{program} --help'); " +
        "to see the window on a machine without a screen, start the game under a virtual one, e.g. 'xvfb-run -a'.";

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}

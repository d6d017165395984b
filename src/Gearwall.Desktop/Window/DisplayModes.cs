using Gearwall.Engine;

namespace Gearwall.Desktop.Window;

/// <summary>The window sizes offered to the player: the usual 16:9 and 16:10 sizes that fit the monitor, smallest
/// first, ending with the monitor's own size.</summary>
public static class DisplayModes
{
    private static readonly (int W, int H)[] Common =
    [
        (1024, 576), (1280, 720), (1280, 800), (1366, 768), (1440, 900), (1600, 900), (1680, 1050),
        (1920, 1080), (1920, 1200), (2560, 1440), (2560, 1600), (3840, 2160),
    ];

    public static List<Resolution> Fitting(int monitorWidth, int monitorHeight, int refreshRate)
    {
        var list = new List<Resolution>();
        foreach (var (w, h) in Common)
            if (w <= monitorWidth && h <= monitorHeight && (w, h) != (monitorWidth, monitorHeight)) list.Add(new Resolution(w, h, refreshRate));
        if (monitorWidth > 0 && monitorHeight > 0) list.Add(new Resolution(monitorWidth, monitorHeight, refreshRate));
        return list;
    }
}

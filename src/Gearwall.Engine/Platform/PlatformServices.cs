namespace Gearwall.Engine;

/// <summary>
/// Application services: the persistent data folder with its preferences and files, screen resolutions and full
/// screen, quit. Screen changes are requests: the host's screen takes the new size at once and the program, which owns
/// the real window, takes the request with <see cref="TryTakeScreenRequest"/> and applies it (a headless host only
/// records and reports it).
/// </summary>
public sealed class PlatformServices
{
    private static readonly Resolution[] DefaultResolutions =
    [
        new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440),
    ];

    private readonly GameHost _host;
    private readonly List<Resolution> _resolutions = new();
    private bool _fullScreen;
    private ScreenRequest? _pending;

    internal PlatformServices(GameHost host, string? dataFolder)
    {
        _host = host;
        DataFolder = dataFolder;
        if (dataFolder is not null && AtomicFile.RemoveStaleTemporaryFiles(dataFolder) is > 0 and var stale)
            host.Log.Info($"Removed {stale} temporary file(s) left in '{dataFolder}' by interrupted saves");
        Prefs = new Preferences(host, dataFolder);
        Files = new DataFiles(host.Log, dataFolder);
        _resolutions.AddRange(DefaultResolutions);
        var screen = new Resolution(host.Screen.Width, host.Screen.Height);
        if (!_resolutions.Contains(screen))
        {
            _resolutions.Add(screen);
            _resolutions.Sort(static (a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width) : a.Height.CompareTo(b.Height));
        }
    }

    /// <summary>Where saves and preferences live; none keeps everything in memory (tests).</summary>
    public string? DataFolder { get; }

    public Preferences Prefs { get; }

    /// <summary>The game's save files in the data folder.</summary>
    public DataFiles Files { get; }

    public bool IsMobile => _host.Options.IsMobile;

    /// <summary>Set once something asked the application to quit; the program closes the window.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    // ---- screen ----

    /// <summary>The screen modes the display offers, in the display's own order (it may list a size once per refresh rate).</summary>
    public IReadOnlyList<Resolution> SupportedResolutions => _resolutions;

    /// <summary>The window's size now.</summary>
    public Resolution CurrentResolution => new(_host.Screen.Width, _host.Screen.Height, RefreshRate);

    /// <summary>The window's size was asked for at launch: the saved window size and full-screen choice give way to it
    /// until the player picks a size or full screen in the settings.</summary>
    public bool LaunchSizeHolds { get; set; }

    /// <summary>The display's refresh rate, as the program reports it.</summary>
    public int RefreshRate { get; set; } = 60;

    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            SetResolution(_host.Screen.Width, _host.Screen.Height, value);
        }
    }

    /// <summary>The last screen change asked for, whether or not the program has taken it.</summary>
    public ScreenRequest? LastScreenRequest { get; private set; }

    /// <summary>Asks for a window size and full-screen mode. A size below 1 pixel is refused with a warning.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
        {
            _host.Log.Warning($"Ignoring screen size {width} x {height}");
            return;
        }
        _fullScreen = fullScreen;
        _host.Screen.Resize(width, height);
        var request = new ScreenRequest(width, height, fullScreen);
        _pending = request;
        LastScreenRequest = request;
        _host.Log.Info($"Screen set to {width} x {height}, {(fullScreen ? "full screen" : "windowed")}");
    }

    /// <summary>The program's side: the latest request not yet applied, if any (earlier ones are superseded).</summary>
    public bool TryTakeScreenRequest(out ScreenRequest request)
    {
        request = _pending.GetValueOrDefault();
        bool had = _pending.HasValue;
        _pending = null;
        return had;
    }

    /// <summary>The program's side: what the display offers. Modes below 1 pixel are dropped; an empty list keeps the current one.</summary>
    public void SetSupportedResolutions(IEnumerable<Resolution> resolutions)
    {
        var list = new List<Resolution>();
        foreach (var r in resolutions)
        {
            if (r.Width >= 1 && r.Height >= 1) list.Add(r);
        }
        if (list.Count == 0) return;
        _resolutions.Clear();
        _resolutions.AddRange(list);
    }

    /// <summary>The program's side: the window went full screen or back by the player's hand.</summary>
    public void ReportFullScreen(bool fullScreen) => _fullScreen = fullScreen;
}

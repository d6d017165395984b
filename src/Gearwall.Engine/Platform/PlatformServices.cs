namespace Gearwall.Engine;

/// <summary>Application services: the persistent data folder, preferences, screen resolutions, full screen, quit.
/// (Contract fixed here; the platform work fills in the bodies.)</summary>
public sealed class PlatformServices
{
    private readonly GameHost _host;

    internal PlatformServices(GameHost host, string? dataFolder)
    {
        _host = host;
        DataFolder = dataFolder;
        Prefs = new Preferences(host, dataFolder);
    }

    /// <summary>Where saves and preferences live; none keeps everything in memory (tests).</summary>
    public string? DataFolder { get; }

    public Preferences Prefs { get; }

    public bool IsMobile => _host.Options.IsMobile;

    /// <summary>Set once something asked the application to quit; the program closes the window.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}

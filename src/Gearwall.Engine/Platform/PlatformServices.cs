namespace Gearwall.Engine;

/// <summary>Application services: data folder, preferences, resolutions, quit. (Skeleton; filled in by the platform work.)</summary>
public sealed class PlatformServices
{
    private readonly GameHost _host;

    internal PlatformServices(GameHost host, string? dataFolder)
    {
        _host = host;
        DataFolder = dataFolder;
    }

    /// <summary>Where saves and preferences live; none keeps everything in memory.</summary>
    public string? DataFolder { get; }
}

using Gearwall.Engine;

namespace Gearwall.Desktop.Window;

/// <summary>A window size and full-screen state the game asked for (settings screen).</summary>
public readonly record struct DisplayRequest(int Width, int Height, bool FullScreen);

/// <summary>Where the window learns of the game's resolution and full-screen requests.</summary>
public interface IDisplayRequestSource
{
    /// <summary>The latest request not yet applied, if any.</summary>
    bool TryTake(GameHost host, out DisplayRequest request);
}

/// <summary>
/// Reads requests from the host's platform services. The platform does not record resolution requests yet, so there
/// is never one to take; this is the one place to connect when it does.
/// </summary>
public sealed class PlatformDisplayRequests : IDisplayRequestSource
{
    public bool TryTake(GameHost host, out DisplayRequest request)
    {
        request = default;
        return false;
    }
}

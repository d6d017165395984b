namespace Gearwall.Engine;

/// <summary>The retained interface: canvases of widgets, hit testing and pointer events. (Skeleton; filled in by the UI work.)</summary>
public sealed class UiSystem
{
    private readonly GameHost _host;

    internal UiSystem(GameHost host) => _host = host;

    /// <summary>Whether the pointer is over an interface widget that takes pointer events.</summary>
    public bool IsPointerOverWidget { get; private set; }

    internal void ProcessFrame() { }

    internal void Clear() { IsPointerOverWidget = false; }
}

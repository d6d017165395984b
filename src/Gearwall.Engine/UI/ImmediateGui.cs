namespace Gearwall.Engine;

/// <summary>The immediate-mode pass (developer console). (Skeleton; filled in by the UI work.)</summary>
public sealed class ImmediateGui
{
    private readonly GameHost _host;

    internal ImmediateGui(GameHost host) => _host = host;

    internal void RunPass() => _host.CallDebugGui();
}

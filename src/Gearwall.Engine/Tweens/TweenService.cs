namespace Gearwall.Engine;

/// <summary>The tweening service. (Skeleton; filled in by the tween work.)</summary>
public sealed class TweenService
{
    private readonly GameHost _host;

    internal TweenService(GameHost host) => _host = host;

    internal void Update() { }

    /// <summary>Stops every tween without running its completion callback.</summary>
    public void Reset() { }
}

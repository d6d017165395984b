namespace Gearwall.Engine;

/// <summary>The audio model: clips, sources and the mixer. (Skeleton; filled in by the audio work.)</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;

    internal AudioSystem(GameHost host) => _host = host;

    internal void Update() { }

    internal void StopAll() { }
}

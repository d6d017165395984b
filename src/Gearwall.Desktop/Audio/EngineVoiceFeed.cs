using Gearwall.Engine;

namespace Gearwall.Desktop.Audio;

/// <summary>
/// Reads the host's playing audio sources. The engine's audio model has clips and the mixer but does not list its
/// sources to the program yet; until it does, this reports none and nothing is heard.
/// This is the one place to change when it does.
/// </summary>
public sealed class EngineVoiceFeed : IVoiceFeed
{
    public void Collect(GameHost host, List<Voice> into)
    {
    }
}

using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>One named sound of a scene's audio manager.</summary>
public sealed class Sound
{
    /// <summary>Key by which callers ask for the sound (exact, case-sensitive).</summary>
    public string name = "";
    /// <summary>The sound data.</summary>
    public AudioClip? clip;
    /// <summary>Volume given to the sound's source.</summary>
    public float volume = 0.2f;
    /// <summary>Pitch given to the sound's source.</summary>
    public float pitch = 1f;
    /// <summary>The source repeats the clip.</summary>
    public bool loop;
}

using Gearwall.Engine;

namespace Gearwall.Game.Services;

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
    /// <summary>The one source made for this entry when the manager is created; not authored.</summary>
    public AudioSource? source;

    /// <summary>The authored values without a source, for a manager to own.</summary>
    public Sound Copy() => new() { name = name, clip = clip, volume = volume, pitch = pitch, loop = loop };
}

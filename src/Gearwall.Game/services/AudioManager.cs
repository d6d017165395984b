using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>The scene's sound service: plays named sounds and starts the scene's music.</summary>
public class AudioManager : Component
{
    public static AudioManager? instance => GameHost.CurrentOrNone?.GetInstance<AudioManager>();

    /// <summary>The named sound effects; the only array searched by name.</summary>
    public Sound[] sounds = [];
    /// <summary>Background music; entry 0 is the scene's music.</summary>
    public Sound[] themes = [];

    public override void OnCreate() => Host.SetInstance(this);

    public Sound? FindSound(string name)
    {
        foreach (var s in sounds)
        {
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        }
        Host.Log.Error("Sound: " + name + " not found!");
        return null;
    }

    public void Play(string name) => FindSound(name);
}

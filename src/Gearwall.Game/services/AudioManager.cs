using Gearwall.Engine;

namespace Gearwall.Game.Services;

/// <summary>The scene's sound service. Game code asks for a sound by name; each named sound has one source, made once
/// and reused, so a sound never overlaps itself. The scene's music starts when the scene begins.</summary>
public class AudioManager : Component
{
    /// <summary>The manager created last; none in a scene without sound.</summary>
    public static AudioManager? instance => GameHost.CurrentOrNone?.GetInstance<AudioManager>();

    /// <summary>Mixer group of every entry of <see cref="sounds"/>.</summary>
    public string SFXGroup = "SFX";
    /// <summary>Mixer group of every entry of <see cref="themes"/>.</summary>
    public string musicGroup = "Music";
    /// <summary>The named sound effects; the only array searched by name.</summary>
    public Sound[] sounds = [];
    /// <summary>Background music; entry 0 is the scene's music.</summary>
    public Sound[] themes = [];

    /// <summary>The mixer whose "musicVolume" and "sfxVolume" the settings set.</summary>
    public AudioMixer masterMixer => Host.Audio.Mixer;

    public override void OnCreate()
    {
        Host.SetInstance(this);
        // Entries are shared with the template; each manager keeps its own, so its sources are its own.
        sounds = Array.ConvertAll(sounds, static s => s.Copy());
        themes = Array.ConvertAll(themes, static s => s.Copy());
        foreach (var s in sounds) CreateSound(s, SFXGroup);
        foreach (var s in themes) CreateSound(s, musicGroup);
    }

    public override void OnBegin()
    {
        if (themes.Length == 0)
        {
            Host.Log.Warning($"Audio manager '{Name}' has no music");
            return;
        }
        themes[0].source?.Play();
    }

    public override void OnRemoved()
    {
        if (Host.GetInstance<AudioManager>() == this) Host.SetInstance<AudioManager>(null);
    }

    public void CreateSound(Sound sound, string group)
    {
        var source = SceneObject.AddComponent<AudioSource>();
        source.Clip = sound.clip;
        source.OutputGroup = group;
        source.Volume = sound.volume;
        source.Pitch = sound.pitch;
        source.Loop = sound.loop;
        sound.source = source;
    }

    /// <summary>The first sound called <paramref name="name"/> (exact, case-sensitive); logs an error when there is none.</summary>
    public Sound? FindSound(string name)
    {
        foreach (var s in sounds)
        {
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        }
        Host.Log.Error("Sound: " + name + " not found!");
        return null;
    }

    /// <summary>Plays a sound from its beginning, restarting it if it is playing.</summary>
    public void Play(string name) => FindSound(name)?.source?.Play();

    /// <summary>Plays a sound unless it is still playing.</summary>
    public void PlayOnce(string name)
    {
        var source = FindSound(name)?.source;
        if (source is not null && !source.IsPlaying) source.Play();
    }

    public void Stop(string name) => FindSound(name)?.source?.Stop();
}

namespace Gearwall.Engine;

/// <summary>The audio model: clips by name, playing sources and the mixer. It runs without any audio device; the program
/// plays what it holds. (Contract fixed here; the audio work fills in the bodies.)</summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    internal AudioSystem(GameHost host)
    {
        _host = host;
        Mixer = new AudioMixer();
    }

    public AudioMixer Mixer { get; }

    public void RegisterClip(AudioClip clip) => _clips[clip.Name] = clip;

    public bool TryGetClip(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    public IEnumerable<AudioClip> Clips => _clips.Values;

    internal void Update() { }

    internal void StopAll() { }
}

/// <summary>A sound as PCM samples (interleaved floats −1..1). The samples can be made on first use, so hosts that never
/// play anything never synthesize.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private float[]? _samples;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
    {
        Name = name; _samples = samples; Channels = channels; SampleRate = sampleRate;
    }

    public AudioClip(string name, Func<float[]> make, int channels = 1, int sampleRate = 44100)
    {
        Name = name; _make = make; Channels = channels; SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    public float[] Samples => _samples ??= _make!();
}

/// <summary>Mixer groups with exposed volume parameters in decibels (−80 … +20; 0 leaves a sound unchanged).</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal) { ["musicVolume"] = 0f, ["sfxVolume"] = 0f };

    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = Math.Clamp(decibels, -80f, 20f);
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);
}

namespace Gearwall.Engine;

/// <summary>A sound as PCM samples (interleaved floats −1..1). The samples can be made on first use, so hosts that never
/// play anything never synthesize; giving the length up front lets such a clip be played (and timed) without
/// synthesizing it either.</summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _make;
    private float[]? _samples;
    private double _length = -1;

    public AudioClip(string name, float[] samples, int channels = 1, int sampleRate = 44100)
        : this(name, channels, sampleRate)
    {
        _samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public AudioClip(string name, Func<float[]> make, int channels = 1, int sampleRate = 44100)
        : this(name, channels, sampleRate)
    {
        _make = make ?? throw new ArgumentNullException(nameof(make));
    }

    /// <summary>A clip made on first use whose length in seconds is known beforehand.</summary>
    public static AudioClip Deferred(string name, double lengthSeconds, Func<float[]> make, int channels = 1, int sampleRate = 44100)
    {
        if (!double.IsFinite(lengthSeconds) || lengthSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), $"clip '{name}': length must be 0 or more seconds");
        return new AudioClip(name, make, channels, sampleRate) { _length = lengthSeconds };
    }

    private AudioClip(string name, int channels, int sampleRate)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), $"clip '{name}': needs at least one channel");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip '{name}': sample rate must be positive");
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    public float[] Samples => _samples ??= _make!() ?? Array.Empty<float>();

    /// <summary>Whether the samples exist yet.</summary>
    public bool IsSynthesized => _samples is not null;

    /// <summary>Duration in seconds.</summary>
    public double Length
    {
        get
        {
            if (_length < 0) _length = (double)(Samples.Length / Channels) / SampleRate;
            return _length;
        }
    }

    public override string ToString() => Name;
}

using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>An audio source on the manager's object: it keeps the playing state of its clip (the program turns it into
/// sound). A clip that does not loop plays for its length in real time, scaled by the pitch.</summary>
public sealed class SoundSource : Component, ISoundSource
{
    private double _endsAt = double.PositiveInfinity;

    public AudioClip? Clip { get; set; }
    public string? OutputGroup { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        double length = Clip.Samples.Length / (double)(Clip.Channels * Clip.SampleRate);
        _endsAt = Loop || Pitch <= 0f ? double.PositiveInfinity : Host.Time.RealTime + length / Pitch;
    }

    public void Stop() => IsPlaying = false;

    public override void Tick()
    {
        if (IsPlaying && Host.Time.RealTime >= _endsAt) IsPlaying = false;
    }
}

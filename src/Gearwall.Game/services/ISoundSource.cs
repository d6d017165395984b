using Gearwall.Engine;

namespace Gearwall.Game;

/// <summary>What the audio manager needs of an audio source: one clip routed to one mixer group.</summary>
public interface ISoundSource
{
    AudioClip? Clip { get; set; }
    /// <summary>Mixer group the source plays through ("SFX", "Music").</summary>
    string? OutputGroup { get; set; }
    float Volume { get; set; }
    float Pitch { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    /// <summary>Starts from the beginning; a source already playing restarts.</summary>
    void Play();
    void Stop();
}

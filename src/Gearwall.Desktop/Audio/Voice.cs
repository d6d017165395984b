using Gearwall.Engine;

namespace Gearwall.Desktop.Audio;

/// <summary>
/// One sound the engine wants heard, as the player mirrors it: which clip, how loud, how fast, whether it loops.
/// <see cref="Starts"/> counts the times it was (re)started, so a restart of a sound already playing is seen.
/// <see cref="MixerParameter"/> names the mixer volume (in dB) it is routed through, if any.
/// </summary>
public readonly record struct Voice(object Source, AudioClip Clip, float Volume, float Pitch, bool Loop, bool Playing, int Starts, string? MixerParameter);

/// <summary>Where the player learns what is playing.</summary>
public interface IVoiceFeed
{
    void Collect(GameHost host, List<Voice> into);
}

/// <summary>The mixer's decibels as a linear gain: 0 dB leaves a sound unchanged, −80 dB (the floor) silences it.</summary>
public static class MixerGain
{
    public const float FloorDecibels = -80f;

    public static float FromDecibels(float decibels) =>
        decibels <= FloorDecibels ? 0f : MathF.Pow(10f, Math.Min(decibels, 20f) / 20f);

    /// <summary>A voice's final volume: its own, times its mixer group's, clamped to what a device can play.</summary>
    public static float Effective(in Voice voice, AudioMixer mixer)
    {
        float gain = 1f;
        if (voice.MixerParameter is not null && mixer.GetFloat(voice.MixerParameter, out float db)) gain = FromDecibels(db);
        return Math.Clamp(voice.Volume * gain, 0f, 1f);
    }
}

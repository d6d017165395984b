using Gearwall.Engine;
using Gearwall.Game.Core;

namespace Gearwall.Desktop.Audio;

/// <summary>The game's sounds by name, synthesized the first time each is played.</summary>
public static class SoundLibrary
{
    /// <summary>The looping background track.</summary>
    public const string Theme = "theme";

    public static void RegisterAll(AudioSystem audio)
    {
        Add(audio, "bullet", () => Synth.Tone(1400f, 500f, 0.09f, Synth.Wave.Square, 0.001f, 0.03f, 0.3f));
        Add(audio, "laser", () => Synth.Tone(2200f, 300f, 0.25f, Synth.Wave.Saw, 0.002f, 0.1f, 0.25f));
        Add(audio, "upgrade", () => Synth.Arpeggio(523.25f, 1.26f, 3, 0.08f));
        Add(audio, "degrade", () => Synth.Tone(440f, 180f, 0.35f, Synth.Wave.Triangle, 0.005f, 0.15f, 0.5f));
        Add(audio, "explosion", () => Synth.Explosion());
        Add(audio, "sell", () => Synth.Arpeggio(880f, 1.5f, 2, 0.07f));
        Add(audio, "select", () => Synth.Blip(990f));
        Add(audio, "build", () => Synth.Hit(0.22f, seed: 3));
        Add(audio, "hit", () => Synth.Hit());
        Add(audio, "overcharge", () => Synth.Tone(200f, 1600f, 0.6f, Synth.Wave.Saw, 0.3f, 0.2f, 0.3f));
        Add(audio, "click", () => Synth.Blip(660f, 0.05f));
        Add(audio, "chime", () => Synth.Chime());
        // The track is long: its length is given up front so a headless run can time it without synthesizing it.
        audio.RegisterClip(AudioClip.Deferred(Theme, Synth.MusicLoopLength() / (double)Synth.SampleRate, () => Synth.MusicLoop(), 1, Synth.SampleRate));
    }

    private static void Add(AudioSystem audio, string name, Func<float[]> make) =>
        audio.RegisterClip(new AudioClip(name, make, channels: 1, sampleRate: Synth.SampleRate));
}

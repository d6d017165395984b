using Gearwall.Game.Core;

namespace Gearwall.Desktop.Audio;

/// <summary>
/// Makes the game's sounds as mono PCM (floats within −1..1) from oscillators, noise and envelopes. It needs no audio
/// device, so headless runs and tests use it as it is. Every function is deterministic.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public enum Wave { Sine, Square, Triangle, Saw }

    public static int LengthOf(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    private static float Oscillator(Wave wave, double phase)
    {
        double f = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(f * Math.Tau),
            // Softened edges keep the square from buzzing harshly.
            Wave.Square => (float)Math.Tanh(Math.Sin(f * Math.Tau) * 4.0),
            Wave.Triangle => (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f),
            _ => (float)(2 * f - 1),
        };
    }

    /// <summary>Attack-decay envelope: rises over <paramref name="attack"/> seconds, then decays exponentially.</summary>
    private static float Envelope(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));

    /// <summary>A tone whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static float[] Tone(float startHz, float endHz, float seconds, Wave wave, float attack = 0.005f, float decay = 0.1f, float gain = 0.6f)
    {
        var pcm = new float[LengthOf(seconds)];
        double phase = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = t / seconds;
            float hz = startHz * MathF.Pow(endHz / startHz, k);
            phase += hz / SampleRate;
            pcm[i] = Oscillator(wave, phase) * Envelope(t, attack, decay) * gain;
        }
        return Finish(pcm);
    }

    /// <summary>A short bright blip: interface clicks and selections.</summary>
    public static float[] Blip(float hz = 880f, float seconds = 0.08f) => Tone(hz, hz * 1.5f, seconds, Wave.Square, 0.002f, seconds * 0.35f, 0.35f);

    /// <summary>A dull thud with a crack of noise on top: something struck.</summary>
    public static float[] Hit(float seconds = 0.18f, int seed = 7)
    {
        var pcm = new float[LengthOf(seconds)];
        var noise = new Random(seed);
        double phase = 0;
        float low = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += (180.0 * Math.Exp(-t * 18) + 60) / SampleRate;
            float n = (float)(noise.NextDouble() * 2 - 1);
            low += (n - low) * 0.25f;
            pcm[i] = Oscillator(Wave.Sine, phase) * Envelope(t, 0.001f, 0.06f) * 0.7f + low * Envelope(t, 0.0005f, 0.02f) * 0.6f;
        }
        return Finish(pcm);
    }

    /// <summary>A boom: low-passed noise whose filter closes as it fades, over a sinking rumble.</summary>
    public static float[] Explosion(float seconds = 0.9f, int seed = 11)
    {
        var pcm = new float[LengthOf(seconds)];
        var noise = new Random(seed);
        float filtered = 0;
        double phase = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float cutoff = 0.35f * MathF.Exp(-t * 4f) + 0.02f;
            filtered += ((float)(noise.NextDouble() * 2 - 1) - filtered) * cutoff;
            phase += (70.0 * Math.Exp(-t * 2.5) + 30) / SampleRate;
            pcm[i] = (filtered * 1.6f + Oscillator(Wave.Sine, phase) * 0.5f) * Envelope(t, 0.004f, seconds * 0.3f);
        }
        return Finish(pcm);
    }

    /// <summary>A bell: inharmonic sine partials, the higher ones dying sooner.</summary>
    public static float[] Chime(float hz = 660f, float seconds = 0.8f)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.4f, 8.93f];
        ReadOnlySpan<float> levels = [0.6f, 0.3f, 0.15f, 0.08f];
        var pcm = new float[LengthOf(seconds)];
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int p = 0; p < ratios.Length; p++)
                v += MathF.Sin(MathF.Tau * hz * ratios[p] * t) * levels[p] * Envelope(t, 0.002f, seconds * 0.35f / (1 + p));
            pcm[i] = v;
        }
        return Finish(pcm);
    }

    /// <summary>Two chime notes a fifth apart, one after the other: something gained.</summary>
    public static float[] Arpeggio(float hz, float step, int notes, float noteSeconds)
    {
        int noteLength = LengthOf(noteSeconds);
        var pcm = new float[noteLength * (notes - 1) + LengthOf(noteSeconds * 3)];
        for (int n = 0; n < notes; n++)
        {
            var note = Chime(hz * MathF.Pow(step, n), noteSeconds * 3);
            Mix(pcm, note, n * noteLength, 0.7f);
        }
        return Finish(pcm);
    }

    /// <summary>
    /// A calm looping track: a bass line, an arpeggio and a soft pad over a four-chord progression. Its length is a whole
    /// number of bars and every voice ends where it began, so it loops without a click.
    /// </summary>
    public static float[] MusicLoop(float bpm = 96f, int bars = 8)
    {
        float beat = 60f / bpm;
        int beatLength = LengthOf(beat);
        int total = MusicLoopLength(bpm, bars);
        var pcm = new float[total];
        // A minor, F, C, G as root frequencies.
        ReadOnlySpan<float> roots = [110f, 87.31f, 130.81f, 98f];
        ReadOnlySpan<float> arp = [1f, 1.5f, 2f, 2.52f, 3f, 2.52f, 2f, 1.5f];
        int eighth = beatLength / 2;
        for (int bar = 0; bar < bars; bar++)
        {
            float root = roots[bar % roots.Length];
            int barStart = bar * beatLength * 4;
            for (int b = 0; b < 4; b++) AddNote(pcm, barStart + b * beatLength, beatLength, root, Wave.Triangle, 0.32f, 0.01f, beat * 0.6f);
            for (int e = 0; e < 8; e++) AddNote(pcm, barStart + e * eighth, eighth, root * 2f * arp[e], Wave.Sine, 0.16f, 0.004f, beat * 0.25f);
            AddPad(pcm, barStart, beatLength * 4, root * 2f);
        }
        return Finish(pcm);
    }

    /// <summary>Samples in <see cref="MusicLoop"/>, known without making it.</summary>
    public static int MusicLoopLength(float bpm = 96f, int bars = 8) => LengthOf(60f / bpm) * 4 * bars;

    private static void AddNote(float[] pcm, int start, int length, float hz, Wave wave, float gain, float attack, float decay)
    {
        // Notes start and end at zero amplitude; the release keeps bar edges click-free.
        int release = Math.Min(length / 4, 600);
        for (int i = 0; i < length && start + i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tail = i > length - release ? (length - i) / (float)release : 1f;
            pcm[start + i] += Oscillator(wave, hz * t) * Envelope(t, attack, decay) * tail * gain;
        }
    }

    private static void AddPad(float[] pcm, int start, int length, float hz)
    {
        for (int i = 0; i < length && start + i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float swell = MathF.Sin(MathF.PI * i / length);
            float v = MathF.Sin(MathF.Tau * hz * t) + 0.5f * MathF.Sin(MathF.Tau * hz * 1.5f * t + 0.3f) + 0.35f * MathF.Sin(MathF.Tau * hz * 1.26f * t);
            pcm[start + i] += v * swell * 0.06f;
        }
    }

    private static void Mix(float[] into, float[] source, int offset, float gain)
    {
        for (int i = 0; i < source.Length && offset + i < into.Length; i++) into[offset + i] += source[i] * gain;
    }

    /// <summary>Scales down to a peak of 0.9 when needed and clamps, so no sound clips.</summary>
    private static float[] Finish(float[] pcm)
    {
        float peak = 0;
        foreach (var s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        float scale = peak > 0.9f ? 0.9f / peak : 1f;
        for (int i = 0; i < pcm.Length; i++) pcm[i] = Math.Clamp(pcm[i] * scale, -1f, 1f);
        return pcm;
    }
}

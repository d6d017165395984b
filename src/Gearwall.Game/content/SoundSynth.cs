namespace Gearwall.Game.Content;

/// <summary>
/// The game's sounds as pure functions from a definition to mono PCM at 44.1 kHz. Each generator is seeded from the
/// sound's name, so a sound is the same on every run.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static float[] Make(SoundDef def) => def.Generator switch
    {
        "blip" => Blip(def),
        "hit" => Hit(def),
        "explosion" => Explosion(def),
        "chime" => Chime(def),
        "music" => Music(def),
        "tone" => Tone(def),
        "bell" => Bell(def),
        "track" => Track(def),
        _ => throw new ArgumentException($"unknown sound generator '{def.Generator}'"),
    };

    /// <summary>How many samples <see cref="Make"/> returns for the definition.</summary>
    public static int SampleCount(SoundDef def) => def.Generator switch
    {
        "tone" or "bell" => LengthOf(def.Duration),
        "track" => TrackLength(def),
        _ => Math.Max(1, (int)(def.Duration * SampleRate)),
    };

    private static int LengthOf(float seconds) => Math.Max(1, (int)MathF.Round(seconds * SampleRate));

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    private static float Semitones(float frequency, int steps) => frequency * MathF.Pow(2f, steps / 12f);

    /// <summary>A short square-ish tone sweeping from the base to the end frequency.</summary>
    private static float[] Blip(SoundDef def)
    {
        var s = Buffer(def.Duration);
        float end = def.EndFrequency > 0 ? def.EndFrequency : def.Frequency;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float f = def.Frequency + (end - def.Frequency) * t;
            phase += f / SampleRate;
            float square = MathF.Tanh(4f * MathF.Sin((float)(phase * Math.Tau)));
            s[i] = square * Envelope(t, 0.02f) * 0.6f;
        }
        return s;
    }

    /// <summary>A noise click over a falling thump.</summary>
    private static float[] Hit(SoundDef def)
    {
        var s = Buffer(def.Duration);
        var noise = new Random(Seed(def));
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float f = def.Frequency * (1f - 0.6f * t);
            phase += f / SampleRate;
            float thump = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-6f * t);
            float click = ((float)noise.NextDouble() * 2f - 1f) * MathF.Exp(-30f * t);
            s[i] = (thump * 0.7f + click * 0.4f) * Envelope(t, 0.005f);
        }
        return s;
    }

    /// <summary>Low-passed noise with a long decay and a sub-bass drop.</summary>
    private static float[] Explosion(SoundDef def)
    {
        var s = Buffer(def.Duration);
        var noise = new Random(Seed(def));
        float low = 0f;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float cutoff = 0.25f * MathF.Exp(-3f * t) + 0.02f;
            low += (((float)noise.NextDouble() * 2f - 1f) - low) * cutoff;
            phase += def.Frequency * (1f - 0.7f * t) / SampleRate;
            float sub = MathF.Sin((float)(phase * Math.Tau)) * MathF.Exp(-4f * t);
            s[i] = MathF.Tanh((low * 2.2f + sub * 0.6f) * MathF.Exp(-2.5f * t)) * Envelope(t, 0.003f);
        }
        return s;
    }

    /// <summary>Bell-like partials, one note after another.</summary>
    private static float[] Chime(SoundDef def)
    {
        var s = Buffer(def.Duration);
        int notes = def.Notes.Count;
        float noteLength = def.Duration / (notes + 1.5f);
        for (int n = 0; n < notes; n++)
        {
            float f = Semitones(def.Frequency, def.Notes[n]);
            int start = (int)(n * noteLength * SampleRate);
            for (int i = start; i < s.Length; i++)
            {
                float age = (i - start) / (float)SampleRate;
                float bell = MathF.Sin(MathF.Tau * f * age) + 0.35f * MathF.Sin(MathF.Tau * f * 2.76f * age) * MathF.Exp(-8f * age);
                s[i] += bell * MathF.Exp(-5f * age) * 0.3f * MathF.Min(1f, age * 400f);
            }
        }
        Fade(s);
        return s;
    }

    /// <summary>A seamless loop: a bass line on the chord roots, a plucked arpeggio above and a soft hat.</summary>
    private static float[] Music(SoundDef def)
    {
        var s = Buffer(def.Duration);
        var noise = new Random(Seed(def));
        int bars = def.Notes.Count;
        int steps = bars * 8;
        float stepLength = def.Duration / steps;
        int[] arpeggio = [0, 7, 12, 15, 12, 7, 3, 7];
        for (int step = 0; step < steps; step++)
        {
            int root = def.Notes[step / 8];
            int start = (int)(step * stepLength * SampleRate);
            int end = Math.Min(s.Length, (int)((step + 1) * stepLength * SampleRate));
            float bass = Semitones(def.Frequency, root - 12);
            float lead = Semitones(def.Frequency, root + arpeggio[step % 8]);
            for (int i = start; i < end; i++)
            {
                float age = (i - start) / (float)SampleRate;
                float t = i / (float)SampleRate;
                float b = (step % 2 == 0 ? 1f : 0.6f) * MathF.Sin(MathF.Tau * bass * t) * 0.35f;
                float l = Triangle(lead * t) * MathF.Exp(-7f * age) * 0.22f;
                float hat = step % 2 == 1 ? ((float)noise.NextDouble() * 2f - 1f) * MathF.Exp(-60f * age) * 0.08f : 0f;
                s[i] = MathF.Tanh(b + l + hat);
            }
        }
        return s;
    }

    /// <summary>One oscillator gliding exponentially from the base to the end frequency under an attack-decay
    /// envelope.</summary>
    private static float[] Tone(SoundDef def)
    {
        var pcm = new float[LengthOf(def.Duration)];
        float start = def.Frequency;
        float end = def.EndFrequency > 0 ? def.EndFrequency : def.Frequency;
        var wave = WaveOf(def.Wave);
        double phase = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = t / def.Duration;
            float hz = start * MathF.Pow(end / start, k);
            phase += hz / SampleRate;
            pcm[i] = Oscillator(wave, phase) * Decaying(t, def.Attack, def.Decay) * def.Gain;
        }
        // A short decay can leave the last sample well above zero; two milliseconds of fade keep it from clicking.
        int tail = Math.Min(pcm.Length, SampleRate / 500);
        for (int i = 0; i < tail; i++) pcm[pcm.Length - 1 - i] *= i / (float)tail;
        return Finish(pcm);
    }

    /// <summary>Inharmonic sine partials struck once, the higher ones dying sooner.</summary>
    private static float[] Bell(SoundDef def)
    {
        ReadOnlySpan<float> ratios = [1f, 2.76f, 5.4f, 8.93f];
        ReadOnlySpan<float> levels = [0.6f, 0.3f, 0.15f, 0.08f];
        float hz = def.Frequency;
        float seconds = def.Duration;
        var pcm = new float[LengthOf(seconds)];
        for (int i = 0; i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            for (int p = 0; p < ratios.Length; p++)
                v += MathF.Sin(MathF.Tau * hz * ratios[p] * t) * levels[p] * Decaying(t, 0.002f, seconds * 0.35f / (1 + p));
            pcm[i] = v;
        }
        return Finish(pcm);
    }

    /// <summary>
    /// A calm looping track: a bass line, an arpeggio and a soft pad, one bar on each chord root in turn. Its length is
    /// a whole number of bars and every voice ends where it began, so it loops without a click.
    /// </summary>
    private static float[] Track(SoundDef def)
    {
        float beat = 60f / def.Tempo;
        int beatLength = LengthOf(beat);
        var pcm = new float[TrackLength(def)];
        ReadOnlySpan<float> arp = [1f, 1.5f, 2f, 2.52f, 3f, 2.52f, 2f, 1.5f];
        int eighth = beatLength / 2;
        for (int bar = 0; bar < def.Bars; bar++)
        {
            float root = Semitones(def.Frequency, def.Notes[bar % def.Notes.Count]);
            int barStart = bar * beatLength * 4;
            for (int b = 0; b < 4; b++) AddNote(pcm, barStart + b * beatLength, beatLength, root, Wave.Triangle, 0.32f, 0.01f, beat * 0.6f);
            for (int e = 0; e < 8; e++) AddNote(pcm, barStart + e * eighth, eighth, root * 2f * arp[e], Wave.Sine, 0.16f, 0.004f, beat * 0.25f);
            AddPad(pcm, barStart, beatLength * 4, root * 2f);
        }
        return Finish(pcm);
    }

    private static int TrackLength(SoundDef def) => LengthOf(60f / def.Tempo) * 4 * def.Bars;

    private static void AddNote(float[] pcm, int start, int length, float hz, Wave wave, float gain, float attack, float decay)
    {
        // Notes start and end at zero amplitude; the release keeps bar edges click-free.
        int release = Math.Min(length / 4, 600);
        for (int i = 0; i < length && start + i < pcm.Length; i++)
        {
            float t = i / (float)SampleRate;
            float tail = i > length - release ? (length - i) / (float)release : 1f;
            pcm[start + i] += Oscillator(wave, hz * t) * Decaying(t, attack, decay) * tail * gain;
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

    /// <summary>The oscillator shapes a tone may use, as content names them.</summary>
    public static readonly string[] Waves = ["sine", "square", "triangle", "saw"];

    private enum Wave { Sine, Square, Triangle, Saw }

    private static Wave WaveOf(string name) => name switch
    {
        "sine" => Wave.Sine,
        "square" => Wave.Square,
        "triangle" => Wave.Triangle,
        "saw" => Wave.Saw,
        _ => throw new ArgumentException($"unknown wave '{name}'"),
    };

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

    /// <summary>Rises over <paramref name="attack"/> seconds, then decays exponentially.</summary>
    private static float Decaying(float t, float attack, float decay) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) / MathF.Max(decay, 1e-4f));

    /// <summary>Scales down to a peak of 0.9 when needed and clamps, so no sound clips.</summary>
    private static float[] Finish(float[] pcm)
    {
        float peak = 0;
        foreach (var s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        float scale = peak > 0.9f ? 0.9f / peak : 1f;
        for (int i = 0; i < pcm.Length; i++) pcm[i] = Math.Clamp(pcm[i] * scale, -1f, 1f);
        return pcm;
    }

    private static float Triangle(float cycles)
    {
        float x = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    /// <summary>Quick attack and a release that ends at exactly zero, so no sound clicks.</summary>
    private static float Envelope(float t, float attack) => MathF.Min(1f, t / attack) * (1f - t);

    private static void Fade(float[] s)
    {
        int tail = Math.Min(s.Length, SampleRate / 50);
        for (int i = 0; i < tail; i++) s[s.Length - 1 - i] *= i / (float)tail;
    }

    private static int Seed(SoundDef def)
    {
        int h = 17;
        foreach (char c in def.Name) h = h * 31 + c;
        return h;
    }
}

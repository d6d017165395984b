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
        _ => throw new ArgumentException($"unknown sound generator '{def.Generator}'"),
    };

    /// <summary>How many samples <see cref="Make"/> returns for the definition.</summary>
    public static int SampleCount(SoundDef def) => Math.Max(1, (int)(def.Duration * SampleRate));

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

/*
 * Checks the samples SoundSynth makes from sound definitions, some shipped and some written in the
 * test, and how the content registers its clips. The samples are judged by simple measures: the
 * level at both ends, the length, and how often the wave crosses zero.
 */
using Gearwall.Engine;
using Gearwall.Game.Content;

namespace Gearwall.Game.Tests;

public class SoundSynthTests
{
    private static readonly GameContent Content = GameContent.Load();

    /// <summary>
    /// Searches sounds and themes together and throws unless exactly one has the name.
    /// </summary>
    private static SoundDef Def(string name) => Content.Set.Sounds.Concat(Content.Set.Themes).Single(s => s.Name == name);

    [Fact]
    public void The_sandbox_track_starts_and_ends_near_silence_so_it_repeats_without_a_click()
    {
        var pcm = SoundSynth.Make(Def("theme"));
        Assert.InRange(Math.Abs(pcm[0]), 0f, 0.02f);
        Assert.InRange(Math.Abs(pcm[^1]), 0f, 0.02f);
    }

    [Fact]
    public void A_track_lasts_a_whole_number_of_bars_of_whole_beats()
    {
        var def = new SoundDef { Name = "t", Generator = "track", Frequency = 110, Notes = [0, 5], Tempo = 120, Bars = 3 };
        // 0.5 s a beat, four beats a bar: the loop repeats on an exact sample.
        Assert.Equal(22050 * 4 * 3, SoundSynth.Make(def).Length);
    }

    [Fact]
    public void A_tone_glides_from_its_frequency_towards_its_end_frequency()
    {
        var def = new SoundDef { Name = "t", Generator = "tone", Wave = "sine", Frequency = 200, EndFrequency = 2000, Duration = 1f, Decay = 10f, Gain = 0.5f };
        var pcm = SoundSynth.Make(def);
        // Compares the first and last 4410 samples, a tenth of a second each. A steady 200 Hz
        // crosses zero about 40 times in that span and 2000 Hz about 400, so a factor of four
        // leaves room for the glide inside each window.
        Assert.True(Crossings(pcm, 0, 4410) < Crossings(pcm, pcm.Length - 4410, pcm.Length) / 4);
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples. Zero counts as positive, so a wave that
    /// touches zero from above and rises again adds nothing.
    /// </summary>
    private static int Crossings(float[] pcm, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++) if ((pcm[i - 1] < 0) != (pcm[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void Every_sound_is_registered_on_the_audio_system_once_and_a_second_registration_of_the_content_changes_nothing()
    {
        using var host = new GameHost();
        Content.RegisterClips(host.Audio);
        Content.RegisterClips(host.Audio);

        // A second registration that added clips again would make this count too high.
        Assert.Equal(Content.Set.Sounds.Count + Content.Set.Themes.Count, host.Audio.Clips.Count());
        Assert.True(host.Audio.TryGetClip("theme", out var theme));
        Assert.Same(Content.Clip("theme"), theme);
    }
}

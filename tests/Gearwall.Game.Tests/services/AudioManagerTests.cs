/*
 * Checks that sounds and themes are found by name and that playing, playing once and stopping act
 * on the right audio source. Level builds a TestLevel with silent one-second clips, so playback
 * can be timed by stepping the host and reading IsPlaying. Sources exist as soon as the level is
 * built, but the first theme starts only with the first step.
 */
using Gearwall.Engine;
using Gearwall.Game.Enemies;
using Gearwall.Game.Services;

namespace Gearwall.Game.Tests;

public class AudioManagerTests
{
    // One second of silence at 100 samples per second.
    private static AudioClip Clip(string name) => new(name, new float[100], channels: 1, sampleRate: 100);

    /// <summary>
    /// Two entries share the name "hit" but have different clip names, which is how a test tells
    /// which of them was picked.
    /// </summary>
    private static TestLevel Level() => new(
        sounds:
        [
            new Sound { name = "sell", clip = Clip("sell") },
            new Sound { name = "hit", clip = Clip("first hit") },
            new Sound { name = "hit", clip = Clip("second hit") },
        ],
        themes: [new Sound { name = "theme", clip = Clip("theme"), loop = true }, new Sound { name = "other", clip = Clip("other") }]);

    /// <summary>
    /// Searches the sounds alone, not the themes, and takes the first match; an unknown name fails
    /// with a null reference.
    /// </summary>
    private static AudioSource Source(TestLevel level, string name) =>
        Array.Find(level.Audio.sounds, s => s.name == name)!.source!;

    [Fact]
    public void Every_entry_gets_its_own_source_and_the_first_theme_starts_with_the_scene()
    {
        using var level = Level();
        var audio = level.Audio;
        Assert.All(audio.sounds, s => Assert.Equal("SFX", s.source!.OutputGroup));
        Assert.All(audio.themes, s => Assert.Equal("Music", s.source!.OutputGroup));
        // The entry sets no volume, so 0.2 is the value a sound has by default.
        Assert.Equal(0.2f, audio.sounds[0].source!.Volume);

        level.Step();

        Assert.True(audio.themes[0].source!.IsPlaying);
        Assert.False(audio.themes[1].source!.IsPlaying);
        Assert.Same(audio, AudioManager.instance);
    }

    /// <summary>
    /// Lookup is exact: "Sell" differs from "sell" in case, and "theme" exists but is listed as a
    /// theme, not as a sound.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("theme")]
    [InlineData("Sell")]
    [InlineData("")]
    public void An_unknown_sound_logs_an_error_and_plays_nothing(string name)
    {
        using var level = Level();
        level.Step();

        level.Audio.Play(name);
        level.Audio.PlayOnce(name);
        level.Audio.Stop(name);

        Assert.True(level.Host.Log.Contains(LogLevel.Error, "Sound: " + name + " not found!"));
        Assert.All(level.Audio.sounds, s => Assert.False(s.source!.IsPlaying));
    }

    [Fact]
    public void Of_two_sounds_with_one_name_the_first_is_played()
    {
        using var level = Level();
        level.Step();

        level.Audio.Play("hit");

        Assert.Equal("first hit", level.Audio.FindSound("hit")!.clip!.Name);
        Assert.True(level.Audio.sounds[1].source!.IsPlaying);
        Assert.False(level.Audio.sounds[2].source!.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_sound_and_play_once_leaves_it_alone()
    {
        using var level = Level();
        level.Step();
        var sell = Source(level, "sell");

        level.Audio.Play("sell");
        level.Host.StepSeconds(0.75f);
        level.Audio.PlayOnce("sell");
        level.Host.StepSeconds(0.5f);
        // 1.25 seconds have passed since Play, more than the clip's one second. Had PlayOnce
        // restarted it at 0.75, it would be just 0.5 in and still playing.
        Assert.False(sell.IsPlaying);

        level.Audio.PlayOnce("sell");
        Assert.True(sell.IsPlaying);
        level.Host.StepSeconds(0.75f);
        level.Audio.Play("sell");
        level.Host.StepSeconds(0.5f);
        // The same times with Play at 0.75: the restart puts the clip at 0.5, where an untouched
        // one would have ended.
        Assert.True(sell.IsPlaying);

        level.Audio.Stop("sell");
        Assert.False(sell.IsPlaying);
    }

    [Fact]
    public void Closing_a_wave_plays_sell()
    {
        using var level = Level();
        var path = level.AddPath(TestLevel.Straight(5f), g => g.wavesCount = 3);
        level.Step();

        // The wave is closed directly, without playing it, so the sound must come from EndWave
        // itself.
        path.GetComponentInChildren<WaveGenerator>()!.EndWave();

        Assert.True(Source(level, "sell").IsPlaying);
    }
}

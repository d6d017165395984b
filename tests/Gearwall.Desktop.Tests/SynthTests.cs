/*
 * Synthesizes the registered sounds and checks their samples for length, level and repeatability.
 * ClipNames fills one host just to list the names, and the theory then builds a fresh host per
 * name and looks the clip up again, so only strings pass between them. The facts call Synth
 * directly.
 */
using Gearwall.Desktop.Audio;
using Gearwall.Engine;

namespace Gearwall.Desktop.Tests;

public class SynthTests
{
    public static TheoryData<string> ClipNames()
    {
        using var host = new GameHost();
        SoundLibrary.RegisterAll(host.Audio);
        var data = new TheoryData<string>();
        foreach (var c in host.Audio.Clips) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_registered_sound_is_audible_and_never_clips(string name)
    {
        using var host = new GameHost();
        SoundLibrary.RegisterAll(host.Audio);
        Assert.True(host.Audio.TryGetClip(name, out var clip));
        var pcm = clip.Samples;
        Assert.Equal((1, Synth.SampleRate), (clip.Channels, clip.SampleRate));
        // From 20 ms, a fiftieth of a second of samples, up to 30 seconds.
        Assert.InRange(pcm.Length, Synth.SampleRate / 50, Synth.SampleRate * 30);
        double sum = 0;
        foreach (var s in pcm)
        {
            Assert.InRange(s, -1f, 1f);
            Assert.True(float.IsFinite(s));
            sum += s * s;
        }
        // The root mean square measures loudness over the whole clip, so a single loud sample in a
        // long silence does not pass.
        Assert.True(Math.Sqrt(sum / pcm.Length) > 0.01, $"{name} is nearly silent");
    }

    [Fact]
    public void Lengths_follow_the_requested_durations()
    {
        // 0.08 s at 44100 samples a second gives 3528.
        Assert.Equal(3528, Synth.Blip(880f, 0.08f).Length);
        Assert.Equal(Synth.LengthOf(0.9f), Synth.Explosion(0.9f).Length);
        // Eight bars of four beats at 96 bpm, each beat a whole number of samples so the loop repeats exactly.
        Assert.Equal(Synth.LengthOf(60f / 96f) * 4 * 8, Synth.MusicLoop(96f, 8).Length);
        Assert.Equal(Synth.MusicLoopLength(), Synth.MusicLoop().Length);
    }

    [Fact]
    public void Music_loop_starts_and_ends_near_silence_so_it_repeats_without_a_click()
    {
        var pcm = Synth.MusicLoop();
        Assert.InRange(Math.Abs(pcm[0]), 0f, 0.02f);
        Assert.InRange(Math.Abs(pcm[^1]), 0f, 0.02f);
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Arrays are compared sample by sample, so any unseeded noise would fail here.
        Assert.Equal(Synth.Explosion(), Synth.Explosion());
        Assert.Equal(Synth.Hit(), Synth.Hit());
    }
}

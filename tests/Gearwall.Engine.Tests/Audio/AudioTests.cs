/*
 * Tests the audio model without any sound output: playheads, events, voices, mixer gains and clip
 * registration. A source is played, the host is stepped, and the results are read from the source,
 * from host.Audio.Events for the latest frame, and from CollectVoices for what is sounding now.
 * Most source tests share a quarter-second frame and one-second clips, so four steps reach the end
 * of a clip.
 */
namespace Gearwall.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>Runs an action in its next Tick, as game code would.</summary>
    private sealed class OnNextTick : Component
    {
        public Action? Action;
        public override void Tick()
        {
            // The field is cleared before the call, so the action runs once and may set a new one
            // for the following Tick.
            var a = Action;
            Action = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// A quarter of a second is exact in binary, so playheads add up without rounding error and end
    /// exactly on 1.0.
    /// </summary>
    private static GameHost NewHost() => new(new GameHostOptions { FixedFrameTime = 0.25f });

    // Timing never needs the samples, so a clip that cannot be synthesized proves the model leaves them alone.
    private static AudioClip OneSecondClip(string name = "tone") =>
        AudioClip.Deferred(name, 1.0, () => throw new InvalidOperationException("synthesized"));

    /// <summary>
    /// A null clip gets the default one-second tone, while a null group is passed on as it is and
    /// means no group.
    /// </summary>
    private static AudioSource NewSource(GameHost host, AudioClip? clip = null, string? group = "SFX")
    {
        var source = host.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip ?? OneSecondClip();
        source.OutputGroup = group;
        return source;
    }

    [Fact]
    public void Play_starts_from_the_beginning_and_restarts_a_playing_source_and_Stop_stops_it()
    {
        using var host = NewHost();
        var source = NewSource(host);
        Assert.False(source.IsPlaying);

        source.Play();
        host.Step(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.Playhead, 6);

        // The playhead is at 0.5 here, and a second Play takes it back to 0 at once, before any
        // step.
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.0, source.Playhead);
        host.Step();
        Assert.Equal(0.25, source.Playhead, 6);

        // Stop leaves the playhead where it was. The step after it shows that a stopped source no
        // longer advances.
        source.Stop();
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0.25, source.Playhead, 6);
        Assert.False(source.Clip!.IsSynthesized);
    }

    /// <summary>
    /// The playhead is seconds times pitch: 0.5 x 1.75 gives 0.875. Without a loop it is held at
    /// the clip's end, and with one it wraps: 1.5 x 2 is 3.0, three whole rounds, so it reads 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.75f, true, 0.75)]
    [InlineData(1f, false, 1f, false, 1.0)]  // stops exactly at the end
    [InlineData(2f, false, 0.5f, false, 1.0)]
    [InlineData(0.5f, false, 1.75f, true, 0.875)]
    [InlineData(1f, true, 1.25f, true, 0.25)]  // wraps round
    [InlineData(1.5f, true, 2f, true, 0.0)]
    [InlineData(0f, false, 5f, true, 0.0)]  // pitch 0 holds the playhead
    public void Playhead_runs_at_real_time_times_pitch_and_a_clip_that_does_not_loop_stops_at_its_end(
        float pitch, bool loop, float seconds, bool playing, double playhead)
    {
        using var host = NewHost();
        var source = NewSource(host);
        source.Pitch = pitch;
        source.Loop = loop;
        host.Time.TimeScale = 0f; // sound runs on real time
        source.Play();
        host.StepSeconds(seconds);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(playhead, source.Playhead, 5);
    }

    [Fact]
    public void The_end_of_a_clip_is_reported_once()
    {
        using var host = NewHost();
        var source = NewSource(host);
        source.Play();
        // Three frames reach 0.75 with nothing to report, and the fourth reaches 1.0 and ends the
        // clip. The fifth finds the list empty, since events last for one frame only.
        host.Step(3);
        Assert.Equal(0, host.Audio.Events.Length);
        host.Step();
        Assert.Equal(new[] { new AudioEvent(AudioEventKind.Ended, source, source.Clip!) }, host.Audio.Events.ToArray());
        host.Step();
        Assert.Equal(0, host.Audio.Events.Length);
    }

    [Fact]
    public void Playing_twice_in_a_frame_restarts_one_voice_and_the_program_sees_both_starts()
    {
        using var host = NewHost();
        var sell = NewSource(host, OneSecondClip("sell"));
        var music = NewSource(host, OneSecondClip("theme"), "Music");
        music.Loop = true;
        var idle = NewSource(host);
        var driver = host.CreateObject("driver").AddComponent<OnNextTick>();
        // The plays run inside a Tick so that all three fall in the same frame. Events keep each
        // start in call order, while the voices hold a single entry for sell.
        driver.Action = () => { sell.Play(); music.Play(); sell.Play(); };
        host.Step();

        var events = host.Audio.Events.ToArray();
        Assert.Equal(new[] { (AudioEventKind.Started, sell), (AudioEventKind.Started, music), (AudioEventKind.Started, sell) },
            events.Select(e => (e.Kind, e.Source)).ToArray());

        var voices = host.Audio.CollectVoices().ToArray();
        Assert.Equal(2, voices.Length);
        // The playhead is already 0.25 because audio advances after the ticks, within the same
        // step that started the music.
        Assert.Contains(voices, v => v.Source == music && v.Loop && v.OutputGroup == "Music" && v.Clip.Name == "theme" && v.Playhead == 0.25);
        Assert.Contains(voices, v => v.Source == sell && !v.Loop && v.Pitch == 1f && v.Gain == 1f);
        Assert.DoesNotContain(voices, v => v.Source == idle);
        Assert.NotEqual(sell.Id, music.Id);
    }

    [Fact]
    public void A_source_whose_object_is_destroyed_stops_and_leaves_the_list()
    {
        using var host = NewHost();
        var source = NewSource(host);
        source.Play();
        host.Step();
        // The stop is checked after the next step, whose events must carry Stopped for this
        // source. A later Play on the destroyed source has no effect.
        Component.Destroy(source.SceneObject);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, host.Audio.Sources);
        Assert.Contains(host.Audio.Events.ToArray(), e => e.Kind == AudioEventKind.Stopped && e.Source == source);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_scene_change_stops_every_source()
    {
        using var host = NewHost();
        AudioSource? source = null;
        host.Scenes.Register("level", _ => { source = NewSource(host); source.Loop = true; source.Play(); });
        host.Scenes.Register("menu", _ => { });
        host.LoadSceneNow("level");
        host.Step();
        // No step follows the load, so the sources must be stopped and unlisted by the time
        // LoadSceneNow returns.
        host.LoadSceneNow("menu");
        Assert.False(source!.IsPlaying);
        Assert.Empty(host.Audio.Sources);
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent()
    {
        using var host = NewHost();
        var source = NewSource(host);
        source.Play();
        // The copy shares the clip instance but not the playing state. Once played, it has a voice
        // of its own beside the first.
        var copy = host.Instantiate(source.SceneObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.Same(source.Clip, copy.Clip);
        copy.Play();
        host.Step();
        Assert.Equal(2, host.Audio.CollectVoices().Length);
    }

    [Fact]
    public void Advancing_and_reading_playing_sources_allocates_nothing()
    {
        using var host = NewHost();
        for (int i = 0; i < 40; i++)
        {
            var s = NewSource(host, OneSecondClip("c" + i), i % 2 == 0 ? "SFX" : "Music");
            s.Loop = true;
            s.Play();
        }
        // One step and one collection come before measuring, so that buffers have already grown to
        // hold 40 voices.
        host.Step();
        host.Audio.CollectVoices();

        int voices = 0;
        long allocated = Allocation.Least(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // Update is called directly, which keeps the rest of the frame out of the
                // measurement.
                host.Audio.Update();
                voices += host.Audio.CollectVoices().Length;
            }
        });
        Assert.Equal(0, allocated);
        // 40 looping sources x 1000 rounds x the 3 windows Least runs by default. A source that
        // dropped out would lower the count.
        Assert.Equal(120_000, voices);
    }

    [Fact]
    public void Playing_without_a_clip_does_nothing_and_warns_once()
    {
        using var host = NewHost();
        var source = host.CreateObject("mute").AddComponent<AudioSource>();
        // Neither call throws, and the second adds no further warning to the log.
        source.Play();
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void Clip_length_comes_from_the_samples_when_not_given()
    {
        // 44100 floats over 2 channels are 22050 frames, which last one second at 22050 Hz.
        var clip = new AudioClip("stereo", new float[44100], channels: 2, sampleRate: 22050);
        Assert.Equal(1.0, clip.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[1], channels: 0));
    }
}

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB / 20), so -20 dB gives 0.1. Input is held to -80..20 dB: -500 counts as -80
    /// and 45 as 20, and SetFloat still returns true for both.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(20f, 10f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-80f, 0.0001f)]
    [InlineData(-500f, 0.0001f)]  // clamped to the range
    [InlineData(45f, 10f)]
    public void Decibels_map_to_linear_gain(float decibels, float gain)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat("sfxVolume", decibels));
        Assert.Equal(gain, mixer.GroupGain("SFX"), 4);
        // Setting one group's volume leaves the other at 0 dB, a gain of 1.
        Assert.Equal(1f, mixer.GroupGain("Music"));
    }

    [Fact]
    public void A_source_gain_is_its_group_gain_times_its_volume()
    {
        using var host = new GameHost();
        host.Audio.Mixer.SetFloat("sfxVolume", -20f);
        host.Audio.Mixer.SetFloat("musicVolume", 20f);
        AudioSource Make(string? group)
        {
            var s = host.CreateObject("s").AddComponent<AudioSource>();
            s.OutputGroup = group;
            s.Volume = 0.5f;
            return s;
        }
        // -20 dB is 0.1, times the volume 0.5 gives 0.05; 20 dB is 10, which gives 5. No group, or
        // one the mixer does not know, counts as a gain of 1.
        Assert.Equal(0.05f, Make("SFX").Gain, 5);
        Assert.Equal(5f, Make("Music").Gain, 4);
        Assert.Equal(0.5f, Make(null).Gain);
        Assert.Equal(0.5f, Make("Ambience").Gain);
    }

    [Fact]
    public void Unknown_parameters_and_non_numbers_are_refused()
    {
        var mixer = new AudioMixer();
        Assert.False(mixer.SetFloat("masterVolume", -10f));
        Assert.False(mixer.GetFloat("masterVolume", out _));
        // A refused NaN must leave the stored value alone, so the read below still finds the
        // default of 0 dB.
        Assert.False(mixer.SetFloat("musicVolume", float.NaN));
        Assert.True(mixer.GetFloat("musicVolume", out var db));
        Assert.Equal(0f, db);
    }

    /// <summary>
    /// The reverse mapping, 20 x log10(gain), with a floor of -80 dB. The floor covers 0, whose
    /// logarithm is minus infinity, and 0.00001, which would be -100 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void Slider_gain_maps_to_decibels(float gain, float decibels) =>
        Assert.Equal(decibels, AudioMixer.GainToDecibels(gain), 4);
}

public class AudioClipRegistrationTests
{
    [Fact]
    public void A_different_clip_under_a_name_already_taken_is_refused_and_the_first_stays()
    {
        using var host = new GameHost();
        var first = AudioClip.Deferred("overcharge", 1.0, () => new float[44100]);
        host.Audio.RegisterClip(first);
        // Registering the same instance again is accepted; only another clip under the same name
        // throws.
        host.Audio.RegisterClip(first);

        var error = Assert.Throws<InvalidOperationException>(() => host.Audio.RegisterClip(AudioClip.Deferred("overcharge", 2.0, () => new float[88200])));

        Assert.Contains("'overcharge'", error.Message);
        Assert.True(host.Audio.TryGetClip("overcharge", out var held));
        Assert.Same(first, held);
    }
}

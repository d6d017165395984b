using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Audio;

/// <summary>
/// Mirrors the engine's audio sources on the sound device after each frame: the frame's starts and stops, then every
/// playing source's gain (its volume × its mixer group), pitch and looping. Each clip's PCM is loaded once and every
/// source plays its own alias of it, so sources never cut each other off. With no device the game runs silent and
/// says so once.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private sealed class Channel
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public int Seen;
    }

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Channel> _channels = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new(8);
    private int _frame;

    private AudioPlayer(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    /// <summary>Opens the sound device; without one, every later call does nothing.</summary>
    public static AudioPlayer Start(Log log)
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("no audio device: the game runs silent");
        return new AudioPlayer(ready);
    }

    public void Sync(GameHost host)
    {
        if (!IsReady) return;
        _frame++;
        foreach (ref readonly var e in host.Audio.Events)
        {
            var ch = ChannelFor(e.Source, e.Clip);
            // A start restarts a source that is already playing.
            Raylib.StopSound(ch.Sound);
            if (e.Kind == AudioEventKind.Started) Raylib.PlaySound(ch.Sound);
        }
        foreach (ref readonly var v in host.Audio.CollectVoices())
        {
            var ch = ChannelFor(v.Source, v.Clip);
            ch.Seen = _frame;
            // Mixer gains above 0 dB amplify; past 4× a sound only distorts.
            Raylib.SetSoundVolume(ch.Sound, Math.Clamp(v.Gain, 0f, 4f));
            Raylib.SetSoundPitch(ch.Sound, Math.Clamp(v.Pitch, 0.05f, 4f));
            if (v.Loop && !Raylib.IsSoundPlaying(ch.Sound)) Raylib.PlaySound(ch.Sound);
        }
        _gone.Clear();
        foreach (var (source, ch) in _channels)
            if (ch.Seen != _frame && !source.Exists) _gone.Add(source);
        foreach (var source in _gone)
        {
            Release(_channels[source]);
            _channels.Remove(source);
        }
    }

    private Channel ChannelFor(AudioSource source, AudioClip clip)
    {
        if (!_channels.TryGetValue(source, out var ch))
        {
            ch = new Channel();
            _channels[source] = ch;
        }
        if (!ReferenceEquals(ch.Clip, clip))
        {
            if (ch.Clip is not null) Release(ch);
            ch.Clip = clip;
            ch.Sound = Raylib.LoadSoundAlias(BaseSound(clip));
        }
        return ch;
    }

    private unsafe Sound BaseSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                // Frames, not samples: one frame holds a sample per channel.
                SampleCount = (uint)(samples.Length / clip.Channels),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = s;
        return s;
    }

    private static void Release(Channel ch)
    {
        Raylib.StopSound(ch.Sound);
        Raylib.UnloadSoundAlias(ch.Sound);
    }

    public void Dispose()
    {
        if (!IsReady) return;
        foreach (var ch in _channels.Values) Release(ch);
        _channels.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

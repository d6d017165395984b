using Gearwall.Engine;
using Raylib_cs;

namespace Gearwall.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through the sound device: each clip's PCM is loaded once, each source gets its own
/// alias of it so sources never cut each other off. With no device the game runs silent and says so once.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private sealed class Channel
    {
        public Sound Sound;
        public AudioClip Clip = null!;
        public int Starts = -1;
        public int Seen;
    }

    private readonly IVoiceFeed _feed;
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, Channel> _channels = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new(32);
    private readonly List<object> _gone = new(8);
    private int _frame;

    private AudioPlayer(IVoiceFeed feed, bool ready)
    {
        _feed = feed;
        IsReady = ready;
    }

    public bool IsReady { get; }

    public static AudioPlayer Start(IVoiceFeed feed, Log log)
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("no audio device: the game runs silent");
        return new AudioPlayer(feed, ready);
    }

    public void Sync(GameHost host)
    {
        if (!IsReady) return;
        _frame++;
        _voices.Clear();
        _feed.Collect(host, _voices);
        foreach (var v in _voices)
        {
            if (!_channels.TryGetValue(v.Source, out var ch))
            {
                ch = new Channel();
                _channels[v.Source] = ch;
            }
            ch.Seen = _frame;
            if (!ReferenceEquals(ch.Clip, v.Clip))
            {
                if (ch.Clip is not null) Release(ch);
                ch.Clip = v.Clip;
                ch.Sound = Raylib.LoadSoundAlias(BaseSound(v.Clip));
                ch.Starts = -1;
            }
            Raylib.SetSoundVolume(ch.Sound, MixerGain.Effective(v, host.Audio.Mixer));
            Raylib.SetSoundPitch(ch.Sound, Math.Clamp(v.Pitch, 0.05f, 4f));
            bool playing = Raylib.IsSoundPlaying(ch.Sound);
            if (!v.Playing)
            {
                if (playing) Raylib.StopSound(ch.Sound);
                ch.Starts = v.Starts;
                continue;
            }
            if (v.Starts != ch.Starts)
            {
                // Playing a source that already plays starts it again from the top.
                Raylib.StopSound(ch.Sound);
                Raylib.PlaySound(ch.Sound);
                ch.Starts = v.Starts;
            }
            else if (!playing && v.Loop)
            {
                Raylib.PlaySound(ch.Sound);
            }
        }
        _gone.Clear();
        foreach (var (source, ch) in _channels)
            if (ch.Seen != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            Release(_channels[source]);
            _channels.Remove(source);
        }
    }

    private unsafe Sound BaseSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        var samples = clip.Samples;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / Math.Max(1, clip.Channels)),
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

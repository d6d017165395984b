using System.Runtime.InteropServices;

namespace Gearwall.Engine;

/// <summary>
/// The audio model: clips by name, the sources of the running scene and the mixer. It needs no sound device. The
/// program, after each frame, reads <see cref="Events"/> (starts, stops, ends) and <see cref="CollectVoices"/> (every
/// playing source's playhead, gain, pitch and loop flag) and mirrors them on the device; headless hosts read nothing.
/// </summary>
public sealed class AudioSystem
{
    private readonly GameHost _host;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly List<AudioSource> _sources = new(32);
    private readonly List<AudioEvent> _events = new(32);
    private AudioVoice[] _voices = new AudioVoice[32];
    private long _eventsFrame = -1;
    private int _nextId = 1;

    internal AudioSystem(GameHost host)
    {
        _host = host;
        Mixer = new AudioMixer();
    }

    public AudioMixer Mixer { get; }

    /// <summary>Adds a clip by its name. Registering the same clip again changes nothing; a different clip under a
    /// name already taken is refused, since keeping either one silently would play the wrong sound.</summary>
    public void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_clips.TryGetValue(clip.Name, out var held))
        {
            if (ReferenceEquals(held, clip)) return;
            throw new InvalidOperationException($"a different sound named '{clip.Name}' is already registered");
        }
        _clips.Add(clip.Name, clip);
    }

    public bool TryGetClip(string name, out AudioClip clip) => _clips.TryGetValue(name, out clip!);

    public IEnumerable<AudioClip> Clips => _clips.Values;

    /// <summary>Every source of the running scene, playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The starts, stops and ends of the frame that ran last, in order (calls made between frames count
    /// towards the next frame). The buffer is reused: read it before the next frame.</summary>
    public ReadOnlySpan<AudioEvent> Events =>
        _eventsFrame == _host.Time.FrameCount ? CollectionsMarshal.AsSpan(_events) : ReadOnlySpan<AudioEvent>.Empty;

    /// <summary>The playing sources as they stand now. The buffer is reused by the next call.</summary>
    public ReadOnlySpan<AudioVoice> CollectVoices()
    {
        int n = 0;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s._playing) continue;
            if (n == _voices.Length) Array.Resize(ref _voices, n * 2);
            _voices[n++] = new AudioVoice(s, s.Clip!, s.OutputGroup, s._playhead, s.Gain, s.Pitch, s.Loop);
        }
        return _voices.AsSpan(0, n);
    }

    /// <summary>Stops every source (the host does this on a scene change and when it closes).</summary>
    public void StopAll()
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Stop();
    }

    internal void Update()
    {
        double dt = _host.Time.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s._playing) continue;
            double length = s.Clip!.Length;
            s._playhead += dt * s.Pitch;
            if (s._playhead < length) continue;
            if (s.Loop)
            {
                s._playhead = length > 0 ? s._playhead % length : 0;
            }
            else
            {
                s._playhead = length;
                s.StopWith(AudioEventKind.Ended);
            }
        }
    }

    internal void Register(AudioSource source)
    {
        source._registered = true;
        source.Id = _nextId++;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        source._registered = false;
        _sources.Remove(source);
    }

    internal void Record(AudioEventKind kind, AudioSource source, AudioClip clip)
    {
        long frame = _host.InFrame ? _host.Time.FrameCount : _host.Time.FrameCount + 1;
        if (frame != _eventsFrame)
        {
            _events.Clear();
            _eventsFrame = frame;
        }
        _events.Add(new AudioEvent(kind, source, clip));
    }
}

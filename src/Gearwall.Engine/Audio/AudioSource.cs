namespace Gearwall.Engine;

/// <summary>
/// Plays a clip through a mixer group. The playhead runs in real time × pitch (sound goes on at time scale 0); a
/// source that is not looping stops at the clip's end. Destroying the source or its object stops it. The host only
/// keeps the model; the program turns it into sound (see <see cref="AudioSystem"/>).
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    internal bool _registered;
    internal bool _playing;
    internal double _playhead;
    private bool _warnedNoClip;

    /// <summary>Changing the clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) StopWith(AudioEventKind.Stopped);
            _clip = value;
            _playhead = 0;
        }
    }

    /// <summary>The mixer group the source plays through ("Music", "SFX"), or none.</summary>
    public string? OutputGroup { get; set; }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed: 1 is normal, 2 an octave up; below 0 counts as 0 (the playhead holds).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Max(0f, value);
    }

    public bool Loop { get; set; }

    public bool IsPlaying => _playing;

    /// <summary>Seconds into the clip.</summary>
    public double Playhead => _playhead;

    /// <summary>Identifies the source to the program; unique within its host.</summary>
    public int Id { get; internal set; }

    /// <summary>What reaches the speakers: the group's gain × <see cref="Volume"/>.</summary>
    public float Gain => (SceneObject.Host?.Audio.Mixer.GroupGain(OutputGroup) ?? 1f) * _volume;

    /// <summary>Starts the clip from the beginning; a source that is already playing restarts. Does nothing on a
    /// template, a removed source or a source without a clip (the last logs a warning once).</summary>
    public void Play()
    {
        if (!_registered) return;
        if (_clip is null)
        {
            if (!_warnedNoClip) Host.Log.Warning($"{this}: cannot play, no clip set");
            _warnedNoClip = true;
            return;
        }
        _playing = true;
        _playhead = 0;
        Host.Audio.Record(AudioEventKind.Started, this, _clip);
    }

    public void Stop()
    {
        if (_playing) StopWith(AudioEventKind.Stopped);
    }

    internal void StopWith(AudioEventKind kind)
    {
        _playing = false;
        if (_registered && _clip is not null) Host.Audio.Record(kind, this, _clip);
    }

    internal override void OnAttachedToLiveObject() => Host.Audio.Register(this);

    internal override void OnDetachedFromLiveObject()
    {
        Stop();
        Host.Audio.Unregister(this);
    }

    internal override void ResetForClone()
    {
        _registered = false;
        _playing = false;
        _playhead = 0;
        _warnedNoClip = false;
        Id = 0;
    }
}

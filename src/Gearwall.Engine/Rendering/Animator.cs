namespace Gearwall.Engine;

/// <summary>A clip written in code: it applies itself to the animated object at a time within its length.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<Animator, float> apply, bool loop = false)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a positive length");
        Name = name;
        Length = length;
        Apply = apply;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Sets the object's look at a time in seconds (0 … Length).</summary>
    public Action<Animator, float> Apply { get; }
}

/// <summary>
/// Plays named states, each a code-defined clip, and holds float parameters. Playing a state takes effect at the
/// animator's next update; when a non-looping clip reaches its end, <see cref="ClipEnded"/> is raised once.
/// Runs in game time unless <see cref="UnscaledTime"/> is set.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private string? _pending;
    private AnimationClip? _current;
    private float _time;
    private bool _endRaised;

    public bool UnscaledTime { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>State name played when the animator begins, if any.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentState => _current?.Name;
    public float StateTime => _time;

    /// <summary>Raised with the state's name when a non-looping clip ends.</summary>
    public event Action<string>? ClipEnded;

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;

    public bool HasState(string name) => _clips.ContainsKey(name);

    /// <summary>The length of the longest clip that ends (a looping one never does); 0 if none.</summary>
    public float LongestClip
    {
        get
        {
            float longest = 0f;
            foreach (var clip in _clips.Values)
            {
                if (!clip.Loop) longest = MathF.Max(longest, clip.Length);
            }
            return longest;
        }
    }

    // The tables of this instance itself; a recycled animator refills them rather than making new ones.
    [Scratch] private Dictionary<string, AnimationClip>? _ownClips;
    [Scratch] private Dictionary<string, float>? _ownFloats;

    protected internal override void PrepareScratch()
    {
        // Refilled from the template's tables when it is first created, as a recycled animator's are.
        _ownClips ??= new Dictionary<string, AnimationClip>(_clips, StringComparer.Ordinal);
        _ownFloats ??= new Dictionary<string, float>(_floats, StringComparer.Ordinal);
    }

    public override void OnCreate()
    {
        // Copies share nothing mutable with their template.
        _clips = OwnCopy(ref _ownClips, _clips);
        _floats = OwnCopy(ref _ownFloats, _floats);
    }

    private static Dictionary<string, TValue> OwnCopy<TValue>(ref Dictionary<string, TValue>? own, Dictionary<string, TValue> source)
    {
        if (own is null)
        {
            own = new Dictionary<string, TValue>(source, StringComparer.Ordinal);
            return own;
        }
        if (ReferenceEquals(own, source)) return own;
        own.Clear();
        foreach (var (key, value) in source) own[key] = value;
        return own;
    }

    public override void OnBegin()
    {
        if (_current is null && _pending is null && DefaultState is not null) _pending = DefaultState;
    }

    /// <summary>Starts a state from its beginning at the next update.</summary>
    public void Play(string state)
    {
        if (!_clips.ContainsKey(state)) throw new ArgumentException($"animator on '{Name}' has no state '{state}'");
        _pending = state;
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public override void Tick()
    {
        if (_pending is not null)
        {
            _current = _clips[_pending];
            _pending = null;
            _time = 0f;
            _endRaised = false;
            _current.Apply(this, 0f);
            return;
        }
        if (_current is null) return;
        float dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        _time += dt;
        if (_current.Loop)
        {
            _current.Apply(this, Mathf.Repeat(_time, _current.Length));
            return;
        }
        if (_time >= _current.Length)
        {
            _time = _current.Length;
            _current.Apply(this, _time);
            if (!_endRaised)
            {
                _endRaised = true;
                ClipEnded?.Invoke(_current.Name);
            }
            return;
        }
        _current.Apply(this, _time);
    }
}

using System.Numerics;

namespace Gearwall.Engine;

/// <summary>What a tween changes.</summary>
internal enum TweenProperty : byte
{
    AnchoredPosition,
    AnchoredX,
    Scale,
    Alpha,
    TransformPosition,
    TransformScale,
    Float,
    Vector2,
    Vector3,
}

/// <summary>The stage a tween is at.</summary>
public enum TweenState
{
    /// <summary>Waiting out its delay.</summary>
    Delayed,
    Playing,
    /// <summary>Ran its last loop and its completion callback.</summary>
    Completed,
    /// <summary>Stopped early (cancelled, reset, or its target was destroyed); its completion callback never runs.</summary>
    Cancelled,
}

/// <summary>
/// One running tween and its settings. The setters return the tween so that they chain; settings made in the frame the
/// tween was started apply from its first step. The start value is read from the target when the delay has passed, so a
/// delayed tween starts from wherever its target stands by then.
/// </summary>
public sealed class Tween
{
    private readonly TweenProperty _property;
    private readonly Action<float>? _onFloat;
    private readonly Action<Vector2>? _onVector2;
    private readonly Action<Vector3>? _onVector3;
    private Action? _onComplete;
    private Vector3 _from;
    private readonly Vector3 _to;
    private double _delayLeft;
    private double _legTime;

    internal Tween(TweenProperty property, object? target, Vector3 to, float duration)
    {
        _property = property;
        Target = target;
        _targetGeneration = OwnerOf(target)?.Generation ?? 0;
        _to = to;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    internal Tween(Vector3 from, Vector3 to, float duration,
        Action<float>? onFloat, Action<Vector2>? onVector2, Action<Vector3>? onVector3, TweenProperty property)
        : this(property, null, to, duration)
    {
        _from = from;
        _onFloat = onFloat;
        _onVector2 = onVector2;
        _onVector3 = onVector3;
    }

    /// <summary>The tweened object (an interface target or a transform); none for a plain value.</summary>
    public object? Target { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Runs on real time, ignoring the time scale (so it moves while the game is paused).</summary>
    public bool RealTime { get; private set; }

    /// <summary>How many times the tween plays; 1 unless set.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>Every other loop plays backwards.</summary>
    public bool PingPong { get; private set; }

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops { get; private set; }

    public TweenState State { get; private set; }

    /// <summary>Still delayed or playing.</summary>
    public bool IsActive => State is TweenState.Delayed or TweenState.Playing;

    /// <summary>Waits this many seconds (in the tween's own time) before the first loop; once, however many loops follow.</summary>
    public Tween SetDelay(float seconds)
    {
        if (State == TweenState.Delayed)
        {
            Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
            _delayLeft = Delay;
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all (below 1 counts as 1); with ping-pong every second loop runs
    /// backwards, so a there-and-back is <c>SetLoops(2, pingPong: true)</c>.</summary>
    public Tween SetLoops(int count, bool pingPong = false)
    {
        Loops = Math.Max(1, count);
        PingPong = pingPong;
        return this;
    }

    public Tween SetPingPong(bool pingPong = true)
    {
        PingPong = pingPong;
        return this;
    }

    /// <summary>Runs once, after the last loop has ended. Replaces any earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it stands without its completion callback.</summary>
    public void Cancel()
    {
        if (IsActive) State = TweenState.Cancelled;
    }

    internal void Advance(float dt)
    {
        if (TargetIsGone())
        {
            State = TweenState.Cancelled;
            return;
        }
        double step = dt;
        if (State == TweenState.Delayed)
        {
            _delayLeft -= step;
            if (_delayLeft > 0) return;
            step = -_delayLeft;
            State = TweenState.Playing;
            CaptureStart();
        }
        if (Duration <= 0f)
        {
            Finish();
            return;
        }
        _legTime += step;
        if (_legTime >= Duration)
        {
            // Whole loops crossed in one go: a long frame or a tiny duration never spins through loops one by one.
            double crossed = Math.Floor(_legTime / Duration);
            int remaining = Loops - CompletedLoops;
            if (crossed >= remaining)
            {
                Finish();
                return;
            }
            CompletedLoops += (int)crossed;
            _legTime -= crossed * Duration;
        }
        float s = (float)(_legTime / Duration);
        if (IsBackwards(CompletedLoops)) s = 1f - s;
        Apply(Vector3.Lerp(_from, _to, Easing.Evaluate(Ease, s)));
    }

    internal void CancelSilently() => State = TweenState.Cancelled;

    private bool IsBackwards(int loop) => PingPong && (loop & 1) == 1;

    private void Finish()
    {
        CompletedLoops = Loops;
        State = TweenState.Completed;
        Apply(IsBackwards(Loops - 1) ? _from : _to);
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
    }

    // The life of the target's object the tween was started on: a recycled copy in the same instance is not it.
    private readonly int _targetGeneration;

    private static SceneObject? OwnerOf(object? target) => target switch
    {
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        _ => null,
    };

    private bool TargetIsGone() => Target switch
    {
        Transform t => !t.SceneObject.Exists || t.SceneObject.Generation != _targetGeneration,
        Component c => !c.Exists() || c.SceneObject.Generation != _targetGeneration,
        _ => false,
    };

    private void CaptureStart()
    {
        switch (_property)
        {
            case TweenProperty.AnchoredPosition:
                _from = new Vector3(((IAnchoredTarget)Target!).AnchoredPosition, 0f);
                break;
            case TweenProperty.AnchoredX:
                _from = new Vector3(((IAnchoredTarget)Target!).AnchoredPosition.X, 0f, 0f);
                break;
            case TweenProperty.Scale:
                _from = ((IScaleTarget)Target!).LocalScale;
                break;
            case TweenProperty.Alpha:
                _from = new Vector3(((IAlphaTarget)Target!).Alpha, 0f, 0f);
                break;
            case TweenProperty.TransformPosition:
                _from = ((Transform)Target!).LocalPosition;
                break;
            case TweenProperty.TransformScale:
                _from = ((Transform)Target!).LocalScale;
                break;
        }
    }

    private void Apply(Vector3 v)
    {
        switch (_property)
        {
            case TweenProperty.AnchoredPosition:
                ((IAnchoredTarget)Target!).AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.AnchoredX:
            {
                var target = (IAnchoredTarget)Target!;
                target.AnchoredPosition = target.AnchoredPosition with { X = v.X };
                break;
            }
            case TweenProperty.Scale:
                ((IScaleTarget)Target!).LocalScale = v;
                break;
            case TweenProperty.Alpha:
                ((IAlphaTarget)Target!).Alpha = v.X;
                break;
            case TweenProperty.TransformPosition:
                ((Transform)Target!).LocalPosition = v;
                break;
            case TweenProperty.TransformScale:
                ((Transform)Target!).LocalScale = v;
                break;
            case TweenProperty.Float:
                _onFloat!(v.X);
                break;
            case TweenProperty.Vector2:
                _onVector2!(new Vector2(v.X, v.Y));
                break;
            case TweenProperty.Vector3:
                _onVector3!(v);
                break;
        }
    }

    public override string ToString() => Target is null ? $"{_property} tween" : $"{_property} tween on {Target}";
}

using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// The tweening service: animates interface rectangles, canvas groups, transforms and plain values over time. The host
/// steps every tween once per frame after the interface pass; a tween started during that pass (say, from a completion
/// callback) takes its first step in the next frame. A scene change resets the service.
/// </summary>
public sealed class TweenService
{
    private readonly GameHost _host;
    private readonly List<Tween> _tweens = new(32);
    private bool _updating;

    internal TweenService(GameHost host) => _host = host;

    /// <summary>Tweens still delayed or playing.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    /// <summary>Moves a rectangle's anchored position.</summary>
    public Tween MoveAnchored(IAnchoredTarget target, Vector2 to, float duration) =>
        Add(TweenProperty.AnchoredPosition, Require(target), new Vector3(to, 0f), duration);

    /// <summary>Moves a rectangle's anchored position to the x and y of <paramref name="to"/>.</summary>
    public Tween MoveAnchored(IAnchoredTarget target, Vector3 to, float duration) =>
        MoveAnchored(target, new Vector2(to.X, to.Y), duration);

    /// <summary>Moves only the x of a rectangle's anchored position; its y stays wherever it is.</summary>
    public Tween MoveAnchoredX(IAnchoredTarget target, float to, float duration) =>
        Add(TweenProperty.AnchoredX, Require(target), new Vector3(to, 0f, 0f), duration);

    public Tween Scale(IScaleTarget target, Vector3 to, float duration) =>
        Add(TweenProperty.Scale, Require(target), to, duration);

    /// <summary>Changes a transform's local scale.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) =>
        Add(TweenProperty.TransformScale, Require(target), to, duration);

    /// <summary>Moves a transform's local position.</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration) =>
        Add(TweenProperty.TransformPosition, Require(target), to, duration);

    /// <summary>Fades a canvas group (or any alpha target).</summary>
    public Tween Alpha(IAlphaTarget target, float to, float duration) =>
        Add(TweenProperty.Alpha, Require(target), new Vector3(to, 0f, 0f), duration);

    /// <summary>Tweens a plain value, handing each step's value to <paramref name="onUpdate"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onUpdate) =>
        Add(new Tween(new Vector3(from, 0f, 0f), new Vector3(to, 0f, 0f), duration, Require(onUpdate), null, null, TweenProperty.Float));

    public Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Add(new Tween(new Vector3(from, 0f), new Vector3(to, 0f), duration, null, Require(onUpdate), null, TweenProperty.Vector2));

    public Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Add(new Tween(from, to, duration, null, null, Require(onUpdate), TweenProperty.Vector3));

    /// <summary>Stops every tween on <paramref name="target"/> without completion callbacks; returns how many stopped.</summary>
    public int Cancel(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.CancelSilently();
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        }
        return false;
    }

    /// <summary>Stops every tween without running its completion callback. Tweens started afterwards (even from inside
    /// a callback of this frame's pass) run normally.</summary>
    public void Reset()
    {
        for (int i = 0; i < _tweens.Count; i++) _tweens[i].CancelSilently();
        if (!_updating) Compact();
    }

    internal void Update()
    {
        var clock = _host.Time;
        int count = _tweens.Count;
        _updating = true;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            try
            {
                t.Advance(t.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
            catch (Exception e)
            {
                t.CancelSilently();
                _host.Log.Error($"{t}: {e.Message}");
            }
        }
        _updating = false;
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive) _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private Tween Add(TweenProperty property, object target, Vector3 to, float duration) =>
        Add(new Tween(property, target, to, duration));

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }

    private static T Require<T>(T value) where T : class =>
        value ?? throw new ArgumentNullException(typeof(T).Name, "a tween needs something to animate");
}

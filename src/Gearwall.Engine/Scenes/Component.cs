using System.Collections;
using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, as soon as the component exists; for an instantiated tree, after the whole tree exists
/// and before the instantiating code continues.</item>
/// <item><see cref="OnBegin"/> once, at the start of the first frame in which the component is enabled on an active object.</item>
/// <item><see cref="Tick"/> every frame while enabled on an active object (creation order), then timed routines,
/// then <see cref="PhysicsTick"/> per fixed step with zone events, then pointer events and <see cref="OnDebugGui"/>.</item>
/// <item><see cref="OnRemoved"/> at the end of the frame in which the component or its object was destroyed. Until then it
/// still exists and can be hit, but gets no more <see cref="Tick"/>, <see cref="PhysicsTick"/> or <see cref="OnDebugGui"/>;
/// its zone overlaps end (with exits on both sides) just before, and its routines with it.</item>
/// </list>
/// Timed routines end when the component is removed or its object deactivated, not when it is disabled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _created;
    internal bool _begun;
    internal bool _destroyPending;
    internal bool _destroyed;
    internal List<Routine>? _routines;
    // Frame bookkeeping of the host: the order the component joined the scene in, and whether it waits for OnBegin
    // off the pending list until it is switched on (see ComponentLists).
    internal long _sequence;
    internal bool _dormant;
    // Whether the host's component lists still hold it; they let go of a removed one at the end of its last frame.
    internal bool _listed;
    // Set by colliders: moving an object tells its colliders, and most components on a moving object are none.
    internal bool _isCollider;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The host running this component (the current thread's host for a template).</summary>
    public GameHost Host => SceneObject.Host ?? GameHost.Current;

    /// <summary>The host's clock.</summary>
    protected Clock Time => Host.Time;

    /// <summary>A disabled component gets no <see cref="Tick"/>; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && _dormant) SceneObject.Host?.WakeForBegin(this);
            OnEnabledChanged();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyed && SceneObject.ActiveInHierarchy;

    /// <summary>False once removed at the end of the frame in which it was destroyed.</summary>
    public bool Exists => !_destroyed;

    /// <summary>Removed, and that frame has ended: it can be attached again (<see cref="SceneObject.AddAgain{T}"/>).</summary>
    public bool CanBeAddedAgain => _destroyed && !_listed;

    /// <summary>A new component that counts as removed: kept aside and attached later with
    /// <see cref="SceneObject.AddAgain{T}"/>, exactly as a removed one would be, so that the attaching allocates nothing.</summary>
    public static T Spare<T>() where T : Component, new() => new() { _destroyed = true };

    public virtual void OnCreate() { }
    public virtual void OnBegin() { }
    public virtual void Tick() { }
    public virtual void PhysicsTick() { }
    public virtual void OnRemoved() { }
    public virtual void OnZoneEnter(Collider2D other) { }
    public virtual void OnZoneExit(Collider2D other) { }
    public virtual void OnDebugGui() { }

    /// <summary>Called a few components before this one's <see cref="Tick"/> in the frame's walk, to ask for what the
    /// tick will read beyond the component itself, its object, its transform and the colliders a move tells (the walk
    /// asks for those): a list, a target. Only hints (<see cref="CacheWarmer"/>); it must change nothing.</summary>
    public virtual void WarmForTick() { }

    /// <summary>Engine components react to their own switching (colliders leave zones, emitters stop).</summary>
    internal virtual void OnEnabledChanged() { }

    /// <summary>The component joined a live object (engine components register with their services here).</summary>
    internal virtual void OnAttachedToLiveObject() { }

    /// <summary>The component left the scene (engine components unregister here).</summary>
    internal virtual void OnDetachedFromLiveObject() { }

    /// <summary>Back to the state of a component just constructed, for one attached again.</summary>
    internal void ResetLifecycle()
    {
        _enabled = true;
        _created = _begun = _destroyPending = _destroyed = _dormant = false;
        _routines?.Clear();
    }

    /// <summary>Makes the working buffers (<see cref="ScratchAttribute"/> fields) of a copy made ahead of need, which a
    /// first life would otherwise make: the copy waits in a pool and has no world yet, so this touches nothing else.</summary>
    protected internal virtual void PrepareScratch() { }

    /// <summary>Clears engine state that a copy must not share with its original.</summary>
    internal virtual void ResetForClone() { }

    /// <summary>The object or one of its ancestors was switched on or off.</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine: its first step runs now, later steps from the frames its waits resume at.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    /// <summary>Starts a timed routine in <paramref name="finished"/>, a routine of this component's own that has ended,
    /// instead of a new one (a new one when it has not ended yet or is null). For a routine started again and again:
    /// whoever still holds the old one sees it running again.</summary>
    public Routine StartRoutine(IEnumerator routine, Routine? finished) => Host.Routines.Start(this, routine, finished);

    /// <summary>A finished routine of this component's own, made ahead of need: handed later to
    /// <see cref="StartRoutine(IEnumerator, Routine?)"/>, it starts as a new one would, without allocating.</summary>
    public Routine SpareRoutine()
    {
        _routines ??= new List<Routine>(2);
        var routine = new Routine(this, Array.Empty<object>().GetEnumerator());
        routine.Stop();
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Ends every routine of this component; other components' routines go on.</summary>
    public void StopAllRoutines()
    {
        if (_routines is null) return;
        for (int i = 0; i < _routines.Count; i++) _routines[i].Stop();
        _routines.Clear();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of game time (negative counts as 0).</summary>
    public Routine CallAfter(float delay, Action action) => StartRoutine(Routine.Delayed(delay, action));

    public SceneObject Instantiate(SceneObject template, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        Host.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Host.Instantiate(template, parent);

    /// <summary>Deferred: the object is removed at the end of this frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Host?.Destroy(obj);

    /// <summary>Deferred: the component is removed at the end of this frame.</summary>
    public static void Destroy(Component? component) => component?.SceneObject.Host?.Destroy(component);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name}";
}

/// <summary>Which pointer button an interface event was made with.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>A pointer event on an interface widget: the button and the pointer's screen position.</summary>
public readonly record struct PointerEvent(PointerButton Button, Vector2 Position);

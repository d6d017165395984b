using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A 2D collider on its object's physics layer. A trigger zone reports objects entering and leaving it.
/// Disabled colliders and colliders on inactive objects take no part in queries or zones.</summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;

    // World shape, recomputed on demand after the transform or a shape setting changed.
    private bool _shapeDirty = true;
    private Vector2 _worldCenter;
    private Vector2 _boundsMin, _boundsMax;

    // Bookkeeping of the host's physics; reset in every copy.
    internal bool _registered;
    internal int _id;
    internal int _registryIndex = -1;
    internal bool _dirty;
    // Which mark put it on the list of colliders waiting to be filed.
    internal long _mark;
    internal int _queryStamp;
    internal bool _inGrid;
    internal bool _oversized;
    internal int _gridLayerBit;
    internal int _cellX0, _cellY0, _cellX1, _cellY1;
    // Where the collider's entry sits in each of its cells, row by row; kept (not reset) for the next insertion.
    [Scratch] internal int[]? _slots;
    internal bool _triggerListed;
    internal int _zoneContacts;

    protected Collider2D() => _isCollider = true;

    /// <summary>Centre offset in the object's local space.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; OnTransformChanged(); } }

    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; OnTransformChanged(); } }

    public int Layer => SceneObject.Layer;

    private Component? _owner;

    /// <summary>The component that speaks for this collider's object (its main behaviour), set where the object is
    /// built, so that whoever a query hands the collider to reaches it without searching the object's components. A
    /// copy's collider points at the copy's own component. It must sit on the collider's own object.</summary>
    public Component? Owner
    {
        get => _owner;
        set
        {
            if (value is not null && value.SceneObject != SceneObject)
                throw new ArgumentException($"the owner of a collider on '{SceneObject?.Name}' must sit on that object, not on '{value.SceneObject?.Name}'");
            _owner = value;
        }
    }

    /// <summary>The <see cref="Owner"/> when it is a <typeparamref name="T"/> still on the object; otherwise the
    /// object's first <typeparamref name="T"/>, as <see cref="Component.GetComponent{T}"/> finds it.</summary>
    public T? OwnerAs<T>() where T : Component =>
        _owner is T owner && !owner._destroyed && owner.SceneObject == SceneObject ? owner : GetComponent<T>();

    /// <summary>Where the collider comes in the order of query results: colliders registered earlier come first. 0
    /// while it is not registered.</summary>
    public int RegistrationOrder => _id;

    /// <summary>Takes part in queries and zones now.</summary>
    public bool IsLive => _registered && Enabled && !_destroyed && SceneObject.ActiveInHierarchy;

    public Vector2 WorldCenter
    {
        get
        {
            EnsureShape();
            return _worldCenter;
        }
    }

    /// <summary>World-space bounding box: min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds()
    {
        EnsureShape();
        return (_boundsMin, _boundsMax);
    }

    public abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>Distance along the ray (<paramref name="direction"/> of unit length) to the first contact; 0 when the
    /// origin is inside.</summary>
    public abstract bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    /// <summary>Whether a ray from <paramref name="origin"/> starts inside the shape: <see cref="Raycast"/> then meets it
    /// at distance 0 whatever the direction and length. False where a shape cannot tell.</summary>
    internal virtual bool HoldsRayOrigin(Vector2 origin) => false;

    /// <summary>Whether two colliders' shapes overlap.</summary>
    public abstract bool Overlaps(Collider2D other);

    /// <summary>Recomputes the world shape from the transform; <paramref name="center"/> is already in world space.
    /// Returns the bounding box.</summary>
    private protected abstract (Vector2 Min, Vector2 Max) RefreshShape(Vector2 center);

    private protected void EnsureShape()
    {
        if (!_shapeDirty) return;
        _worldCenter = Transform.TransformPoint(new Vector3(_offset, 0f)).XY();
        (_boundsMin, _boundsMax) = RefreshShape(_worldCenter);
        _shapeDirty = false;
    }

    internal void GetBounds(out Vector2 min, out Vector2 max)
    {
        EnsureShape();
        min = _boundsMin;
        max = _boundsMax;
    }

    internal void OnTransformChanged()
    {
        _shapeDirty = true;
        if (_registered) SceneObject.Host!.Physics.MarkDirty(this);
    }

    internal override void OnAttachedToLiveObject() => Host.Physics.Register(this);
    internal override void OnDetachedFromLiveObject() => SceneObject.Host?.Physics.Unregister(this);

    internal override void OnEnabledChanged()
    {
        if (_registered) SceneObject.Host!.Physics.LivenessChanged(this);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (_registered) SceneObject.Host!.Physics.LivenessChanged(this);
    }

    internal override void ResetForClone()
    {
        _shapeDirty = true;
        ResetPhysicsState();
    }

    internal void ResetPhysicsState()
    {
        _registered = false;
        _id = 0;
        _registryIndex = -1;
        _dirty = false;
        _queryStamp = 0;
        _inGrid = false;
        _oversized = false;
        _gridLayerBit = 0;
        _triggerListed = false;
        _zoneContacts = 0;
    }
}

/// <summary>A hit of a ray query.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public bool Hit => Collider is not null;
    public Transform? Transform => Collider?.Transform;
}

using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A 2D collider on its object's physics layer. A trigger zone reports objects entering and leaving it.
/// Disabled colliders and colliders on inactive objects take no part in queries or zones.</summary>
public abstract class Collider2D : Component
{
    private Vector2 _offset;
    private bool _isTrigger;
    internal bool _registered;
    internal bool _dirty;
    internal int _queryStamp;
    [NotCloned] internal object? _gridData;

    /// <summary>Centre offset in the object's local space.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; OnTransformChanged(); } }

    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; OnTransformChanged(); } }

    public int Layer => SceneObject.Layer;

    /// <summary>Takes part in queries and zones now.</summary>
    public bool IsLive => _registered && Enabled && !_destroyed && SceneObject.ActiveInHierarchy;

    public Vector2 WorldCenter => Transform.TransformPoint(new Vector3(_offset, 0f)).XY();

    /// <summary>World-space bounding box: min and max corners.</summary>
    public abstract (Vector2 Min, Vector2 Max) WorldBounds();

    public abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>Distance along the ray to the first contact; 0 when the origin is inside.</summary>
    public abstract bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    /// <summary>Whether two colliders' shapes overlap.</summary>
    public abstract bool Overlaps(Collider2D other);

    internal void OnTransformChanged()
    {
        if (_registered) Host.Physics.MarkDirty(this);
    }

    internal override void OnAttachedToLiveObject() => Host.Physics.Register(this);
    internal override void OnDetachedFromLiveObject() => Host.Physics.Unregister(this);
    internal override void OnEnabledChanged() => Host.Physics.LivenessChanged(this);
    internal override void OnActiveInHierarchyChanged(bool active) => Host.Physics.LivenessChanged(this);

    internal override void ResetForClone()
    {
        _registered = false;
        _dirty = false;
        _queryStamp = 0;
    }
}

/// <summary>A hit of a ray query.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public bool Hit => Collider is not null;
    public Transform? Transform => Collider?.Transform;
}

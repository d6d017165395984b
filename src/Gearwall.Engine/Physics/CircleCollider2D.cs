using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A circle; its world radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;
    private float _worldRadius;

    public float Radius { get => _radius; set { _radius = value; OnTransformChanged(); } }

    public float WorldRadius
    {
        get
        {
            EnsureShape();
            return _worldRadius;
        }
    }

    private protected override (Vector2 Min, Vector2 Max) RefreshShape(Vector2 center)
    {
        var s = Transform.LossyScale;
        _worldRadius = MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        var r = new Vector2(_worldRadius);
        return (center - r, center + r);
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        EnsureShape();
        float r = _worldRadius + radius;
        return Vector2.DistanceSquared(center, WorldCenter) <= r * r;
    }

    public override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        EnsureShape();
        var c = WorldCenter;
        float r = _worldRadius;
        var m = origin - c;
        distance = 0f;
        if (Inside(m, r))
        {
            normal = -direction;
            return true;
        }
        normal = default;
        float b = Vector2.Dot(m, direction);
        if (b > 0f) return false;
        // The offset of the ray's closest approach, taken directly: b² − |m|² loses the radius to rounding far away.
        var closest = m - direction * b;
        float rest = r * r - Vector2.Dot(closest, closest);
        if (rest < 0f) return false;
        float t = -b - MathF.Sqrt(rest);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        var p = origin + direction * t;
        normal = r > 0 ? Vector2.Normalize(p - c) : -direction;
        return true;
    }

    internal override bool HoldsRayOrigin(Vector2 origin)
    {
        EnsureShape();
        return Inside(origin - WorldCenter, _worldRadius);
    }

    // One test for both, so that what is said to hold a ray's origin is exactly what the ray meets at once.
    private static bool Inside(Vector2 fromCenter, float r) => Vector2.Dot(fromCenter, fromCenter) - r * r <= 0f;

    public override bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => OverlapsCircle(c.WorldCenter, c.WorldRadius),
        _ => other.OverlapsCircle(WorldCenter, WorldRadius),
    };
}

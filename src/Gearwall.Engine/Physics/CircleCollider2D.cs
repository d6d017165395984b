using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A circle; its world radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { _radius = value; OnTransformChanged(); } }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var c = WorldCenter;
        float r = WorldRadius;
        return (c - new Vector2(r), c + new Vector2(r));
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        float r = WorldRadius + radius;
        return Vector2.DistanceSquared(center, WorldCenter) <= r * r;
    }

    public override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        var c = WorldCenter;
        float r = WorldRadius;
        var m = origin - c;
        float cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0f)
        {
            distance = 0f;
            normal = -direction;
            return true;
        }
        float b = Vector2.Dot(m, direction);
        float disc = b * b - cc;
        distance = 0f;
        normal = default;
        if (b > 0f || disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        var p = origin + direction * t;
        normal = r > 0 ? Vector2.Normalize(p - c) : -direction;
        return true;
    }

    public override bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => OverlapsCircle(c.WorldCenter, c.WorldRadius),
        _ => other.OverlapsCircle(WorldCenter, WorldRadius),
    };
}

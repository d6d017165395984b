/*
 * Answers circle, ray and collider overlap queries against a turned rectangle by measuring in the
 * box's own axes, where it is upright and centred on zero. RefreshShape derives the half-size and
 * the two unit axes from the transform, and the base class runs it through EnsureShape only while
 * the shape is dirty. The tests therefore call EnsureShape before reading those cached fields;
 * ToLocalDirection and Separates rely on their caller having done so.
 */
using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A rectangle turned with its object; its size is scaled by the object's scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2 _half;
    private Vector2 _axisX = Vector2.UnitX, _axisY = Vector2.UnitY;

    /// <summary>
    /// Only marks the shape dirty and, if registered, queues the collider for refiling; the
    /// half-size stays stale until the next EnsureShape.
    /// </summary>
    public Vector2 Size { get => _size; set { _size = value; OnTransformChanged(); } }

    private protected override (Vector2 Min, Vector2 Max) RefreshShape(Vector2 center)
    {
        var s = Transform.LossyScale;
        // The absolute value keeps a mirrored (negative) scale from giving a negative half-size,
        // which the clamp and inside tests could not handle.
        _half = new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y)) * 0.5f;
        float rot = Transform.Rotation;
        _axisX = Mathf.Rotate(Vector2.UnitX, rot);
        _axisY = new Vector2(-_axisX.Y, _axisX.X);
        // Half-extents of the upright box around the turned one: a 2 by 2 square turned 45° gives
        // about 0.707 + 0.707 = 1.414 each way.
        var e = new Vector2(
            MathF.Abs(_axisX.X) * _half.X + MathF.Abs(_axisY.X) * _half.Y,
            MathF.Abs(_axisX.Y) * _half.X + MathF.Abs(_axisY.Y) * _half.Y);
        return (center - e, center + e);
    }

    /// <summary>The turn and half-size the exact tests use, so the grid can test a circle against a copy of them.</summary>
    internal void GetShape(out Vector2 axisX, out Vector2 half)
    {
        EnsureShape();
        axisX = _axisX;
        half = _half;
    }

    private Vector2 ToLocal(Vector2 world)
    {
        var d = world - WorldCenter;
        return new Vector2(Vector2.Dot(d, _axisX), Vector2.Dot(d, _axisY));
    }

    private Vector2 ToLocalDirection(Vector2 d) => new(Vector2.Dot(d, _axisX), Vector2.Dot(d, _axisY));

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        EnsureShape();
        var p = ToLocal(center);
        // The nearest point of the box; a centre inside clamps to itself, so its distance is 0.
        // Touching counts as overlap.
        var q = Vector2.Clamp(p, -_half, _half);
        return Vector2.DistanceSquared(p, q) <= radius * radius;
    }

    public override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        EnsureShape();
        var o = ToLocal(origin);
        var d = ToLocalDirection(direction);
        var h = _half;
        distance = 0f;
        normal = default;
        if (Inside(o, h))
        {
            normal = -direction;
            return true;
        }
        float tmin = 0f, tmax = maxDistance;
        Vector2 n = default;
        for (int axis = 0; axis < 2; axis++)
        {
            float oa = axis == 0 ? o.X : o.Y, da = axis == 0 ? d.X : d.Y, ha = axis == 0 ? h.X : h.Y;
            if (MathF.Abs(da) < 1e-12f)
            {
                // Parallel to this pair of sides: the ray misses if it starts outside them,
                // otherwise they set no limit, and dividing is avoided.
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            // With half-size 1, a ray from x = 3 heading towards −x gets t1 = 4 and t2 = 2;
            // swapped, it enters at 2 through the +x side, hence sign 1.
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; n = axis == 0 ? new Vector2(sign, 0) : new Vector2(0, sign); }
            if (t2 < tmax) tmax = t2;
            // The ray must be between both pairs of sides at once; this also rejects boxes behind
            // the origin or beyond maxDistance.
            if (tmin > tmax) return false;
        }
        distance = tmin;
        normal = n.X * _axisX + n.Y * _axisY;
        return true;
    }

    internal override bool HoldsRayOrigin(Vector2 origin)
    {
        EnsureShape();
        return Inside(ToLocal(origin), _half);
    }

    // One test for both, so that what is said to hold a ray's origin is exactly what the ray meets at once.
    private static bool Inside(Vector2 local, Vector2 half) => MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;

    public override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D c) return OverlapsCircle(c.WorldCenter, c.WorldRadius);
        if (other is BoxCollider2D b) return BoxesOverlap(this, b);
        return false;
    }

    private static bool BoxesOverlap(BoxCollider2D a, BoxCollider2D b)
    {
        a.EnsureShape();
        b.EnsureShape();
        // Separating axis test over the four edge normals.
        var between = b.WorldCenter - a.WorldCenter;
        return !Separates(a._axisX, a, b, between) && !Separates(a._axisY, a, b, between)
            && !Separates(b._axisX, a, b, between) && !Separates(b._axisY, a, b, between);
    }

    private static bool Separates(Vector2 axis, BoxCollider2D a, BoxCollider2D b, Vector2 between)
    {
        float ra = a._half.X * MathF.Abs(Vector2.Dot(a._axisX, axis)) + a._half.Y * MathF.Abs(Vector2.Dot(a._axisY, axis));
        float rb = b._half.X * MathF.Abs(Vector2.Dot(b._axisX, axis)) + b._half.Y * MathF.Abs(Vector2.Dot(b._axisY, axis));
        // Strictly greater, so boxes that only touch still overlap.
        return MathF.Abs(Vector2.Dot(between, axis)) > ra + rb;
    }
}

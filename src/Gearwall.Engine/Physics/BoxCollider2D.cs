using System.Numerics;

namespace Gearwall.Engine;

/// <summary>A rectangle turned with its object; its size is scaled by the object's scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { _size = value; OnTransformChanged(); } }

    private Vector2 HalfExtents
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(_size.X * s.X), MathF.Abs(_size.Y * s.Y)) * 0.5f;
        }
    }

    private Vector2 ToLocal(Vector2 world) => Mathf.Rotate(world - WorldCenter, -Transform.Rotation);

    public override (Vector2 Min, Vector2 Max) WorldBounds()
    {
        var h = HalfExtents;
        var c = WorldCenter;
        float rot = Transform.Rotation;
        var ax = Mathf.Rotate(new Vector2(h.X, 0), rot);
        var ay = Mathf.Rotate(new Vector2(0, h.Y), rot);
        var e = new Vector2(MathF.Abs(ax.X) + MathF.Abs(ay.X), MathF.Abs(ax.Y) + MathF.Abs(ay.Y));
        return (c - e, c + e);
    }

    public override bool OverlapsCircle(Vector2 center, float radius)
    {
        var p = ToLocal(center);
        var h = HalfExtents;
        var q = Vector2.Clamp(p, -h, h);
        return Vector2.DistanceSquared(p, q) <= radius * radius;
    }

    public override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        float rot = Transform.Rotation;
        var o = ToLocal(origin);
        var d = Mathf.Rotate(direction, -rot);
        var h = HalfExtents;
        distance = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y)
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
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; n = axis == 0 ? new Vector2(sign, 0) : new Vector2(0, sign); }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        distance = tmin;
        normal = Mathf.Rotate(n, rot);
        return true;
    }

    public override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D c) return OverlapsCircle(c.WorldCenter, c.WorldRadius);
        if (other is BoxCollider2D b) return BoxesOverlap(this, b);
        return false;
    }

    private static bool BoxesOverlap(BoxCollider2D a, BoxCollider2D b)
    {
        // Separating axis test over the four edge normals.
        Span<Vector2> axes = stackalloc Vector2[4];
        axes[0] = Mathf.Rotate(Vector2.UnitX, a.Transform.Rotation);
        axes[1] = Mathf.Rotate(Vector2.UnitY, a.Transform.Rotation);
        axes[2] = Mathf.Rotate(Vector2.UnitX, b.Transform.Rotation);
        axes[3] = Mathf.Rotate(Vector2.UnitY, b.Transform.Rotation);
        var ca = a.WorldCenter; var cb = b.WorldCenter;
        var ha = a.HalfExtents; var hb = b.HalfExtents;
        foreach (var axis in axes)
        {
            float ra = ha.X * MathF.Abs(Vector2.Dot(axes[0], axis)) + ha.Y * MathF.Abs(Vector2.Dot(axes[1], axis));
            float rb = hb.X * MathF.Abs(Vector2.Dot(axes[2], axis)) + hb.Y * MathF.Abs(Vector2.Dot(axes[3], axis));
            if (MathF.Abs(Vector2.Dot(cb - ca, axis)) > ra + rb) return false;
        }
        return true;
    }
}

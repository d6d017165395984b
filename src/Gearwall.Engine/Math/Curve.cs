namespace Gearwall.Engine;

/// <summary>One key of a curve: a value at a time with its incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A curve of one variable: cubic Hermite between keys, the end values held outside them.</summary>
public sealed class Curve
{
    private readonly Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"curve keys must be sorted by time (key {i} at {keys[i].Time} comes after {keys[i - 1].Time})");
        }
        _keys = (Keyframe[])keys.Clone();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static Curve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>A straight line between two points, clamped outside them.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        // keys[i-1].Time < t <= keys[i].Time; a t exactly on a key gives that key's value.
        var k0 = keys[i - 1];
        var k1 = keys[i];
        if (t == k1.Time) return k1.Value;
        float dx = k1.Time - k0.Time;
        if (dx == 0f || float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;
        float s = (t - k0.Time) / dx;
        float m0 = k0.OutTangent * dx, m1 = k1.InTangent * dx;
        float s2 = s * s, s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * k0.Value + (s3 - 2 * s2 + s) * m0 + (-2 * s3 + 3 * s2) * k1.Value + (s3 - s2) * m1;
    }
}

/*
 * Checks how a curve is evaluated between, on and outside its keys, and what its constructor
 * accepts. Values between keys are compared with a separate cubic Hermite formula written out
 * here, using three shared keys with uneven spacing and differing tangents. The remaining tests
 * cover curves of one or no key, infinite tangents, unsorted keys and ownership of the key array.
 */
namespace Gearwall.Engine.Tests;

public class CurveTests
{
    private static float Hermite(float t, Keyframe k0, Keyframe k1)
    {
        float dx = k1.Time - k0.Time, s = (t - k0.Time) / dx;
        // Tangents are slopes per unit of time, so they are scaled by the key distance to suit s,
        // which runs from 0 to 1. From A to B, dx is 2, so m0 is 3 and m1 is -4; at t = 2 the
        // result is 6.875.
        float m0 = k0.OutTangent * dx, m1 = k1.InTangent * dx;
        return (2 * s * s * s - 3 * s * s + 1) * k0.Value + (s * s * s - 2 * s * s + s) * m0
            + (-2 * s * s * s + 3 * s * s) * k1.Value + (s * s * s - s * s) * m1;
    }

    private static readonly Keyframe A = new(1f, 2f, 0f, 1.5f);
    private static readonly Keyframe B = new(3f, 10f, -2f, 0.5f);
    private static readonly Keyframe C = new(7f, 4f, 0f, 0f);

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(2.9f)]
    [InlineData(3.1f)]
    [InlineData(5f)]
    public void Between_keys_the_value_is_the_cubic_Hermite_of_the_neighbouring_keys(float t)
    {
        var curve = new Curve(A, B, C);
        float expected = t < 3f ? Hermite(t, A, B) : Hermite(t, B, C);
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(-100f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(3f, 10f)]
    [InlineData(7f, 4f)]
    [InlineData(1e6f, 4f)]
    public void On_and_outside_the_keys_the_key_values_hold(float t, float expected)
    {
        Assert.Equal(expected, new Curve(A, B, C).Evaluate(t));
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(42f)]
    public void One_key_is_a_constant_and_no_key_is_zero(float t)
    {
        Assert.Equal(5f, new Curve(new Keyframe(3f, 5f, 9f, 9f)).Evaluate(t));
        Assert.Equal(0f, new Curve().Evaluate(t));
    }

    [Theory]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void An_infinite_tangent_makes_a_step_that_holds_the_earlier_value(float outOfFirst, float intoSecond)
    {
        // Either tangent being infinite is enough for a step; the later value holds only from its
        // own key on.
        var curve = new Curve(new Keyframe(0f, 1f, 0f, outOfFirst), new Keyframe(1f, 5f, intoSecond, 0f));
        Assert.Equal(1f, curve.Evaluate(0.01f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Keys_out_of_order_are_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new Curve(new Keyframe(2f, 0f), new Keyframe(1f, 0f)));
        Assert.Contains("sorted", e.Message);
    }

    [Fact]
    public void A_curve_keeps_its_own_copy_of_the_keys()
    {
        var keys = new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f) };
        var curve = new Curve(keys);
        // Overwrites the caller's array after construction; a curve that shared it would return
        // 100 below.
        keys[1] = new Keyframe(1f, 100f);
        Assert.Equal(1f, curve.Evaluate(1f));
    }
}

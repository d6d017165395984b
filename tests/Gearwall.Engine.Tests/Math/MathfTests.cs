/*
 * Pins down the edge cases of rounding, stepping towards a target and interpolation. Most
 * comparisons are exact, because callers may test for arrival with plain equality; only the
 * spherical interpolation is given a tolerance. The same inputs are put through the scalar and
 * vector overloads where possible, so that these agree.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class MathfTests
{
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.4999998f, 2)]
    [InlineData(2.5000002f, 3)]
    [InlineData(-0.4f, 0)]
    public void Rounding_goes_to_the_nearest_integer_and_halves_to_even(float v, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(v));
    }

    [Theory]
    [InlineData(0f, 0f, 3f, 4f, 5f)]
    [InlineData(0f, 0f, 3f, 4f, 5.0001f)]
    [InlineData(0.1f, 0.2f, 0.3f, 0.7f, 0.6f)]
    [InlineData(1e4f, 1e4f, 1e4f + 0.3f, 1e4f, 0.3f)]
    [InlineData(2f, 2f, 2f, 2f, 0f)]
    public void Moving_towards_a_point_within_reach_lands_exactly_on_it(float x, float y, float tx, float ty, float maxDelta)
    {
        var target = new Vector2(tx, ty);
        Assert.Equal(target, Mathf.MoveTowards(new Vector2(x, y), target, maxDelta));
        Assert.Equal(new Vector3(target, 0), Mathf.MoveTowards(new Vector3(x, y, 0), new Vector3(target, 0), maxDelta));
        // The scalar form gets its own distance as the step, the limit case where the target is
        // only just within reach.
        Assert.Equal(tx, Mathf.MoveTowards(x, tx, MathF.Abs(tx - x)));
    }

    [Fact]
    public void Moving_towards_a_far_point_goes_exactly_the_step_and_never_past_it()
    {
        var p = Mathf.MoveTowards(Vector2.Zero, new Vector2(30, 40), 5f);
        // The distance is 50, so a step of 5 covers a tenth of each component.
        Assert.Equal(new Vector2(3, 4), p);
        var q = Vector3.Zero;
        // The target is about 1.414 away, so the sixth step of 0.25 arrives and the seventh must
        // stay there.
        for (int i = 0; i < 7; i++) q = Mathf.MoveTowards(q, new Vector3(1, 1, 0), 0.25f);
        Assert.Equal(new Vector3(1, 1, 0), q);
        Assert.Equal(2.5f, Mathf.MoveTowards(2f, 10f, 0.5f));
        Assert.Equal(1.5f, Mathf.MoveTowards(2f, -10f, 0.5f));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    public void Interpolation_clamps_its_factor(float t, float expected)
    {
        Assert.Equal(expected, Mathf.Lerp(0f, 10f, t));
        Assert.Equal(new Vector3(expected, 0, 0), Mathf.Lerp(Vector3.Zero, new Vector3(10, 0, 0), t));
        var turned = Mathf.Slerp(Vector3.UnitX, Vector3.UnitY, t);
        // The quarter turn spans 90 degrees, so an expected 2.5 out of 10 becomes 22.5 degrees.
        Assert.Equal(expected * 9f, MathF.Atan2(turned.Y, turned.X) * Mathf.Rad2Deg, 3);
        Assert.Equal(1f, turned.Length(), 5);
    }
}

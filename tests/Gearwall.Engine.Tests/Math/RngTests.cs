/*
 * Checks the bounds and repeatability of the random generator. Each test draws many values from a
 * fixed seed, so a failure repeats on the next run. Integer ranges leave out their max, while
 * float ranges may return either end.
 */
namespace Gearwall.Engine.Tests;

public class RngTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void An_integer_range_never_gives_its_max_and_reaches_every_other_value(int min, int max)
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = rng.Range(min, max);
            // InRange includes both ends, hence max - 1; for -2 and 2 the allowed values are -2,
            // -1, 0 and 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void An_empty_integer_range_gives_min(int min, int max)
    {
        var rng = new Rng(7);
        for (int i = 0; i < 10; i++) Assert.Equal(min, rng.Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 3f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(1e-6f, 2e-6f)]
    public void A_float_range_stays_within_both_ends(float min, float max)
    {
        var rng = new Rng(11);
        for (int i = 0; i < 5000; i++) Assert.InRange(rng.Range(min, max), min, max);
        Assert.Equal(2.5f, new Rng(1).Range(2.5f, 2.5f));
    }

    [Fact]
    public void Points_inside_the_unit_sphere_have_length_at_most_one()
    {
        var rng = new Rng(3);
        float longest = 0f;
        for (int i = 0; i < 5000; i++)
        {
            float length = rng.InsideUnitSphere().Length();
            Assert.True(length <= 1f, $"length {length}");
            longest = MathF.Max(longest, length);
            Assert.True(rng.InsideUnitCircle().Length() <= 1f);
        }
        // Without this, a generator that returned only very short vectors would pass.
        Assert.True(longest > 0.9f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new Rng(99);
        var b = new Rng(99);
        for (int i = 0; i < 100; i++)
        {
            // Integer and float draws alternate, so both kinds must advance the two generators in
            // step.
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
    }
}

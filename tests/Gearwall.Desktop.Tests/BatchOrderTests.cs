/*
 * Checks the drawing order that BatchOrder.Arrange works out from one texture number and one box
 * per picture. Order holds indices into those arrays, first drawn first. The random theory tests
 * the general rules: nothing lost or repeated, overlapping pairs kept in sequence, and no more
 * texture changes than the input order had. The two facts pin exact orders for small inputs laid
 * out by hand.
 */
using System.Numerics;
using Gearwall.Desktop.Rendering;

namespace Gearwall.Desktop.Tests;

public class BatchOrderTests
{
    /// <summary>
    /// X and Y are the lower corner, Z and W the upper one. The comparisons are inclusive, so boxes
    /// that merely share an edge must keep their order too.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) => a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W;

    /// <summary>
    /// Counts runs of one texture, the first entry starting a run: textures 1, 2, 1 in order 0, 1,
    /// 2 give 3, in order 0, 2, 1 give 2.
    /// </summary>
    private static int Changes(ReadOnlySpan<uint> textures, ReadOnlySpan<int> order)
    {
        int changes = 0;
        for (int i = 0; i < order.Length; i++)
            if (i == 0 || textures[order[i]] != textures[order[i - 1]]) changes++;
        return changes;
    }

    [Theory]
    // Sparse, dense, and one huge box under everything.
    [InlineData(1, 400, 6, 100f, 2f)]
    [InlineData(2, 400, 6, 10f, 3f)]
    [InlineData(3, 1000, 17, 30f, 1.5f)]
    [InlineData(4, 50, 2, 5f, 50f)]
    public void Every_pair_that_may_overlap_keeps_its_order_and_textures_come_together(int seed, int count, int kinds, float field, float size)
    {
        var random = new Random(seed);
        var textures = new uint[count];
        var boxes = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            textures[i] = (uint)random.Next(1, kinds + 1);
            float x = random.NextSingle() * field, y = random.NextSingle() * field, w = random.NextSingle() * size, h = random.NextSingle() * size;
            boxes[i] = new Vector4(x, y, x + w, y + h);
        }
        var batches = new BatchOrder();
        batches.Arrange(textures, boxes);
        var order = batches.Order.ToArray();

        Assert.Equal(Enumerable.Range(0, count), order.Order());
        // Inverts the order, so place[i] tells when picture i is drawn and any pair can be
        // compared directly.
        var place = new int[count];
        for (int i = 0; i < count; i++) place[order[i]] = i;
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
                if (Overlap(boxes[i], boxes[j])) Assert.True(place[i] < place[j], $"{i} and {j} overlap and swapped");
        Assert.True(Changes(textures, order) <= Changes(textures, Enumerable.Range(0, count).ToArray()));
    }

    [Fact]
    public void Apart_pictures_of_alternating_textures_become_one_call_per_texture()
    {
        var textures = new uint[] { 1, 2, 1, 2, 1, 2 };
        // Boxes one unit wide stand ten units apart, so nothing overlaps and six texture runs can
        // shrink to two.
        var boxes = Enumerable.Range(0, 6).Select(i => new Vector4(i * 10f, 0f, i * 10f + 1f, 1f)).ToArray();
        var batches = new BatchOrder();
        batches.Arrange(textures, boxes);
        Assert.Equal(new[] { 0, 2, 4, 1, 3, 5 }, batches.Order.ToArray());
    }

    [Fact]
    public void A_stack_in_one_place_stays_as_it_was_and_a_box_that_is_not_finite_covers_everything()
    {
        // The last picture lies far from the finite boxes and could join the earlier texture 2;
        // only the NaN box before it holds it in place.
        var textures = new uint[] { 1, 2, 1, 3, 2 };
        var boxes = new[]
        {
            new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1), new Vector4(0, 0, 1, 1),
            new Vector4(float.NaN, 0, 1, 1), new Vector4(50, 50, 51, 51),
        };
        var batches = new BatchOrder();
        batches.Arrange(textures, boxes);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, batches.Order.ToArray());
    }
}

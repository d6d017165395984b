/*
 * Checks how a world position maps to a tile cell, mostly around zero and on cell edges, and which
 * cell sizes are refused.
 */
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class TileGridTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 0, 0)]
    [InlineData(1f, -0.5f, 0.5f, -1, 0)]
    [InlineData(1f, -1f, -1.0001f, -1, -2)]
    [InlineData(1f, 1.999f, -0.0001f, 1, -1)]
    [InlineData(2f, -0.1f, 3.9f, -1, 1)]
    [InlineData(2f, -2f, -2.01f, -1, -2)]
    [InlineData(0.5f, -0.25f, 0.75f, -1, 1)]
    public void A_cell_is_the_floor_of_position_over_cell_size(float size, float x, float y, int cx, int cy)
    {
        // Rounding is down, not towards zero: -0.5 gives -1, and -2.01 with size 2 gives -2. The z
        // of 7 must have no effect.
        Assert.Equal((cx, cy), new TileGrid(size).WorldToCell(new Vector3(x, y, 7f)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_cell_size_must_be_positive(float size)
    {
        // NaN fails every comparison, so a plain "size <= 0" check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TileGrid(size));
    }
}

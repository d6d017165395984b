using Gearwall.Desktop.Rendering;

namespace Gearwall.Desktop.Tests;

public class SheetLayerTests
{
    /// <summary>A picture whose every texel says where it is: red is x, green y, blue the level's side.</summary>
    private static MipChain Numbered(int side)
    {
        var image = new RasterImage(side, side, 1f);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int o = (y * side + x) * 4;
                (image.Rgba[o], image.Rgba[o + 1], image.Rgba[o + 2], image.Rgba[o + 3]) = ((byte)(x * 7), (byte)(y * 11), (byte)side, 255);
            }
        return MipChain.Build(image);
    }

    private static (int Offset, int Side)[] Levels(int side, int count)
    {
        var levels = new (int, int)[count];
        for (int l = 0, offset = 0, s = side; l < count; l++, s = Math.Max(1, s / 2))
        {
            levels[l] = (offset, s);
            offset += s * s * 4;
        }
        return levels;
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 16)]
    [InlineData(6, 12)]
    [InlineData(3, 12)]
    public void Each_sheet_level_holds_the_same_level_of_the_picture_and_repeats_its_last_row_and_column_beyond_it(int side, int sheetSide)
    {
        var picture = Numbered(side);
        var layer = new byte[SheetLayer.Bytes(sheetSide)];
        SheetLayer.Build(picture, sheetSide, layer);

        int sheetLevels = MipChain.LevelCount(sheetSide, sheetSide);
        var own = Levels(side, picture.Levels);
        var sheet = Levels(sheetSide, sheetLevels);
        Assert.Equal(layer.Length, sheet[^1].Offset + 4);
        for (int l = 0; l < sheetLevels; l++)
        {
            // Past the picture's own levels, its last one (a single texel) stands for it.
            var (from, s) = own[Math.Min(l, own.Length - 1)];
            var (to, t) = sheet[l];
            for (int y = 0; y < t; y++)
                for (int x = 0; x < t; x++)
                {
                    int expected = from + (Math.Min(y, s - 1) * s + Math.Min(x, s - 1)) * 4;
                    int actual = to + (y * t + x) * 4;
                    Assert.True(picture.Data.AsSpan(expected, 4).SequenceEqual(layer.AsSpan(actual, 4)), $"level {l}, texel ({x}, {y})");
                }
        }
    }

    [Theory]
    [InlineData(32, 128, true)]
    [InlineData(48, 96, true)]
    [InlineData(64, 64, true)]
    // Sheets only take pictures that scale to them by a power of two: anything else would sample differently.
    [InlineData(48, 128, false)]
    [InlineData(32, 96, false)]
    [InlineData(128, 64, false)]
    // Halving rounds down: 40 → 20 → 10 → 5 → 2 does not keep step with 80 → … → 5.
    [InlineData(40, 80, false)]
    [InlineData(3, 12, true)]
    public void A_picture_fits_a_sheet_only_a_power_of_two_times_its_size(int side, int sheetSide, bool fits)
    {
        Assert.Equal(fits, SheetLayer.Fits(side, sheetSide));
        var layer = new byte[SheetLayer.Bytes(Math.Max(side, sheetSide))];
        if (fits) SheetLayer.Build(Numbered(side), sheetSide, layer);
        else Assert.Throws<ArgumentException>(() => SheetLayer.Build(Numbered(side), sheetSide, layer));
    }

    [Theory]
    // Every power-of-two size shares the largest sheet; 48 and 96 share theirs; a size that cannot share keeps its own.
    [InlineData(16, 128)]
    [InlineData(64, 128)]
    [InlineData(128, 128)]
    [InlineData(48, 96)]
    [InlineData(96, 96)]
    [InlineData(3, 96)]
    [InlineData(40, 40)]
    [InlineData(5, 5)]
    public void Sizes_share_a_sheet_as_far_as_they_sample_exactly_from_it(int side, int sheetSide)
    {
        Assert.Equal(sheetSide, SpriteSheets.SheetSide(side));
        Assert.True(SheetLayer.Fits(side, sheetSide));
    }
}

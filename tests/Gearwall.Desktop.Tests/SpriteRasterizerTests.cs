/*
 * Rasterises small sprites of one layer and probes chosen pixels: covered inside the shape, clear
 * outside it, partly covered along its edge. Draw wraps a layer in a full description, and Alpha
 * reads the result by fractions of its width and height, so a probe does not depend on the pixel
 * count. The tests share no state, and the placeholder test calls the rasteriser directly.
 */
using Gearwall.Desktop.Rendering;
using Gearwall.Engine;

namespace Gearwall.Desktop.Tests;

public class SpriteRasterizerTests
{
    /// <summary>
    /// The red glow colour shows only when a test passes a glow above zero.
    /// </summary>
    private static RasterImage Draw(SpriteLayer layer, float glow = 0f, int size = 64) =>
        SpriteRasterizer.Rasterize(new SpriteDescription { Id = "t", PixelSize = size, Layers = [layer], Glow = glow, GlowColor = Color.Red });

    /// <summary>
    /// Takes u from the left and v from the top, both 0 to 1. The product is cut to a whole pixel,
    /// so 0.5 of 64 is 32, and the clamp keeps 1.0 on the last pixel instead of one past it.
    /// </summary>
    private static byte Alpha(RasterImage image, float u, float v) =>
        image.Pixel(Math.Clamp((int)(u * image.Width), 0, image.Width - 1), Math.Clamp((int)(v * image.Height), 0, image.Height - 1)).A;

    [Fact]
    public void A_filled_circle_covers_its_centre_not_its_corner_and_is_soft_only_at_the_edge()
    {
        var image = Draw(new SpriteLayer { Shape = SpriteShape.Circle, Fill = Color.Green });
        Assert.Equal((0, 255, 0, 255), (image.Pixel(32, 32).R, image.Pixel(32, 32).G, image.Pixel(32, 32).B, image.Pixel(32, 32).A));
        Assert.Equal(0, image.Pixel(0, 0).A);
        Assert.Equal(0, image.Pixel(63, 63).A);
        // Across the edge on the middle row, coverage falls from full to none within about two pixels.
        int partial = 0;
        for (int x = 0; x < 8; x++)
        {
            byte a = image.Pixel(x, 32).A;
            if (a is > 0 and < 255) partial++;
        }
        // None would mean a hard, jagged edge; more than two would mean a blurred one.
        Assert.InRange(partial, 1, 2);
    }

    [Theory]
    // Row 0 is the top: a shape above the centre covers the upper half.
    [InlineData(SpriteShape.Box, 0f, 0f, 0.3f, 0.5f, 0.2f, 0.5f, 0.8f)]
    // A triangle points up; turned a quarter counter-clockwise it points left.
    [InlineData(SpriteShape.Triangle, 0f, 0f, 0f, 0.2f, 0.85f, 0.2f, 0.2f)]
    [InlineData(SpriteShape.Triangle, 90f, 0f, 0f, 0.85f, 0.2f, 0.15f, 0.2f)]
    [InlineData(SpriteShape.Triangle, -90f, 0f, 0f, 0.15f, 0.2f, 0.85f, 0.2f)]
    public void Shapes_land_where_their_position_and_rotation_say(SpriteShape shape, float rotation, float x, float y,
        float coveredU, float coveredV, float clearU, float clearV)
    {
        // The box is made wide and low instead, so its place shows. With y = 0.3 its centre moves
        // up to v = 0.2 and it spans 0.05 to 0.35, covering the probe at 0.2 and leaving 0.8
        // clear.
        var full = new SpriteLayer { Shape = shape, X = x, Y = y, Rotation = rotation, Width = 0.9f, Height = 0.9f, Fill = Color.White };
        var image = shape == SpriteShape.Box ? Draw(full with { Width = 0.8f, Height = 0.3f }) : Draw(full);
        Assert.Equal(255, Alpha(image, coveredU, coveredV));
        Assert.Equal(0, Alpha(image, clearU, clearV));
    }

    [Fact]
    public void Outline_rings_the_fill_and_a_ring_is_hollow()
    {
        var image = Draw(new SpriteLayer { Shape = SpriteShape.Box, Width = 0.8f, Height = 0.8f, Fill = Color.Black, Outline = Color.White, OutlineWidth = 0.1f });
        // A centred box 0.8 high begins at 0.1 from the top; (int)(0.13f * 64) is row 8, just
        // inside it and within the outline.
        var edge = image.Pixel(32, (int)(0.13f * 64));
        var middle = image.Pixel(32, 32);
        Assert.Equal((255, 255), (edge.R, edge.A));
        Assert.Equal((0, 255), (middle.R, middle.A));

        var ring = Draw(new SpriteLayer { Shape = SpriteShape.Ring, Inner = 0.5f, Fill = Color.White });
        Assert.Equal(0, ring.Pixel(32, 32).A);
        Assert.Equal(255, Alpha(ring, 0.5f, 0.15f));
    }

    [Fact]
    public void Glow_makes_room_around_the_box_and_fades_outwards()
    {
        var plain = Draw(new SpriteLayer { Shape = SpriteShape.Circle, Width = 1f, Height = 1f, Fill = Color.White });
        var glowing = Draw(new SpriteLayer { Shape = SpriteShape.Circle, Width = 1f, Height = 1f, Fill = Color.White }, glow: 1f);
        Assert.Equal(1f, plain.Extent);
        // Extent is the picture's side measured in sprite boxes; the margin counts twice because
        // glow needs room on both sides.
        Assert.Equal(1f + 2f * SpriteRasterizer.GlowMargin, glowing.Extent);
        // Just outside the circle the halo shows in the glow colour, weaker further out, gone at the corner.
        float edge = 0.5f + 0.5f / glowing.Extent;
        byte near = Alpha(glowing, edge + 0.02f, 0.5f);
        byte far = Alpha(glowing, edge + 0.12f, 0.5f);
        Assert.True(near > far && far > 0, $"near {near}, far {far}");
        // Full red at a point where the halo is already fading shows that the fade is carried by
        // alpha and not by a darker colour.
        Assert.Equal(255, glowing.Pixel((int)((edge + 0.02f) * glowing.Width), glowing.Height / 2).R);
        Assert.Equal(0, glowing.Pixel(0, 0).A);
    }

    [Fact]
    public void Placeholder_is_opaque_magenta_checker()
    {
        var image = SpriteRasterizer.Placeholder(32);
        Assert.Equal((255, 0, 255, 255), (image.Pixel(0, 0).R, image.Pixel(0, 0).G, image.Pixel(0, 0).B, image.Pixel(0, 0).A));
        // Eight pixels to the right must fall in a square of the other colour, or the placeholder
        // would be plain magenta.
        Assert.NotEqual(image.Pixel(0, 0).R, image.Pixel(8, 0).R);
    }
}

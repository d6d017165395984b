/*
 * Describes in code the sprites that the sandbox scene draws, so it needs no image files. Shapes
 * and Extras are lazy iterators: they build a description only as a caller walks them, and
 * RegisterAll is what walks both and puts the results in a SpriteLibrary. The link to the drawing
 * code is the id string alone, such as "sample/turret", so an id changed here must change in
 * SandboxScene too. The palette is shared with the sandbox's panel and lines.
 */
using Gearwall.Engine;

namespace Gearwall.Desktop.Scenes;

/// <summary>A few sprites of every shape, for the sandbox and the render benchmark.</summary>
public static class SampleSprites
{
    /// <summary>
    /// SandboxPanel and SandboxScene also use these colours, so a change here recolours widgets,
    /// the wave, the beam and the fountain as well as the sprites.
    /// </summary>
    public static readonly Color Cyan = Color.FromHex("#38e8ff");
    public static readonly Color Magenta = Color.FromHex("#ff3fb4");
    public static readonly Color Lime = Color.FromHex("#9dff3a");
    public static readonly Color Amber = Color.FromHex("#ffb53a");
    public static readonly Color Violet = Color.FromHex("#a77bff");
    public static readonly Color Ink = Color.FromHex("#0b1020");

    /// <summary>One sprite per shape, ids "sample/" + the shape's name in lower case.</summary>
    public static IEnumerable<SpriteDescription> Shapes()
    {
        var colors = new[] { Cyan, Magenta, Lime, Amber, Violet };
        int i = 0;
        // Walking the enum gives a new SpriteShape value its sample without a change here.
        foreach (var shape in Enum.GetValues<SpriteShape>())
        {
            // The index wraps round the palette: shapes 0 to 4 take Cyan to Violet, and shape 5
            // gives 5 % 5 = 0, Cyan again.
            var c = colors[i++ % colors.Length];
            yield return new SpriteDescription
            {
                Id = "sample/" + shape.ToString().ToLowerInvariant(),
                PixelSize = 96,
                Glow = 0.7f,
                GlowColor = c,
                Layers =
                [
                    new SpriteLayer
                    {
                        // A capsule as tall as it is wide would look like a circle, so its height
                        // is half its width. The fill is 35% of the way from Ink to the shape's
                        // colour, which keeps it darker than its outline.
                        Shape = shape, Width = 0.9f, Height = shape == SpriteShape.Capsule ? 0.45f : 0.9f,
                        Fill = Color.Lerp(Ink, c, 0.35f), Outline = c, OutlineWidth = 0.06f, Sides = shape == SpriteShape.Star ? 5 : 6,
                        Inner = shape == SpriteShape.RoundedBox ? 0.35f : 0.5f,
                    },
                ],
            };
        }
    }

    /// <summary>A turret: a base plate with a barrel pointing up its local +y, and a pointer arrow.</summary>
    public static IEnumerable<SpriteDescription> Extras()
    {
        // The barrel is moved off the centre along y, so a turning turret visibly has a heading.
        yield return new SpriteDescription
        {
            Id = "sample/turret",
            PixelSize = 128,
            Glow = 0.5f,
            GlowColor = Cyan,
            Layers =
            [
                new SpriteLayer { Shape = SpriteShape.Polygon, Sides = 8, Width = 0.8f, Height = 0.8f, Fill = Color.FromHex("#14243a"), Outline = Cyan, OutlineWidth = 0.05f },
                new SpriteLayer { Shape = SpriteShape.Box, Y = 0.22f, Width = 0.16f, Height = 0.5f, Fill = Cyan },
                new SpriteLayer { Shape = SpriteShape.Circle, Width = 0.36f, Height = 0.36f, Fill = Color.FromHex("#0e1a2b"), Outline = Cyan, OutlineWidth = 0.04f },
            ],
        };
        // The shaft sits below the centre and the head above it, so the arrow points up at
        // rotation 0 and shows which way a rotation turns.
        yield return new SpriteDescription
        {
            Id = "sample/arrow",
            PixelSize = 64,
            Layers =
            [
                new SpriteLayer { Shape = SpriteShape.Box, Y = -0.15f, Width = 0.2f, Height = 0.5f, Fill = Amber },
                new SpriteLayer { Shape = SpriteShape.Triangle, Y = 0.22f, Width = 0.6f, Height = 0.45f, Fill = Amber },
            ],
        };
        // Tiles along a beam: a bright diamond in a clear box, so the scroll shows.
        yield return new SpriteDescription
        {
            Id = "sample/beam",
            PixelSize = 32,
            Layers = [new SpriteLayer { Shape = SpriteShape.Diamond, Width = 0.8f, Height = 0.8f, Fill = Color.White }],
        };
        yield return new SpriteDescription
        {
            Id = "sample/spark",
            PixelSize = 32,
            Glow = 1f,
            GlowColor = Color.White,
            Layers = [new SpriteLayer { Shape = SpriteShape.Star, Sides = 4, Inner = 0.3f, Width = 0.6f, Height = 0.6f, Fill = Color.White }],
        };
    }

    public static void RegisterAll(SpriteLibrary library)
    {
        foreach (var s in Shapes()) library.Register(s);
        foreach (var s in Extras()) library.Register(s);
    }
}

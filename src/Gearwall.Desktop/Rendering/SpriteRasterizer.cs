/*
 * Turns a layered sprite description into RGBA pixels, and also draws two fixed pictures, a
 * checker and a soft dot. Rasterize builds one ShapeField per layer, then asks each of them at
 * each pixel for a signed distance, which Coverage turns into opacity and Over blends into a
 * running premultiplied colour. That colour is divided by its alpha at the end, so the stored
 * bytes are straight alpha. No state is kept between calls. SpriteKey.Of hashes the description's
 * values read here, so a newly read one must be added there too, or differing sprites would share
 * a key.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Gearwall.Engine;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="SpriteDescription"/> on the CPU. Each shape is a signed distance field, so a pixel's coverage
/// comes straight from its distance to the edge (crisp, anti-aliased edges at any size); layers are composited back
/// to front over a soft halo grown from the union of all shapes.
/// </summary>
public static class SpriteRasterizer
{
    /// <summary>Room left on each side of the sprite box for the glow, as a share of the box.</summary>
    public const float GlowMargin = 0.25f;

    /// <summary>
    /// SpriteCache.Parse rejects a whole file over one side above its own limit, also 1024, so
    /// raising this limit means raising that one too.
    /// </summary>
    private const int MaxPixels = 1024;

    /// <summary>The side in pixels of the picture a description draws.</summary>
    public static int SideOf(SpriteDescription sprite) => Math.Clamp(sprite.PixelSize, 4, MaxPixels);

    // Hot loops at start-up, when the runtime would otherwise keep them at its quick first tier for a while.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RasterImage Rasterize(SpriteDescription sprite)
    {
        int size = SideOf(sprite);
        bool glow = sprite.Glow > 0f;
        // The picture's width in sprite boxes: with glow 1 + 2 * 0.25 = 1.5, so in a 96 pixel
        // picture the box itself takes the middle 64 pixels.
        float extent = glow ? 1f + 2f * GlowMargin : 1f;
        var image = new RasterImage(size, size, extent);
        var shapes = new ShapeField[sprite.Layers.Count];
        for (int i = 0; i < shapes.Length; i++) shapes[i] = new ShapeField(sprite.Layers[i]);

        // One pixel's width in sprite space, the unit of the distances, so that edges fade over
        // one pixel whatever the size.
        float pixel = extent / size;
        float glowRadius = GlowMargin * 0.7f;
        var glowColor = sprite.GlowColor;
        for (int y = 0; y < size; y++)
        {
            // Row 0 is the top of the picture: +y in sprite space.
            float sy = (0.5f - (y + 0.5f) / size) * extent;
            for (int x = 0; x < size; x++)
            {
                float sx = ((x + 0.5f) / size - 0.5f) * extent;
                var p = new Vector2(sx, sy);
                // Premultiplied accumulation.
                float r = 0, g = 0, b = 0, a = 0;
                // Tracks the closest shape for the colour of transparent pixels; with no layers
                // the glow colour or white stays.
                float nearest = float.MaxValue;
                Color edge = glow ? glowColor : Color.White;
                if (glow)
                {
                    float union = float.MaxValue;
                    foreach (var s in shapes) union = MathF.Min(union, s.Distance(p));
                    // With no layers, or only shapes without area, there is nothing to grow a halo
                    // from.
                    if (union < float.MaxValue)
                    {
                        // Distances inside a shape count as zero, so the halo is at full strength
                        // beneath the layers and shows through translucent ones. Outside it falls
                        // off as a Gaussian: at glowRadius (0.175) exp(-2.2) leaves about 11%, and
                        // at the margin's edge (0.25) about 1%, so the picture's border shows no
                        // visible cut.
                        float d = MathF.Max(union, 0f) / glowRadius;
                        float ga = Math.Clamp(sprite.Glow, 0f, 1f) * glowColor.A * MathF.Exp(-d * d * 2.2f) * 0.85f;
                        Over(ref r, ref g, ref b, ref a, glowColor, ga);
                    }
                }
                foreach (var s in shapes)
                {
                    float d = s.Distance(p);
                    var layer = s.Layer;
                    // Runs before the coverage test below, since the pixels that need this colour
                    // are those no shape covers. On equal distances the earlier layer wins.
                    if (d < nearest)
                    {
                        nearest = d;
                        edge = layer.OutlineWidth > 0f && layer.Outline.A > 0f ? layer.Outline : layer.Fill;
                    }
                    float shape = Coverage(d, pixel);
                    if (shape <= 0f) continue;
                    float ow = layer.OutlineWidth > 0f && layer.Outline.A > 0f ? layer.OutlineWidth : 0f;
                    // Adding the outline's width shrinks the shape, so the outline lies within the
                    // edge and never enlarges the sprite. With pixel 0.02 and ow 0.04, a distance
                    // of -0.02 gives fill 0 and outline 1, -0.04 gives half of each, and -0.06
                    // gives fill only.
                    float fill = ow > 0f ? Coverage(d + ow, pixel) : shape;
                    Over(ref r, ref g, ref b, ref a, layer.Fill, fill * layer.Fill.A);
                    if (ow > 0f) Over(ref r, ref g, ref b, ref a, layer.Outline, MathF.Max(0f, shape - fill) * layer.Outline.A);
                }
                int o = (y * size + x) * 4;
                // Keeps the division below away from zero; an alpha this small would round to a
                // zero byte anyway.
                if (a > 1e-4f)
                {
                    image.Rgba[o] = ToByte(r / a);
                    image.Rgba[o + 1] = ToByte(g / a);
                    image.Rgba[o + 2] = ToByte(b / a);
                    image.Rgba[o + 3] = ToByte(a);
                }
                else
                {
                    // Transparent pixels carry the nearest edge's colour so filtering never bleeds a dark fringe.
                    image.Rgba[o] = ToByte(edge.R);
                    image.Rgba[o + 1] = ToByte(edge.G);
                    image.Rgba[o + 2] = ToByte(edge.B);
                    image.Rgba[o + 3] = 0;
                }
            }
        }
        return image;
    }

    /// <summary>The picture drawn for a sprite id nobody described: a magenta and black checker, impossible to miss.</summary>
    public static RasterImage Placeholder(int size = 32)
    {
        var image = new RasterImage(size, size, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Integer division cuts each axis into four cells: at size 32, x = 7 gives 0 and x
                // = 8 gives 1, so the colour flips every 8 pixels.
                bool magenta = ((x * 4 / size) + (y * 4 / size)) % 2 == 0;
                int o = (y * size + x) * 4;
                image.Rgba[o] = magenta ? (byte)255 : (byte)20;
                image.Rgba[o + 1] = 0;
                image.Rgba[o + 2] = magenta ? (byte)255 : (byte)20;
                image.Rgba[o + 3] = 255;
            }
        return image;
    }

    /// <summary>A round soft dot for particles: bright core, fading edge.</summary>
    public static RasterImage SoftDot(int size = 32)
    {
        var image = new RasterImage(size, size, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
                // Scaled so that 1 is reached at the middle of each side; the corners lie beyond
                // it and the clamp makes them transparent.
                float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
                float a = Math.Clamp(1f - d, 0f, 1f);
                int o = (y * size + x) * 4;
                image.Rgba[o] = image.Rgba[o + 1] = image.Rgba[o + 2] = 255;
                // Smoothstep of the linear falloff, flat at both ends, so neither the centre nor
                // the rim shows a crease. The colour stays white even where alpha is 0, so
                // filtering does not darken the rim.
                image.Rgba[o + 3] = ToByte(a * a * (3 - 2 * a));
            }
        return image;
    }

    /// <summary>
    /// Half covered exactly on the edge, full from half a pixel inside, none from half a pixel
    /// outside.
    /// </summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    /// <summary>
    /// Puts a straight colour over the premultiplied sum. Call order is therefore layer order: an
    /// alpha of 1 wipes out what came before.
    /// </summary>
    private static void Over(ref float r, ref float g, ref float b, ref float a, Color c, float alpha)
    {
        if (alpha <= 0f) return;
        float k = 1f - alpha;
        r = c.R * alpha + r * k;
        g = c.G * alpha + g * k;
        b = c.B * alpha + b * k;
        a = alpha + a * k;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>One layer's shape as a distance function in sprite space (negative inside).</summary>
    private sealed class ShapeField
    {
        private readonly Vector2 _center;
        private readonly float _cos, _sin;
        private readonly Vector2 _half;
        /// <summary>
        /// Corners in the layer's own frame, computed once because Distance runs for each pixel;
        /// null for shapes measured by formula.
        /// </summary>
        private readonly Vector2[]? _polygon;

        public ShapeField(SpriteLayer layer)
        {
            Layer = layer;
            _center = new Vector2(layer.X, layer.Y);
            // Negated because Distance turns the point rather than the shape. At 90 degrees a
            // point straight above the centre lands on the layer's +x axis, so positive angles
            // turn the shape counterclockwise with y up.
            float rad = -layer.Rotation * MathF.PI / 180f;
            _cos = MathF.Cos(rad);
            _sin = MathF.Sin(rad);
            _half = new Vector2(MathF.Abs(layer.Width), MathF.Abs(layer.Height)) * 0.5f;
            _polygon = layer.Shape switch
            {
                SpriteShape.Triangle => [new(0, _half.Y), new(-_half.X, -_half.Y), new(_half.X, -_half.Y)],
                SpriteShape.Diamond => [new(0, _half.Y), new(-_half.X, 0), new(0, -_half.Y), new(_half.X, 0)],
                SpriteShape.Polygon => Regular(Math.Max(3, layer.Sides), _half, 1f),
                SpriteShape.Star => Star(Math.Max(2, layer.Sides), _half, Math.Clamp(layer.Inner, 0.05f, 1f)),
                _ => null,
            };
        }

        public SpriteLayer Layer { get; }

        /// <summary>
        /// Signed distance from a sprite-space point to this layer's edge. The default case relies
        /// on the constructor having made corners, so a new shape needs either a case here or
        /// corners there.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Distance(Vector2 p)
        {
            var d = p - _center;
            // Into the layer's own frame: undo its rotation.
            var q = new Vector2(d.X * _cos - d.Y * _sin, d.X * _sin + d.Y * _cos);
            switch (Layer.Shape)
            {
                case SpriteShape.Circle: return Ellipse(q, _half);
                case SpriteShape.Box: return Box(q, _half, 0f);
                case SpriteShape.RoundedBox: return Box(q, _half, Math.Clamp(Layer.Inner, 0f, 1f) * MathF.Min(_half.X, _half.Y));
                case SpriteShape.Ring:
                {
                    float outer = Ellipse(q, _half);
                    float inner = Ellipse(q, _half * Math.Clamp(Layer.Inner, 0f, 0.99f));
                    // Inside the outer ellipse and outside the inner one. An Inner of 0 makes the
                    // inner distance float.MaxValue, which leaves a full disc.
                    return MathF.Max(outer, -inner);
                }
                case SpriteShape.Capsule:
                {
                    float r = MathF.Min(_half.X, _half.Y);
                    // The capsule is all points within r of a segment along the longer axis: half
                    // sizes 0.5 and 0.2 give a segment from -0.3 to 0.3 with r 0.2. Equal halves
                    // shrink it to a point, which makes a circle.
                    var a = _half.X >= _half.Y ? new Vector2(_half.X - r, 0) : new Vector2(0, _half.Y - r);
                    var c = Vector2.Clamp(q, -a, a);
                    return Vector2.Distance(q, c) - r;
                }
                case SpriteShape.Cross:
                {
                    float arm = MathF.Min(_half.X, _half.Y) * Math.Clamp(Layer.Inner, 0.05f, 1f) * 0.7f;
                    return MathF.Min(Box(q, new Vector2(_half.X, arm), 0f), Box(q, new Vector2(arm, _half.Y), 0f));
                }
                default: return Polygon(q, _polygon!);
            }
        }

        private static float Ellipse(Vector2 p, Vector2 r)
        {
            // Avoids dividing by zero; so large a distance has no coverage and is never the
            // nearest.
            if (r.X <= 0f || r.Y <= 0f) return float.MaxValue;
            // Distance on the unit circle scaled back by the smaller radius: exact for circles, close for ellipses.
            float k = new Vector2(p.X / r.X, p.Y / r.Y).Length();
            return (k - 1f) * MathF.Min(r.X, r.Y);
        }

        private static float Box(Vector2 p, Vector2 half, float radius)
        {
            // Folds the point into one quadrant and measures from a box smaller by the radius,
            // which is subtracted again at the end to round the corners. With half (0.5, 0.3) and
            // radius 0, the point (0.8, 0.7) gives (0.3, 0.4) and so 0.5, while the centre gives
            // -0.3.
            var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
            var outside = Vector2.Max(q, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        private static Vector2[] Regular(int sides, Vector2 half, float scale)
        {
            var v = new Vector2[sides];
            for (int i = 0; i < sides; i++)
            {
                // Starts at the top and goes counterclockwise, on the ellipse that fits the
                // layer's box.
                float a = MathF.PI / 2f + i * MathF.Tau / sides;
                v[i] = new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y) * scale;
            }
            return v;
        }

        private static Vector2[] Star(int points, Vector2 half, float inner)
        {
            var v = new Vector2[points * 2];
            for (int i = 0; i < v.Length; i++)
            {
                float a = MathF.PI / 2f + i * MathF.PI / points;
                // Even corners are tips and odd ones notches. Five points make ten corners 36
                // degrees apart, and the even count keeps them alternating where the outline
                // closes.
                float k = i % 2 == 0 ? 1f : inner;
                v[i] = new Vector2(MathF.Cos(a) * half.X * k, MathF.Sin(a) * half.Y * k);
            }
            return v;
        }

        /// <summary>Exact signed distance to a simple polygon (winding test for the sign).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static float Polygon(Vector2 p, Vector2[] v)
        {
            float best = Vector2.DistanceSquared(p, v[0]);
            bool inside = false;
            // Here j trails i and starts at the last corner, so the closing edge is measured too.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                var e = v[j] - v[i];
                var w = p - v[i];
                // The nearest spot on the edge, as a share of the way from v[i] to v[j]; the clamp
                // keeps it between the two corners.
                float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                // Flips for each edge crossed going right from the point, so an odd count means
                // inside. Comparing with > on both ends counts a shared corner once and skips
                // level edges, whose height would make the divisor zero.
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                    inside = !inside;
            }
            float dist = MathF.Sqrt(best);
            return inside ? -dist : dist;
        }
    }
}

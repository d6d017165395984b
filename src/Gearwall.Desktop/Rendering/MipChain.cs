namespace Gearwall.Desktop.Rendering;

/// <summary>
/// A picture with every smaller level of detail after it, down to one pixel, ready to upload as one texture.
/// The levels are made on the processor because asking the driver for them costs a software renderer a few
/// milliseconds per texture, most of the start. Each level halves the one before it as the driver's own filter does:
/// pairs across, then pairs down, each pair rounded up; an odd side takes its middle texel.
/// </summary>
public sealed class MipChain
{
    private MipChain(int width, int height, float extent, byte[] data, int levels)
    {
        Width = width;
        Height = height;
        Extent = extent;
        Data = data;
        Levels = levels;
    }

    public int Width { get; }
    public int Height { get; }
    public float Extent { get; }

    /// <summary>Straight-alpha RGBA8, the full-size level first, each level's rows top first.</summary>
    public byte[] Data { get; }

    public int Levels { get; }

    /// <summary>How many levels a picture of this size has: itself, then halves (rounded down) until 1×1.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Log2(Math.Max(Math.Max(width, height), 1));

    public static MipChain Build(RasterImage image)
    {
        int levels = LevelCount(image.Width, image.Height);
        long total = 0;
        for (int l = 0, w = image.Width, h = image.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        var data = new byte[total];
        image.Rgba.CopyTo(data, 0);
        int from = 0, to = image.Rgba.Length;
        int sw = image.Width, sh = image.Height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(data.AsSpan(from, sw * sh * 4), sw, sh, data.AsSpan(to, dw * dh * 4), dw, dh);
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return new MipChain(image.Width, image.Height, image.Extent, data, levels);
    }

    /// <summary>The full-size level alone, as a picture (a tiling copy is made from it).</summary>
    public RasterImage TopLevel()
    {
        var image = new RasterImage(Width, Height, Extent);
        Data.AsSpan(0, Width * Height * 4).CopyTo(image.Rgba);
        return image;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            // An even side averages its pair; an odd one (3 → 1) lands on its middle texel.
            int y0 = sh == 2 * dh ? 2 * y : Math.Min(sh - 1, (2 * y + 1) * sh / (2 * dh));
            int y1 = sh == 2 * dh ? y0 + 1 : y0;
            for (int x = 0; x < dw; x++)
            {
                int x0 = sw == 2 * dw ? 2 * x : Math.Min(sw - 1, (2 * x + 1) * sw / (2 * dw));
                int x1 = sw == 2 * dw ? x0 + 1 : x0;
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, d = (y1 * sw + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++)
                {
                    int top = (src[a + k] + src[b + k] + 1) >> 1;
                    int bottom = (src[c + k] + src[d + k] + 1) >> 1;
                    dst[o + k] = (byte)((top + bottom + 1) >> 1);
                }
            }
        }
    }
}

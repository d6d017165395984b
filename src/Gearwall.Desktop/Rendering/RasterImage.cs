namespace Gearwall.Desktop.Rendering;

/// <summary>
/// A rasterised sprite: straight-alpha RGBA8 rows, top row first. <see cref="Extent"/> is how many sprite boxes wide
/// the picture is: more than 1 when it has room around the box for a glow, so it must be drawn that much larger.
/// </summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, float extent)
    {
        Width = width;
        Height = height;
        Extent = extent;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public float Extent { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}

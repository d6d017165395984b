namespace Gearwall.Desktop.Rendering;

/// <summary>
/// A square picture laid into one layer of a larger sheet whose side is the picture's times a power of two, so that
/// drawing it from the sheet samples exactly what drawing it from its own texture does. Texture coordinates shrink
/// by that power of two, which is exact in floating point, so every sample lands on the same texels with the same
/// weights and the same level of detail; what lies beyond the picture repeats its last column and row, which is what
/// clamping to the edge reads on its own texture. Level l of the sheet holds level l of the picture; levels the
/// picture does not have hold its last one, the single texel its own texture stops at.
/// </summary>
public static class SheetLayer
{
    /// <summary>Whether a picture of this side samples exactly as itself from a sheet of that side: the sheet's is the
    /// picture's times 2^k, and stays so at every level until the picture's is a single texel (halving rounds down, so
    /// 40 in 80 breaks at 5 → 2 against 10 → 5, while 48 in 96 reaches 3 → 1, a single texel, in step).</summary>
    public static bool Fits(int pictureSide, int sheetSide)
    {
        if (pictureSide <= 0 || sheetSide < pictureSide || sheetSide % pictureSide != 0 || !int.IsPow2(sheetSide / pictureSide)) return false;
        int ratio = sheetSide / pictureSide;
        for (int p = pictureSide, q = sheetSide; p > 1; p /= 2, q /= 2)
            if (q != p * ratio) return false;
        return true;
    }

    /// <summary>Bytes of one layer with every level of a sheet of this side (RGBA8).</summary>
    public static int Bytes(int sheetSide)
    {
        int total = 0;
        for (int side = sheetSide; ; side /= 2)
        {
            total += side * side * 4;
            if (side == 1) return total;
        }
    }

    /// <summary>Lays the picture's levels into <paramref name="layer"/> (<see cref="Bytes"/> long), level after level.</summary>
    public static void Build(MipChain picture, int sheetSide, Span<byte> layer)
    {
        if (picture.Width != picture.Height || !Fits(picture.Width, sheetSide))
            throw new ArgumentException($"a {picture.Width}x{picture.Height} picture does not fit a sheet of side {sheetSide}", nameof(picture));
        if (layer.Length < Bytes(sheetSide)) throw new ArgumentException("the layer is too small for the sheet", nameof(layer));
        var data = picture.Data.AsSpan();
        int from = 0, side = picture.Width, level = 0;
        int to = 0;
        for (int sheet = sheetSide; ; sheet /= 2, level++)
        {
            var source = data.Slice(from, side * side * 4);
            var target = layer.Slice(to, sheet * sheet * 4);
            for (int y = 0; y < sheet; y++)
            {
                var row = source.Slice(Math.Min(y, side - 1) * side * 4, side * 4);
                var into = target.Slice(y * sheet * 4, sheet * 4);
                row.CopyTo(into);
                // The last texel of the row, repeated to the sheet's edge.
                uint last = BitConverter.ToUInt32(row[^4..]);
                System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(into[(side * 4)..]).Fill(last);
            }
            to += sheet * sheet * 4;
            if (sheet == 1) return;
            if (level + 1 < picture.Levels)
            {
                from += side * side * 4;
                side = Math.Max(1, side / 2);
            }
        }
    }
}

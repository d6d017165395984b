using System.Numerics;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// Reorders a painter's list so that pictures of the same texture are drawn together, without changing a pixel:
/// only things that cannot overlap change places. A texture change costs a software renderer a draw call (tens of
/// microseconds each, most of a busy frame), so a field of enemies interleaved by kind costs one call per sprite
/// in painter's order and a few dozen reordered.
/// <para>Each item gets a layer: one above every earlier item it may overlap that has another texture, and at least
/// the layer of earlier overlapping items of its own texture. Drawing layer by layer, each layer's items grouped by
/// texture in their first order, keeps every overlapping pair in its order: a pair of different textures is in two
/// layers, a pair of one texture is in one group or in two layers. Overlap is judged on a grid of cells over the
/// items' bounds, which can only ever say "may overlap" too often, never too rarely.</para>
/// </summary>
public sealed class BatchOrder
{
    private const int TargetCells = 16384, MaxSide = 512;

    private (int Layer, uint Texture)[] _cells = new (int, uint)[TargetCells];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];

    /// <summary>The draw order of the last <see cref="Arrange"/>: indices into its lists.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, _count);

    private int _count;

    /// <summary>Arranges items given in painter's order: each one's texture and the box (any fixed 2D frame, min and
    /// max corners) it may paint within.</summary>
    public void Arrange(ReadOnlySpan<uint> textures, ReadOnlySpan<Vector4> boxes)
    {
        int n = textures.Length;
        // The index has 24 bits of the sort key; a frame never comes near that many items.
        if (n >= 1 << 24) throw new ArgumentOutOfRangeException(nameof(textures), "too many items to arrange in one frame");
        _count = n;
        if (_order.Length < n)
        {
            _order = new int[Math.Max(n, _order.Length * 2)];
            _keys = new long[_order.Length];
        }
        if (n == 0) return;

        var (min, max) = Bounds(boxes);
        var size = max - min;
        float cell = MathF.Sqrt(MathF.Max(size.X * size.Y, 1e-12f) / TargetCells);
        int gx = Math.Clamp((int)MathF.Ceiling(size.X / cell), 1, MaxSide), gy = Math.Clamp((int)MathF.Ceiling(size.Y / cell), 1, MaxSide);
        if (_cells.Length < gx * gy) _cells = new (int, uint)[gx * gy];
        var cells = _cells.AsSpan(0, gx * gy);
        cells.Fill((-1, 0));
        float sx = gx / MathF.Max(size.X, 1e-12f), sy = gy / MathF.Max(size.Y, 1e-12f);

        for (int i = 0; i < n; i++)
        {
            var b = boxes[i];
            int x0 = 0, y0 = 0, x1 = gx - 1, y1 = gy - 1;
            // A box that is not a box (not finite) is taken to cover everything.
            if (float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Z) && float.IsFinite(b.W))
            {
                x0 = Cell(b.X - min.X, sx, gx);
                x1 = Cell(b.Z - min.X, sx, gx);
                y0 = Cell(b.Y - min.Y, sy, gy);
                y1 = Cell(b.W - min.Y, sy, gy);
            }
            uint texture = textures[i];
            int layer = 0;
            for (int y = y0; y <= y1; y++)
            {
                var row = cells.Slice(y * gx, gx);
                for (int x = x0; x <= x1; x++)
                {
                    var (l, t) = row[x];
                    if (l < 0) continue;
                    layer = Math.Max(layer, t == texture ? l : l + 1);
                }
            }
            // The layer is at least every covered cell's, so it becomes each one's top.
            for (int y = y0; y <= y1; y++) cells.Slice(y * gx + x0, x1 - x0 + 1).Fill((layer, texture));
            // Layer, then texture, then first order; the index breaks every tie, so the sort needs no stability.
            // (Textures that share their low bits only share a group key: they still keep their first order.)
            _keys[i] = ((long)layer << 40) | ((long)(texture & 0xFFFF) << 24) | (uint)i;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
    }

    private static int Cell(float offset, float scale, int cells) => Math.Clamp((int)(offset * scale), 0, cells - 1);

    private static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector4> boxes)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in boxes)
        {
            if (!(float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Z) && float.IsFinite(b.W))) continue;
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.Z, b.W));
        }
        return min.X <= max.X ? (min, max) : (Vector2.Zero, Vector2.One);
    }
}

using System.Numerics;

namespace Gearwall.Desktop.Rendering;

/// <summary>
/// Reorders a painter's list so that pictures of the same texture are drawn together, without changing a pixel:
/// only things that cannot overlap change places. A texture change costs a software renderer a draw call (tens of
/// microseconds each, most of a busy frame), so a field of enemies interleaved by kind costs one call per sprite
/// in painter's order and far fewer reordered.
/// <para>Each item gets a layer: one above every earlier item of another texture whose box meets its own, and at
/// least the layer of earlier ones of its own texture that it meets. Drawing layer by layer, each layer's items
/// grouped by texture in their first order, keeps every overlapping pair in its order: a pair of different textures
/// is in two layers, a pair of one texture is in one group or in two layers. Earlier items are found through a grid
/// of cells over the items' bounds; each cell remembers its few highest items exactly and, for those it forgets,
/// only a floor that the layer of anything later in the cell must reach: an answer that can be too cautious, never
/// too bold.</para>
/// </summary>
public sealed class BatchOrder
{
    private const int TargetCells = 4096, MaxSide = 512, Remembered = 16;

    private int[] _cellItems = new int[TargetCells * Remembered];
    private int[] _cellCounts = new int[TargetCells];
    private int[] _cellFloors = new int[TargetCells];
    private int[] _layers = new int[256];
    private long[] _keys = new long[256];
    private int[] _order = new int[256];

    /// <summary>The draw order of the last <see cref="Arrange"/>: indices into its lists.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan(0, _count);

    private int _count;

    /// <summary>Keeps the painter's order of this many items, as if no two could change places.</summary>
    public void KeepOrder(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _count = count;
        if (_order.Length < count)
        {
            _order = new int[Math.Max(count, _order.Length * 2)];
            _keys = new long[_order.Length];
            _layers = new int[_order.Length];
        }
        for (int i = 0; i < count; i++) _order[i] = i;
    }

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
            _layers = new int[_order.Length];
        }
        if (n == 0) return;

        var (min, max) = Bounds(boxes);
        var size = max - min;
        float cell = MathF.Sqrt(MathF.Max(size.X * size.Y, 1e-12f) / TargetCells);
        int gx = Math.Clamp((int)MathF.Ceiling(size.X / cell), 1, MaxSide), gy = Math.Clamp((int)MathF.Ceiling(size.Y / cell), 1, MaxSide);
        int cellCount = gx * gy;
        if (_cellCounts.Length < cellCount)
        {
            _cellCounts = new int[cellCount];
            _cellFloors = new int[cellCount];
            _cellItems = new int[cellCount * Remembered];
        }
        _cellCounts.AsSpan(0, cellCount).Clear();
        _cellFloors.AsSpan(0, cellCount).Clear();
        float sx = gx / MathF.Max(size.X, 1e-12f), sy = gy / MathF.Max(size.Y, 1e-12f);

        for (int i = 0; i < n; i++)
        {
            var b = boxes[i];
            bool everywhere = !IsBox(b);
            int x0 = 0, y0 = 0, x1 = gx - 1, y1 = gy - 1;
            // A box that is not a box (not finite) is taken to cover everything.
            if (!everywhere)
            {
                x0 = Cell(b.X - min.X, sx, gx);
                x1 = Cell(b.Z - min.X, sx, gx);
                y0 = Cell(b.Y - min.Y, sy, gy);
                y1 = Cell(b.W - min.Y, sy, gy);
            }
            uint texture = textures[i];
            int layer = 0;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = y * gx + x;
                    layer = Math.Max(layer, _cellFloors[c]);
                    var items = _cellItems.AsSpan(c * Remembered, _cellCounts[c]);
                    foreach (int j in items)
                        if (everywhere || !IsBox(boxes[j]) || Meet(b, boxes[j]))
                            layer = Math.Max(layer, textures[j] == texture ? _layers[j] : _layers[j] + 1);
                }
            _layers[i] = layer;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++) Remember(y * gx + x, i);
            // Layer, then texture, then first order; the index breaks every tie, so the sort needs no stability.
            // (Textures that share their low bits only share a group key: they still keep their first order.)
            _keys[i] = ((long)layer << 40) | ((long)(texture & 0xFFFF) << 24) | (uint)i;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
    }

    /// <summary>Adds an item to a cell; a full cell forgets its lowest item, keeping a floor for what comes after it.</summary>
    private void Remember(int cell, int item)
    {
        var items = _cellItems.AsSpan(cell * Remembered, Remembered);
        int count = _cellCounts[cell];
        if (count < Remembered)
        {
            items[count] = item;
            _cellCounts[cell] = count + 1;
            return;
        }
        int lowest = 0;
        for (int k = 1; k < Remembered; k++)
            if (_layers[items[k]] < _layers[items[lowest]]) lowest = k;
        // Whatever met the forgotten item must go above it, whatever its texture.
        _cellFloors[cell] = Math.Max(_cellFloors[cell], _layers[items[lowest]] + 1);
        items[lowest] = item;
    }

    private static bool IsBox(Vector4 b) => float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Z) && float.IsFinite(b.W);

    private static bool Meet(Vector4 a, Vector4 b) => a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W;

    private static int Cell(float offset, float scale, int cells) => Math.Clamp((int)(offset * scale), 0, cells - 1);

    private static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector4> boxes)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var b in boxes)
        {
            if (!IsBox(b)) continue;
            min = Vector2.Min(min, new Vector2(b.X, b.Y));
            max = Vector2.Max(max, new Vector2(b.Z, b.W));
        }
        return min.X <= max.X ? (min, max) : (Vector2.Zero, Vector2.One);
    }
}

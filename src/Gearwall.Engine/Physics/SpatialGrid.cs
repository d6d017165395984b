using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gearwall.Engine;

/// <summary>
/// Uniform grid of square cells keyed by integer coordinates. A collider sits in every cell its bounds touch; one
/// whose bounds span too many cells (or are not finite) goes into a short list that every query checks instead.
/// Cells are kept once made, so a level's steady state stops allocating after its colliders have visited their cells.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Beyond this many cells a collider is checked by every query rather than bucketed.</summary>
    public const int MaxCellsPerCollider = 256;

    private const int CoordLimit = 1 << 29;

    /// <summary>A collider as its cells hold it: enough to turn most candidates away without touching the collider
    /// itself, and its first cell, so a query meets a collider that spans cells only once.</summary>
    internal struct Entry
    {
        public Collider2D Collider;
        /// <summary>The collider's bounds as min x, min y, -max x, -max y: a box misses them exactly where one of the
        /// four is greater than the box's max x, max y, -min x, -min y, which is one compare of four lanes.</summary>
        public Lanes Bounds;
        /// <summary>The collider's place among the registered colliders, so a query reads what it found from there
        /// rather than back through its cells; kept up as colliders leave.</summary>
        public int Registry;
        /// <summary>The collider's registration order, and for a circle its world shape: a circle test on a crowd
        /// then reads the cell alone rather than every collider in it.</summary>
        public int Id;
        public byte Layer;
        public bool IsCircle;

        public readonly int LayerBit => 1 << Layer;
        public float Radius;
        public Vector2 Center;
        /// <summary>A box's first axis and half-size; a circle's are the world's x axis and nothing, so that one test
        /// against a turned box grown by <see cref="Radius"/> answers for both shapes.</summary>
        public Vector2 AxisX, Half;

        /// <summary>Four floats read as one vector; kept as floats so that an entry is not padded to the vector's
        /// alignment.</summary>
        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        public struct Lanes
        {
            public float A, B, C, D;

            public readonly Vector128<float> Vector
            {
                [MethodImpl(MethodImplOptions.AggressiveInlining)]
                get => Vector128.LoadUnsafe(ref Unsafe.AsRef(in A));
            }

            public void Set(Vector128<float> v) => v.StoreUnsafe(ref A);
        }

        public static readonly Vector128<float> NegateMax = Vector128.Create(0f, 0f, -0f, -0f);

        public void TakeShape(Collider2D c, Vector2 min, Vector2 max)
        {
            Id = c._id;
            // Negating is exact, so the test on the stored lanes is the test on the bounds.
            Bounds.Set(Vector128.Create(min.X, min.Y, max.X, max.Y) ^ NegateMax);
            if (c is CircleCollider2D circle)
            {
                IsCircle = true;
                Center = circle.WorldCenter;
                Radius = circle.WorldRadius;
                AxisX = Vector2.UnitX;
                Half = Vector2.Zero;
            }
            else
            {
                IsCircle = false;
                var box = (BoxCollider2D)c;
                Center = box.WorldCenter;
                Radius = 0f;
                box.GetShape(out AxisX, out Half);
            }
        }

        /// <summary>The same shape and bounds as <paramref name="from"/>, the rest kept.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void CopyShape(in Entry from)
        {
            Bounds = from.Bounds;
            Id = from.Id;
            IsCircle = from.IsCircle;
            Radius = from.Radius;
            Center = from.Center;
            AxisX = from.AxisX;
            Half = from.Half;
        }
    }

    /// <summary>A cell's entries in the order they came (a removal moves the last into the gap), which is the order every
    /// walk meets them in; besides, for each run of 64 entries, bit sets of which lie on each layer, which start in
    /// this cell's column or row, and which are circles. A walk for some layers, or one that meets a collider only in
    /// its first cell, reads the sets and goes straight to the entries it wants, in the same order, rather than testing
    /// each; a circle test takes the circles and the boxes apart, each with its own short test.</summary>
    internal sealed class Cell
    {
        /// <summary>Words per run of 64 entries in <see cref="Bits"/>: one per layer, the two starts, the circles.</summary>
        public const int Stride = 35;
        public const int StartsInColumn = 32, StartsInRow = 33, Circles = 34;

        public Entry[] Items = new Entry[4];
        public int Count;
        /// <summary>Where the cell is in <see cref="All"/>, so a query can note it without holding a reference.</summary>
        public int Index;
        /// <summary>The room the cell was made or reserved with; it never hands back an array smaller than this.</summary>
        public int Floor = 4;
        /// <summary>Exactly the layers of the entries.</summary>
        public int Layers;
        /// <summary>Per run of 64 entries, <see cref="Stride"/> words: bit i of word run * Stride + k is entry
        /// run * 64 + i, on layer k, starting in this column or row, or a circle. Bits past <see cref="Count"/> are
        /// clear.</summary>
        public ulong[] Bits = new ulong[Stride];

        /// <summary>Room in <see cref="Bits"/> for <paramref name="length"/> entries, for an entry array grown in place
        /// (a reserved field); a cell moving to another array takes bit sets to match through the grid's spares.</summary>
        public void RoomFor(int length)
        {
            int words = ((length + 63) >> 6) * Stride;
            if (Bits.Length < words) Array.Resize(ref Bits, words);
        }

        /// <summary>Sets the bits of the entry at <paramref name="at"/>, which is already in place.</summary>
        public void Mark(int at, int layer, bool startsInColumn, bool startsInRow)
        {
            var bits = Bits;
            int w = (at >> 6) * Stride;
            ulong bit = 1UL << at;
            bits[w + layer] |= bit;
            if (startsInColumn) bits[w + StartsInColumn] |= bit;
            if (startsInRow) bits[w + StartsInRow] |= bit;
            if (Items[at].IsCircle) bits[w + Circles] |= bit;
            Layers |= 1 << layer;
        }

        /// <summary>Clears the entry's bits and says whether it started in this column and row.</summary>
        public void Unmark(int at, int layer, out bool startsInColumn, out bool startsInRow)
        {
            var bits = Bits;
            int w = (at >> 6) * Stride;
            ulong bit = 1UL << at;
            startsInColumn = (bits[w + StartsInColumn] & bit) != 0;
            startsInRow = (bits[w + StartsInRow] & bit) != 0;
            bits[w + layer] &= ~bit;
            bits[w + StartsInColumn] &= ~bit;
            bits[w + StartsInRow] &= ~bit;
            bits[w + Circles] &= ~bit;
        }

        /// <summary>Drops the layer from <see cref="Layers"/> if no entry is left on it.</summary>
        public void ForgetIfEmpty(int layer)
        {
            var bits = Bits;
            int end = ((Count + 63) >> 6) * Stride;
            for (int w = layer; w < end; w += Stride)
            {
                if (bits[w] != 0) return;
            }
            Layers &= ~(1 << layer);
        }

        /// <summary>The entries of run <paramref name="run"/> on the layers of <paramref name="wanted"/> (a subset of
        /// <see cref="Layers"/>), all of them when it is every layer of the cell.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public ulong OnLayers(int run, int wanted)
        {
            int w = run * Stride;
            if (wanted == Layers)
            {
                int left = Count - (run << 6);
                return left >= 64 ? ulong.MaxValue : (1UL << left) - 1;
            }
            // Every run has its words, so the layer's word is read without a check.
            ref ulong words = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Bits), w);
            ulong on = 0;
            for (; wanted != 0; wanted &= wanted - 1) on |= Unsafe.Add(ref words, BitOperations.TrailingZeroCount(wanted));
            return on;
        }

        /// <summary>The number of runs of 64 that hold the entries.</summary>
        public int Runs => (Count + 63) >> 6;
    }

    private readonly Dictionary<CellKey, Cell> _cells = new();
    private Cell[] _all = new Cell[64];
    // Entry arrays given back by cells, by length. A crowd that bunches makes some cells outgrow their room while
    // others empty: the emptied ones hand their large arrays over, and after a while growing allocates nothing.
    private readonly Dictionary<int, Stack<Entry[]>> _spare = new();
    // Bit sets given back by cells, by their number of runs.
    private readonly Dictionary<int, Stack<ulong[]>> _spareBits = new();
    // The reserved field's cells also sit in a flat array, so the queries that stay on it find a cell by index.
    private Cell?[] _flat = [];
    private int _flatX0, _flatY0, _flatW, _flatH;
    private bool _reserved;
    private readonly List<Collider2D> _oversized = new();
    private float _cellSize;
    private float _inverse;
    private float _pad;
    private int _bucketed;
    private readonly int[] _perLayer = new int[32];

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize => _cellSize;

    /// <summary>Every cell, by its <see cref="Cell.Index"/>.</summary>
    public Cell[] All => _all;

    /// <summary>Colliders in cells (not counting the oversized ones).</summary>
    public int BucketedCount => _bucketed;

    public List<Collider2D> Oversized => _oversized;

    /// <summary>The layers that hold at least one collider of the grid (bucketed or oversized).</summary>
    public int LiveLayers { get; private set; }

    /// <summary>How many colliders of the grid lie on the layers of the mask: the most any query of them can find.</summary>
    public int CountOnLayers(int layerMask)
    {
        int n = 0;
        for (int live = LiveLayers & layerMask; live != 0; live &= live - 1)
        {
            n += _perLayer[BitOperations.TrailingZeroCount(live)];
        }
        return n;
    }

    private void CountLayer(int layerBit, int change)
    {
        int layer = BitOperations.TrailingZeroCount(layerBit);
        int n = _perLayer[layer] += change;
        if (n == 0) LiveLayers &= ~layerBit;
        else LiveLayers |= layerBit;
    }

    /// <summary>The cell range ever occupied since the grid was last empty; queries never look outside it.</summary>
    public int MinX { get; private set; }
    public int MinY { get; private set; }
    public int MaxX { get; private set; }
    public int MaxY { get; private set; }

    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), "cell size must be a positive number");
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
        // Bounds are widened a hair so a shape touching a cell edge is found from either side of it.
        _pad = cellSize * 1e-4f;
        Clear();
    }

    public void Clear()
    {
        _cells.Clear();
        Array.Clear(_all);
        _spare.Clear();
        _spareBits.Clear();
        _flat = [];
        _flatW = _flatH = 0;
        _reserved = false;
        _reservedFloor = 0;
        _oversized.Clear();
        _bucketed = 0;
        Array.Clear(_perLayer);
        LiveLayers = 0;
        ResetExtent();
    }

    private void ResetExtent()
    {
        MinX = MinY = int.MaxValue;
        MaxX = MaxY = int.MinValue;
        LowestId = int.MaxValue;
        HighestId = int.MinValue;
    }

    /// <summary>Bounds on the registration orders of the colliders in cells, widened as they arrive and reset only
    /// when the cells empty: every bucketed collider's order lies between them, so a query can mark what it finds by
    /// order while it walks, with no pass over the finds first to learn their span.</summary>
    public int LowestId { get; private set; }
    public int HighestId { get; private set; }

    public int CellOf(float v)
    {
        float f = MathF.Floor(v * _inverse);
        if (!(f > -CoordLimit)) return -CoordLimit;
        if (f > CoordLimit) return CoordLimit;
        return (int)f;
    }

    private static CellKey Key(int x, int y) => new(x, y);

    /// <summary>Cell coordinates as a dictionary key. A long's own hash (its halves xor-ed) would send every cell
    /// with the same x ^ y to one bucket, and a level's cells to a few dozen of them.</summary>
    private readonly record struct CellKey(int X, int Y)
    {
        public override int GetHashCode() => (int)((uint)X * 0x9E3779B1u ^ (uint)Y * 0x85EBCA77u);
    }

    public void CellRange(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellOf(min.X - _pad);
        y0 = CellOf(min.Y - _pad);
        x1 = CellOf(max.X + _pad);
        y1 = CellOf(max.Y + _pad);
    }

    /// <summary>Whether a cell range holds more cells than twice the filed colliders and a few: looking at each collider
    /// once is then cheaper than visiting cells that are mostly empty.</summary>
    public bool WiderThanCrowd(int x0, int y0, int x1, int y1) => ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) > 2L * _bucketed + 16;

    /// <summary>Narrows a cell range to the occupied extent; false when nothing is left.</summary>
    public bool ClampToExtent(ref int x0, ref int y0, ref int x1, ref int y1)
    {
        if (_bucketed == 0) return false;
        if (x0 < MinX) x0 = MinX;
        if (y0 < MinY) y0 = MinY;
        if (x1 > MaxX) x1 = MaxX;
        if (y1 > MaxY) y1 = MaxY;
        return x0 <= x1 && y0 <= y1;
    }

    /// <summary>Creates the cells of a region up front, each with room for <paramref name="perCell"/> entries, so that
    /// colliders walking onto them later allocate nothing. Existing cells are only grown.</summary>
    public void Reserve(Vector2 min, Vector2 max, int perCell)
    {
        CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        // The flat array kept over the cells so far gives way to the field.
        bool secondField = _reserved && _flatW > 0;
        _reserved = true;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var cell = GetOrCreate(x, y);
                if (cell.Items.Length < perCell)
                {
                    Array.Resize(ref cell.Items, perCell);
                    cell.RoomFor(perCell);
                }
                cell.Floor = Math.Max(cell.Floor, perCell);
                _reservedFloor = Math.Max(_reservedFloor, perCell);
            }
        }
        if (secondField)
        {
            // A second field: one flat array over both.
            x0 = Math.Min(x0, _flatX0);
            y0 = Math.Min(y0, _flatY0);
            x1 = Math.Max(x1, _flatX0 + _flatW - 1);
            y1 = Math.Max(y1, _flatY0 + _flatH - 1);
            if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > Physics2D.MaxReservedCells) return;
        }
        Flatten(x0, y0, x1, y1);
    }

    private bool InFlat(int x, int y, out int at)
    {
        int fx = x - _flatX0, fy = y - _flatY0;
        if ((uint)fx < (uint)_flatW && (uint)fy < (uint)_flatH)
        {
            at = fy * _flatW + fx;
            return true;
        }
        at = -1;
        return false;
    }

    private Cell GetOrCreate(int x, int y)
    {
        if (TryGetCell(x, y, out var cell)) return cell;
        cell = new Cell { Index = _cells.Count };
        _cells.Add(Key(x, y), cell);
        if (cell.Index == _all.Length) Array.Resize(ref _all, _all.Length * 2);
        _all[cell.Index] = cell;
        if (InFlat(x, y, out int at)) _flat[at] = cell;
        else if (!_reserved) FlattenOver(x, y);
        return cell;
    }

    // Past this many cells more than four per cell in use, a flat array over the cells would be mostly holes.
    private const int FlatSlackCells = 1024;
    // Cells of room on each side when the flat array follows the cells, so that it is seldom made again.
    private const int FlatMargin = 8;

    /// <summary>Without a reserved field the flat array follows the cells as they are made, with room to spare, so
    /// that queries find cells by index there too; a cell too far from the rest stays in the dictionary alone.</summary>
    private void FlattenOver(int x, int y)
    {
        int x0 = x, y0 = y, x1 = x, y1 = y;
        if (_flatW > 0)
        {
            x0 = Math.Min(x0, _flatX0);
            y0 = Math.Min(y0, _flatY0);
            x1 = Math.Max(x1, _flatX0 + _flatW - 1);
            y1 = Math.Max(y1, _flatY0 + _flatH - 1);
        }
        long w = (long)x1 - x0 + 1 + 2 * FlatMargin, h = (long)y1 - y0 + 1 + 2 * FlatMargin;
        if (w * h > Physics2D.MaxReservedCells || w * h > 4L * _cells.Count + FlatSlackCells) return;
        if ((long)x0 - FlatMargin < -CoordLimit || (long)x1 + FlatMargin > CoordLimit || (long)y0 - FlatMargin < -CoordLimit || (long)y1 + FlatMargin > CoordLimit) return;
        Flatten(x0 - FlatMargin, y0 - FlatMargin, x1 + FlatMargin, y1 + FlatMargin);
    }

    private void Flatten(int x0, int y0, int x1, int y1)
    {
        _flatX0 = x0;
        _flatY0 = y0;
        _flatW = x1 - x0 + 1;
        _flatH = y1 - y0 + 1;
        _flat = new Cell?[_flatW * _flatH];
        foreach (var (key, cell) in _cells)
        {
            if (InFlat(key.X, key.Y, out int at)) _flat[at] = cell;
        }
    }

    /// <summary>Whether the flat array holds the whole range, and if so the array, the index of the range's first cell
    /// and the array's width: a walk over the range then finds its cells by index alone.</summary>
    public bool FlatHolds(int x0, int y0, int x1, int y1, out Cell?[] cells, out int start, out int width)
    {
        cells = _flat;
        width = _flatW;
        start = (y0 - _flatY0) * _flatW + (x0 - _flatX0);
        return x0 >= _flatX0 && y0 >= _flatY0 && x1 - _flatX0 < _flatW && y1 - _flatY0 < _flatH;
    }

    public bool TryGetCell(int x, int y, out Cell cell)
    {
        // Every cell of the flat area is in the flat array from the moment it exists.
        if (InFlat(x, y, out int at))
        {
            cell = _flat[at]!;
            return cell is not null;
        }
        return _cells.TryGetValue(Key(x, y), out cell!);
    }

    /// <summary>Whether the collider already sits in exactly the cells these bounds touch.</summary>
    public bool AlreadyCovers(Collider2D c, Vector2 min, Vector2 max)
    {
        if (c._oversized) return false;
        if (!IsBucketable(min, max)) return false;
        CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        return x0 == c._cellX0 && y0 == c._cellY0 && x1 == c._cellX1 && y1 == c._cellY1;
    }

    private bool IsBucketable(Vector2 min, Vector2 max)
    {
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return false;
        CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        long cells = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1);
        return cells <= MaxCellsPerCollider;
    }

    public void Insert(Collider2D c, Vector2 min, Vector2 max, int layerBit)
    {
        c._inGrid = true;
        c._gridLayerBit = layerBit;
        CountLayer(layerBit, +1);
        if (!IsBucketable(min, max))
        {
            c._oversized = true;
            _oversized.Add(c);
            return;
        }
        c._oversized = false;
        CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        c._cellX0 = x0; c._cellY0 = y0; c._cellX1 = x1; c._cellY1 = y1;
        int cells = (x1 - x0 + 1) * (y1 - y0 + 1);
        if (c._slots is null || c._slots.Length < cells) c._slots = new int[Math.Max(cells, MostCells(min, max))];
        int layer = BitOperations.TrailingZeroCount(layerBit);
        var entry = new Entry { Collider = c, Layer = (byte)layer, Registry = c._registryIndex };
        entry.TakeShape(c, min, max);
        int k = 0;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var cell = GetOrCreate(x, y);
                if (cell.Count == cell.Items.Length) MoveTo(cell, cell.Items.Length * 2);
                int at = cell.Count++;
                cell.Items[at] = entry;
                cell.Mark(at, layer, x == x0, y == y0);
                c._slots[k++] = at;
            }
        }
        _bucketed++;
        if (c._id < LowestId) LowestId = c._id;
        if (c._id > HighestId) HighestId = c._id;
        if (x0 < MinX) MinX = x0;
        if (y0 < MinY) MinY = y0;
        if (x1 > MaxX) MaxX = x1;
        if (y1 > MaxY) MaxY = y1;
    }

    public void Remove(Collider2D c)
    {
        if (!c._inGrid) return;
        c._inGrid = false;
        CountLayer(c._gridLayerBit, -1);
        if (c._oversized)
        {
            c._oversized = false;
            _oversized.Remove(c);
            return;
        }
        int layer = BitOperations.TrailingZeroCount(c._gridLayerBit);
        int k = 0;
        for (int y = c._cellY0; y <= c._cellY1; y++)
        {
            for (int x = c._cellX0; x <= c._cellX1; x++)
            {
                int at = c._slots![k++];
                TryGetCell(x, y, out var cell);
                var items = cell.Items;
                cell.Unmark(at, layer, out _, out _);
                int last = --cell.Count;
                if (at != last)
                {
                    // The last entry fills the gap, as a scan of the cell would have left it.
                    items[at] = items[last];
                    ref var moved = ref items[at];
                    int movedLayer = moved.Layer;
                    cell.Unmark(last, movedLayer, out bool column, out bool row);
                    cell.Mark(at, movedLayer, column, row);
                    var other = moved.Collider;
                    other._slots![SlotIndex(other, x, y)] = at;
                }
                items[last] = default;
                cell.ForgetIfEmpty(layer);
                // A quarter full: half the room is plenty, if another cell has given such an array back.
                if (cell.Count <= items.Length / 4 && items.Length / 2 >= cell.Floor && HasSpare(cell, items.Length / 2)) MoveTo(cell, items.Length / 2);
            }
        }
        if (--_bucketed == 0) ResetExtent();
    }

    /// <summary>The collider's place among the registered colliders changed: its entries follow.</summary>
    public void Renumber(Collider2D c)
    {
        if (!c._inGrid || c._oversized) return;
        int k = 0;
        for (int y = c._cellY0; y <= c._cellY1; y++)
        {
            for (int x = c._cellX0; x <= c._cellX1; x++)
            {
                TryGetCell(x, y, out var cell);
                cell.Items[c._slots![k++]].Registry = c._registryIndex;
            }
        }
    }

    /// <summary>Asks for the collider's entries in its first few cells (<see cref="CacheWarmer"/>), which its next
    /// re-filing writes.</summary>
    public unsafe void WarmEntries(Collider2D c)
    {
        var slots = c._slots;
        if (!c._inGrid || c._oversized || slots is null) return;
        int k = 0;
        for (int y = c._cellY0; y <= c._cellY1 && k < WarmedCells; y++)
        {
            for (int x = c._cellX0; x <= c._cellX1 && k < WarmedCells; x++, k++)
            {
                if (!TryGetCell(x, y, out var cell)) continue;
                var items = cell.Items;
                int at = slots[k];
                if ((uint)at >= (uint)items.Length) continue;
                // An entry mostly straddles two lines.
                byte* entry = (byte*)Unsafe.AsPointer(ref items[at]);
                CacheWarmer.Warm(entry);
                CacheWarmer.Warm(entry + Unsafe.SizeOf<Entry>() - 1);
            }
        }
    }

    // A collider spanning more cells than this is rare in a crowd; its other entries are left to arrive when written.
    private const int WarmedCells = 4;

    /// <summary>The most cells a box of this size can touch wherever it lies, so a collider's slots are sized once.</summary>
    internal int MostCells(Vector2 min, Vector2 max)
    {
        double w = Math.Ceiling((max.X - min.X + 2 * _pad) * _inverse) + 1, h = Math.Ceiling((max.Y - min.Y + 2 * _pad) * _inverse) + 1;
        return (int)Math.Clamp(w * h, 4, MaxCellsPerCollider);
    }

    private int _reservedFloor;

    /// <summary>Lays in spare entry arrays for <paramref name="entries"/> entries bunching anywhere on the reserved
    /// field: for each of the next <paramref name="growths"/> sizes a reserved cell grows to, as many as that many
    /// entries could fill past half at once. A crowd that bunches no tighter than that then grows no cell by
    /// allocating; one that does allocates as before.</summary>
    public void StockSpares(int entries, int growths)
    {
        if (_reservedFloor <= 0 || entries <= 0) return;
        long length = _reservedFloor;
        for (int g = 0; g < growths; g++)
        {
            length *= 2;
            if (length > entries) return;
            int count = (int)(entries / (length / 2));
            if (!_spare.TryGetValue((int)length, out var stack)) _spare[(int)length] = stack = new Stack<Entry[]>(count);
            while (stack.Count < count) stack.Push(new Entry[length]);
            int runs = (int)((length + 63) >> 6);
            if (runs == 1) continue;
            if (!_spareBits.TryGetValue(runs, out var bits)) _spareBits[runs] = bits = new Stack<ulong[]>(count);
            while (bits.Count < count) bits.Push(new ulong[runs * Cell.Stride]);
        }
    }

    /// <summary>Bit sets of <paramref name="runs"/> runs holding those of <paramref name="old"/> for the first
    /// <paramref name="count"/> entries: ones given back earlier if there are some. The old ones are cleared and kept,
    /// as entry arrays are, so that bit sets follow their cell's room without allocating once a crowd has settled.</summary>
    private ulong[] SwapBits(ulong[] old, int runs, int count)
    {
        var bits = _spareBits.TryGetValue(runs, out var spares) && spares.Count > 0 ? spares.Pop() : new ulong[runs * Cell.Stride];
        Array.Copy(old, bits, Math.Min(old.Length, ((count + 63) >> 6) * Cell.Stride));
        Array.Clear(old);
        int oldRuns = old.Length / Cell.Stride;
        if (!_spareBits.TryGetValue(oldRuns, out var stack)) _spareBits[oldRuns] = stack = new Stack<ulong[]>();
        stack.Push(old);
        return bits;
    }

    /// <summary>Whether the cell can move to <paramref name="length"/> without allocating.</summary>
    private bool HasSpare(Cell cell, int length)
    {
        if (!_spare.TryGetValue(length, out var stack) || stack.Count == 0) return false;
        int runs = (length + 63) >> 6;
        return cell.Bits.Length == runs * Cell.Stride || (_spareBits.TryGetValue(runs, out var bits) && bits.Count > 0);
    }

    /// <summary>Moves the cell's entries, at the same indices, into an array of <paramref name="length"/>: one given
    /// back earlier if there is one. Its old array is cleared and kept for the next cell that needs that much room.</summary>
    private void MoveTo(Cell cell, int length)
    {
        var items = _spare.TryGetValue(length, out var spares) && spares.Count > 0 ? spares.Pop() : new Entry[length];
        var old = cell.Items;
        Array.Copy(old, items, cell.Count);
        Array.Clear(old);
        int runs = (length + 63) >> 6;
        if (cell.Bits.Length != runs * Cell.Stride) cell.Bits = SwapBits(cell.Bits, runs, cell.Count);
        if (!_spare.TryGetValue(old.Length, out var stack)) _spare[old.Length] = stack = new Stack<Entry[]>();
        stack.Push(old);
        cell.Items = items;
    }

    /// <summary>Where a collider keeps its entry's index for one of its cells.</summary>
    private static int SlotIndex(Collider2D c, int x, int y) => (y - c._cellY0) * (c._cellX1 - c._cellX0 + 1) + (x - c._cellX0);

    /// <summary>A collider that moved within the cells it already sits in: its entries take the new bounds.</summary>
    public void Refresh(Collider2D c, Vector2 min, Vector2 max, int layerBit)
    {
        int oldBit = c._gridLayerBit;
        if (layerBit != oldBit)
        {
            CountLayer(oldBit, -1);
            CountLayer(layerBit, +1);
            c._gridLayerBit = layerBit;
        }
        if (c._oversized) return;
        int oldLayer = BitOperations.TrailingZeroCount(oldBit);
        int newLayer = BitOperations.TrailingZeroCount(layerBit);
        var shape = default(Entry);
        shape.TakeShape(c, min, max);
        int k = 0;
        for (int y = c._cellY0; y <= c._cellY1; y++)
        {
            for (int x = c._cellX0; x <= c._cellX1; x++)
            {
                int at = c._slots![k++];
                TryGetCell(x, y, out var cell);
                ref var e = ref cell.Items[at];
                e.CopyShape(in shape);
                if (layerBit == oldBit) continue;
                cell.Unmark(at, oldLayer, out bool column, out bool row);
                e.Layer = (byte)newLayer;
                cell.Mark(at, newLayer, column, row);
                cell.ForgetIfEmpty(oldLayer);
            }
        }
    }
}

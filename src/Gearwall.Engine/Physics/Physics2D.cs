using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Gearwall.Engine;

/// <summary>
/// 2D queries over the host's colliders and trigger-zone events. Layer masks select layers by bit (layer 8 = 256).
/// Colliders live in a uniform grid; a moved collider is re-bucketed lazily before the next query, so a query only
/// looks at the cells it touches. Results come in the order the colliders were registered (hits: nearest first), so
/// they do not depend on the cell size or on how the colliders moved.
/// </summary>
public sealed partial class Physics2D
{
    public const int AllLayers = ~0;
    public const float DefaultCellSize = 2f;

    private readonly List<Collider2D> _colliders = new(256);
    private readonly List<Collider2D> _dirty = new(256);
    private readonly List<Collider2D> _triggers = new(32);
    private readonly List<Collider2D> _scratch = new(64);
    private readonly List<RaycastHit2D> _hits = new(32);
    private readonly SpatialGrid _grid = new(DefaultCellSize);
    private readonly ZoneTracker _zones = new();
    private int _nextId;
    private int _stamp;

    public int ColliderCount => _colliders.Count;

    /// <summary>How many registered colliders sit on the layers of the mask, whether the grid has filed them yet or
    /// not: a bound for buffers that will hold some of them, read without bringing the grid up to date.</summary>
    public int CountRegistered(int layerMask)
    {
        int n = 0;
        var all = _colliders;
        for (int i = 0; i < all.Count; i++)
        {
            if ((layerMask & (1 << all[i].Layer)) != 0) n++;
        }
        return n;
    }

    /// <summary>Side of a grid cell in world units. Changing it re-buckets every collider before the next query.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (value == _grid.CellSize) return;
            _grid.SetCellSize(value);
            foreach (var c in _colliders)
            {
                c._inGrid = false;
                c._oversized = false;
                MarkDirty(c);
            }
        }
    }

    /// <summary>Most cells one <see cref="Reserve"/> may create.</summary>
    public const int MaxReservedCells = 1 << 16;

    /// <summary>Prepares the grid for colliders that will move over a region (a level's playing field), so that walking
    /// onto new ground allocates nothing later. A region too large for <see cref="MaxReservedCells"/> is refused.</summary>
    public void Reserve(Vector2 min, Vector2 max, int perCell = 16)
    {
        if (!(max.X >= min.X && max.Y >= min.Y) || !float.IsFinite(min.X + min.Y + max.X + max.Y))
            throw new ArgumentException($"cannot reserve the region {min}..{max}");
        double cells = Math.Ceiling((max.X - min.X) / CellSize + 1) * Math.Ceiling((max.Y - min.Y) / CellSize + 1);
        if (cells > MaxReservedCells) throw new ArgumentException($"the region {min}..{max} spans {cells:F0} cells, more than {MaxReservedCells}");
        _grid.Reserve(min, max, Math.Clamp(perCell, 1, 1024));
    }

    /// <summary>Overlaps between trigger zones and colliders found by the last physics step and still going on.</summary>
    public int ZoneOverlapCount => _zones.Count;

    // ---- registration ----

    internal void Register(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        c._id = ++_nextId;
        c._registryIndex = _colliders.Count;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c._registered) return;
        NoteChange(c);
        NoteHeldChanged(c);
        _zones.EndAll(c);
        _grid.Remove(c);
        SetTriggerListed(c, false);
        int i = c._registryIndex;
        var last = _colliders[^1];
        _colliders[i] = last;
        last._registryIndex = i;
        _grid.Renumber(last);
        _colliders.RemoveAt(_colliders.Count - 1);
        c._registered = false;
        c._registryIndex = -1;
    }

    /// <summary>A collider was switched on or off: it is re-bucketed, and if it left, its zone overlaps end now.</summary>
    internal void LivenessChanged(Collider2D c)
    {
        MarkDirty(c);
        if (!c.IsLive) _zones.EndAll(c);
    }

    /// <summary>Ends the zone overlaps of a collider that is about to be removed, while both sides still exist.</summary>
    internal void EndZoneOverlaps(Collider2D c) => _zones.EndAll(c);

    // ---- what changed ----

    // Changes per layer, counted for the layer a collider is on and the one the grid last filed it under.
    private readonly long[] _changes = new long[32];

    private void NoteChange(Collider2D c)
    {
        _changes[c.Layer & 31]++;
        if (c._inGrid) _changes[BitOperations.TrailingZeroCount(c._gridLayerBit) & 31]++;
    }

    /// <summary>A number that stays the same exactly while nothing that queries on the layers of the mask could see has
    /// changed: no collider on them moved, changed shape, layer, name or liveness, joined or left. A result worked out
    /// earlier still holds while the number does.</summary>
    public long ChangeStamp(int layerMask)
    {
        long sum = 0;
        for (int bits = layerMask; bits != 0; bits &= bits - 1) sum += _changes[BitOperations.TrailingZeroCount(bits)];
        return sum;
    }

    /// <summary>Forgets every collider and overlap without raising events (the scene is going away).</summary>
    internal void Clear()
    {
        for (int i = 0; i < _changes.Length; i++) _changes[i]++;
        foreach (var c in _colliders) c.ResetPhysicsState();
        foreach (var c in _dirty) c._dirty = false;
        _colliders.Clear();
        _dirty.Clear();
        _held = 0;
        _triggers.Clear();
        _grid.Clear();
        _zones.Clear();
    }

    private void SetTriggerListed(Collider2D c, bool listed)
    {
        if (c._triggerListed == listed) return;
        c._triggerListed = listed;
        if (listed) _triggers.Add(c);
        else _triggers.Remove(c);
    }

    /// <summary>Asks ahead for the grid entries a re-filing of <paramref name="c"/> will write.</summary>
    internal void WarmEntries(Collider2D c) => _grid.WarmEntries(c);

    // ---- circle overlap ----

    private static float QueryRadius(float radius) => radius > 0f ? radius : 0f;

    /// <summary>The first collider (in registration order) that overlaps the circle, or none.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var sink = new FirstOverlap { Center = center, Radius = QueryRadius(radius), Mask = layerMask };
        VisitCircle(center, sink.Radius, ref sink);
        return sink.Best;
    }

    /// <summary>Whether any collider overlaps the circle: <see cref="OverlapCircle(Vector2, float, int)"/> is not none,
    /// found without looking further than the first.</summary>
    public bool OverlapCircleAny(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var sink = new AnyOverlap { Center = center, Radius = QueryRadius(radius), Mask = layerMask };
        VisitCircle(center, sink.Radius, ref sink);
        return sink.Found;
    }

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
    {
        CollectOverlaps(center, radius, layerMask, _scratch);
        var result = _scratch.ToArray();
        _scratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectOverlaps(center, radius, layerMask, results);
        return results.Count;
    }

    /// <summary>As <see cref="OverlapCircle(Vector2, float, List{Collider2D}, int)"/>, in an order that is the same from
    /// run to run but follows the grid rather than <see cref="Collider2D.RegistrationOrder"/>: for callers to whom the
    /// order does not matter, or who sort what they keep of it, which spares the sort of the whole result.</summary>
    public int OverlapCircleUnordered(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        radius = QueryRadius(radius);
        if (CollectUnorderedFromCells(center, radius, layerMask, OrderedFound.ForThisThread, results)) return results.Count;
        var sink = new CollectOverlap { Center = center, Radius = radius, Mask = layerMask, Into = results };
        VisitCircle(center, sink.Radius, ref sink);
        return results.Count;
    }

    /// <summary>Fills a caller's array; returns how many were written (at most its length).</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectOverlaps(center, radius, layerMask, _scratch);
        int n = Math.Min(results.Length, _scratch.Count);
        for (int i = 0; i < n; i++) results[i] = _scratch[i];
        _scratch.Clear();
        return n;
    }

    /// <summary>Readies the reserved field for the colliders now registered to bunch up to four times as tight as the
    /// field was reserved for, without a cell allocating as it fills: spare cell arrays for the most entries they
    /// can make, each in as many cells as its size can touch.</summary>
    public void ReserveCrowd()
    {
        long entries = 0;
        foreach (var c in _colliders)
        {
            c.GetBounds(out var min, out var max);
            entries += _grid.MostCells(min, max);
        }
        _grid.StockSpares((int)Math.Min(entries, int.MaxValue), growths: 2);
    }

    /// <summary>Gives the calling thread's ordered overlaps room for <paramref name="finds"/> colliders at once (a
    /// level's whole crowd, say), made now rather than when a query first finds that many.</summary>
    public static void ReserveOverlapRoom(int finds) => OrderedFound.ForThisThread.Reserve(finds);

    private void CollectOverlaps(Vector2 center, float radius, int layerMask, List<Collider2D> into)
    {
        var found = OrderedFound.ForThisThread;
        radius = QueryRadius(radius);
        if (CollectFromCells(center, radius, layerMask, found, into)) return;
        var sink = new CollectOrdered { Center = center, Radius = radius, Mask = layerMask, Found = found };
        VisitCircle(center, sink.Radius, ref sink);
        var slots = new FoundInSlots(found.Colliders);
        found.MoveInOrder(sink.Count, ref slots, into);
        // The slot after the last kept may hold one passed over.
        found.Colliders.AsSpan(0, Math.Min(sink.Count + 1, found.Colliders.Length)).Clear();
    }

    /// <summary>The occupied cells a cell walk over the box visits (<paramref name="anyCells"/> false when there are
    /// none); false where the box is wider than the crowd, for the general walk, which then looks at each collider
    /// once.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool CellsToWalk(Vector2 min, Vector2 max, out bool anyCells, out int x0, out int y0, out int x1, out int y1)
    {
        _grid.CellRange(min, max, out x0, out y0, out x1, out y1);
        anyCells = _grid.ClampToExtent(ref x0, ref y0, ref x1, ref y1);
        return !anyCells || !_grid.WiderThanCrowd(x0, y0, x1, y1);
    }

    /// <summary>The ordered circle overlap over the cells, the way most queries go: every entry met is tested from
    /// the copy of its shape, and only where the hits sit is written down, so that the walk stores no reference and
    /// calls nothing. False, having done nothing, where the circle is wider than the crowd; the general walk, which
    /// then looks at each collider once, takes those.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool CollectFromCells(Vector2 center, float radius, int layerMask, OrderedFound found, List<Collider2D> into)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || float.IsNaN(radius)) return true;
        Flush();
        var grid = _grid;
        var min = center - new Vector2(radius);
        var max = center + new Vector2(radius);
        if (!CellsToWalk(min, max, out bool anyCells, out int x0, out int y0, out int x1, out int y1)) return false;
        int n = 0;
        var oversized = grid.Oversized;
        if (oversized.Count != 0)
        {
            // Checked by every query, as the general walk does; found, they are read back from the list.
            if (found.Finds.Length < oversized.Count) found.Grow(oversized.Count, 0);
            for (int i = 0; i < oversized.Count; i++)
            {
                var c = oversized[i];
                c.GetBounds(out var cMin, out var cMax);
                if (cMax.X < min.X || cMin.X > max.X || cMax.Y < min.Y || cMin.Y > max.Y) continue;
                if ((layerMask & (1 << c.Layer)) == 0 || !c.OverlapsCircle(center, radius)) continue;
                found.Finds[n++] = new OrderedFound.Find { Id = c._id, Registry = c._registryIndex };
            }
        }
        var query = new CircleQuery(center, radius, min, max);
        // First the cells and their bit sets, each only looked up, so that the processor fetches them all at once
        // rather than each behind the walk of the one before; then their entries.
        int seen = 0, tested = 0;
        if (anyCells) seen = GatherCells(grid, x0, y0, x1, y1, layerMask, found, grow: true, out tested);
        var all = grid.All;
        if (n == 0 && seen != 0 && found.MarksFor(grid.LowestId, grid.HighestId, tested))
        {
            int hits = MarkFromCells(ref query, seen, all, found, grid.LowestId);
            found.ReadMarks(grid.LowestId, grid.HighestId, hits, CollectionsMarshal.AsSpan(_colliders), into);
            return true;
        }
        for (int k = 0; k < seen; k++)
        {
            ref var visit = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(found.Cells), k);
            var cell = all[visit.Cell];
            // Room for every entry of the cell to be tested, so the walk writes without a check; only as much as is
            // found and walked is ever asked for, which a crowd seldom raises once it has settled.
            int tests = visit.Wanted == 0 ? BitOperations.PopCount(visit.Circles | visit.Boxes) : cell.Count;
            if (found.Finds.Length - n < tests) found.Grow(n + tests, 0);
            ref var finds = ref MemoryMarshal.GetArrayDataReference(found.Finds);
            ref var entries = ref MemoryMarshal.GetArrayDataReference(cell.Items);
            if (visit.Wanted == 0)
            {
                n = query.FindIn(ref entries, visit.Circles, visit.Boxes, 0, ref finds, n);
                continue;
            }
            var bits = cell.Bits;
            for (int run = 0, runs = cell.Runs; run < runs; run++)
            {
                ulong walk = cell.OnLayers(run, visit.Wanted) & MetHereMask(bits, run, visit.FirstColumn, visit.FirstRow);
                ulong circles = bits[run * SpatialGrid.Cell.Stride + SpatialGrid.Cell.Circles];
                n = query.FindIn(ref entries, walk & circles, walk & ~circles, run << 6, ref finds, n);
            }
        }
        var inCells = new FoundInRegistry(CollectionsMarshal.AsSpan(_colliders), found.Finds);
        found.MoveInOrder(n, ref inCells, into);
        return true;
    }

    /// <summary>The cell walk of an ordered overlap that marks each hit by its registration order as it goes, for
    /// <see cref="OrderedFound.ReadMarks"/> to read back in order: no finds are written, and none read again to learn
    /// their span. Returns how many were marked.</summary>
    private static int MarkFromCells(ref CircleQuery query, int seen, SpatialGrid.Cell[] all, OrderedFound found, int lowest)
    {
        int n = 0;
        ref ulong marks = ref MemoryMarshal.GetArrayDataReference(found.Marks);
        ref int byOrder = ref MemoryMarshal.GetArrayDataReference(found.ByOrder);
        for (int k = 0; k < seen; k++)
        {
            ref var visit = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(found.Cells), k);
            var cell = all[visit.Cell];
            ref var entries = ref MemoryMarshal.GetArrayDataReference(cell.Items);
            if (visit.Wanted == 0)
            {
                n = query.MarkIn(ref entries, visit.Circles, visit.Boxes, 0, ref marks, ref byOrder, lowest, n);
                continue;
            }
            var bits = cell.Bits;
            for (int run = 0, runs = cell.Runs; run < runs; run++)
            {
                ulong walk = cell.OnLayers(run, visit.Wanted) & MetHereMask(bits, run, visit.FirstColumn, visit.FirstRow);
                ulong circles = bits[run * SpatialGrid.Cell.Stride + SpatialGrid.Cell.Circles];
                n = query.MarkIn(ref entries, walk & circles, walk & ~circles, run << 6, ref marks, ref byOrder, lowest, n);
            }
        }
        return n;
    }

    /// <summary>The unordered circle overlap over the cells: the colliders met go straight into
    /// <paramref name="into"/>, in the order the general walk would offer them (the oversized ones, then cell by cell,
    /// each cell in its own order). Each entry to be tested is written and then counted or not, so the list must have
    /// room for all of them; false, having done nothing, where it has not, where the scratch would have to grow, or
    /// where the circle is wider than the crowd: the general walk takes those, as it did every such query before.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private bool CollectUnorderedFromCells(Vector2 center, float radius, int layerMask, OrderedFound found, List<Collider2D> into)
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || float.IsNaN(radius)) return true;
        Flush();
        var grid = _grid;
        var min = center - new Vector2(radius);
        var max = center + new Vector2(radius);
        if (!CellsToWalk(min, max, out bool anyCells, out int x0, out int y0, out int x1, out int y1)) return false;
        int seen = 0, tests = 0;
        if (anyCells && (seen = GatherCells(grid, x0, y0, x1, y1, layerMask, found, grow: false, out tests)) < 0) return false;
        var oversized = grid.Oversized;
        int start = into.Count;
        if (into.Capacity - start < tests + oversized.Count) return false;
        int n = start;
        CollectionsMarshal.SetCount(into, start + tests + oversized.Count);
        ref var to = ref MemoryMarshal.GetReference(CollectionsMarshal.AsSpan(into));
        for (int i = 0; i < oversized.Count; i++)
        {
            var c = oversized[i];
            c.GetBounds(out var cMin, out var cMax);
            if (cMax.X < min.X || cMin.X > max.X || cMax.Y < min.Y || cMin.Y > max.Y) continue;
            if ((layerMask & (1 << c.Layer)) == 0 || !c.OverlapsCircle(center, radius)) continue;
            Unsafe.Add(ref to, n++) = c;
        }
        var query = new CircleQuery(center, radius, min, max);
        var all = grid.All;
        for (int k = 0; k < seen; k++)
        {
            ref var visit = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(found.Cells), k);
            var cell = all[visit.Cell];
            ref var entries = ref MemoryMarshal.GetArrayDataReference(cell.Items);
            if (visit.Wanted == 0)
            {
                n = query.MeetInCellOrder(ref entries, visit.Circles | visit.Boxes, 0, ref to, n);
                continue;
            }
            for (int run = 0, runs = cell.Runs; run < runs; run++)
            {
                ulong walk = cell.OnLayers(run, visit.Wanted) & MetHereMask(cell.Bits, run, visit.FirstColumn, visit.FirstRow);
                n = query.MeetInCellOrder(ref entries, walk, run << 6, ref to, n);
            }
        }
        // Shrinking clears the slots written past the last kept.
        CollectionsMarshal.SetCount(into, n);
        return true;
    }

    /// <summary>Notes in <paramref name="found"/> the cells of the range that hold some of the mask's layers, with the
    /// circles and boxes of each that the walk is to test, and how many entries that is at most in all; returns how
    /// many cells were noted, or -1 where there were more than room for and it was not to <paramref name="grow"/>. On
    /// its own, so that its loop keeps what it needs in registers.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int GatherCells(SpatialGrid grid, int x0, int y0, int x1, int y1, int layerMask, OrderedFound found, bool grow, out int tests)
    {
        int seen = 0;
        tests = 0;
        var noted = found.Cells;
        bool flat = grid.FlatHolds(x0, y0, x1, y1, out var cells, out int rowStart, out int width);
        if (flat && (x1 - x0 + 1) * (y1 - y0 + 1) <= noted.Length)
        {
            return GatherFlat(cells, rowStart, width, x1 - x0 + 1, y1 - y0 + 1, layerMask, noted, out tests);
        }
        for (int y = y0; y <= y1; y++, rowStart += width)
        {
            bool firstRow = y == y0;
            for (int x = x0; x <= x1; x++)
            {
                SpatialGrid.Cell? cell;
                if (flat) cell = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(cells), rowStart + (x - x0));
                else if (!grid.TryGetCell(x, y, out cell)) continue;
                if (cell is null) continue;
                int wanted = cell.Layers & layerMask;
                if (wanted == 0) continue;
                if (seen == noted.Length)
                {
                    if (!grow) return -1;
                    found.Grow(0, seen + 1);
                    noted = found.Cells;
                }
                tests += Note(ref noted[seen++], cell, wanted, x == x0, firstRow);
            }
        }
        return seen;
    }

    /// <summary>Notes <paramref name="cell"/> for the walk: a cell of one run with the circles and boxes of the wanted
    /// layers that are met here, a larger one to be walked run by run. Returns how many entries that is at most.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int Note(ref OrderedFound.CellVisit visit, SpatialGrid.Cell cell, int wanted, bool firstColumn, bool firstRow)
    {
        visit.Cell = cell.Index;
        int count = cell.Count;
        if (count > 64)
        {
            visit.Wanted = wanted;
            visit.FirstColumn = firstColumn;
            visit.FirstRow = firstRow;
            visit.Circles = visit.Boxes = 0;
            return count;
        }
        visit.Wanted = 0;
        var bits = cell.Bits;
        ulong walk = cell.OnLayers(0, wanted) & MetHereMask(bits, 0, firstColumn, firstRow);
        ulong circles = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(bits), SpatialGrid.Cell.Circles);
        visit.Circles = walk & circles;
        visit.Boxes = walk & ~circles;
        return BitOperations.PopCount(walk);
    }

    /// <summary>The gather of a range that lies in the flat array and whose cells all fit in the notes: the way nearly
    /// every query goes, so it finds each cell by index alone and writes its notes without a check.</summary>
    private static int GatherFlat(SpatialGrid.Cell?[] cells, int rowStart, int width, int columns, int rows, int layerMask, OrderedFound.CellVisit[] noted, out int tests)
    {
        int seen = 0, most = 0;
        ref var from = ref MemoryMarshal.GetArrayDataReference(cells);
        ref var into = ref MemoryMarshal.GetArrayDataReference(noted);
        for (int row = 0; row < rows; row++, rowStart += width)
        {
            ref var first = ref Unsafe.Add(ref from, rowStart);
            for (int column = 0; column < columns; column++)
            {
                var cell = Unsafe.Add(ref first, column);
                if (cell is null) continue;
                int wanted = cell.Layers & layerMask;
                if (wanted == 0) continue;
                most += Note(ref Unsafe.Add(ref into, seen++), cell, wanted, column == 0, row == 0);
            }
        }
        tests = most;
        return seen;
    }

    /// <summary>The entries of a run of a cell that a walk over a box meets here rather than in an earlier cell: a
    /// collider spanning cells is met only in the first cell it shares with the box, its own first cell, or the box's
    /// first column or row where it starts before them.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static ulong MetHereMask(ulong[] bits, int run, bool firstColumn, bool firstRow)
    {
        // A run of the cell's has all its words.
        ref ulong words = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(bits), run * SpatialGrid.Cell.Stride);
        ulong met = firstColumn ? ulong.MaxValue : Unsafe.Add(ref words, SpatialGrid.Cell.StartsInColumn);
        if (!firstRow) met &= Unsafe.Add(ref words, SpatialGrid.Cell.StartsInRow);
        return met;
    }

    /// <summary>A circle overlap as the cell walk tests it.</summary>
    private readonly struct CircleQuery(Vector2 center, float radius, Vector2 min, Vector2 max)
    {
        private readonly float _cx = center.X, _cy = center.Y, _radius = radius;
        // An entry's bounds miss the box where min.X > max.X, min.Y > max.Y, -max.X > -min.X or -max.Y > -min.Y: four
        // tests in one, each as exact as the one it stands for.
        private readonly Vector128<float> _far = Vector128.Create(max.X, max.Y, -min.X, -min.Y);

        /// <summary>Writes down as finds, from <paramref name="n"/> on, the entries of a run starting at
        /// <paramref name="at"/> that are in <paramref name="circles"/> or <paramref name="boxes"/> and touch the circle;
        /// returns the new count. Each entry is written and then counted or not, so there is no branch on the outcome,
        /// which is a toss-up.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public int FindIn(ref SpatialGrid.Entry entries, ulong circles, ulong boxes, int at, ref OrderedFound.Find finds, int n)
        {
            for (; circles != 0; circles &= circles - 1)
            {
                int i = at + BitOperations.TrailingZeroCount(circles);
                ref var e = ref Unsafe.Add(ref entries, i);
                ref var into = ref Unsafe.Add(ref finds, n);
                into.Id = e.Id;
                into.Registry = e.Registry;
                n += Unsafe.BitCast<bool, byte>(InBounds(ref e) & TouchesCircle(ref e));
            }
            for (; boxes != 0; boxes &= boxes - 1)
            {
                int i = at + BitOperations.TrailingZeroCount(boxes);
                ref var e = ref Unsafe.Add(ref entries, i);
                ref var into = ref Unsafe.Add(ref finds, n);
                into.Id = e.Id;
                into.Registry = e.Registry;
                n += Unsafe.BitCast<bool, byte>(InBounds(ref e) & TouchesShape(ref e));
            }
            return n;
        }

        /// <summary>As <see cref="FindIn"/>, but each entry that touches the circle sets its mark among
        /// <paramref name="marks"/> by its registration order above <paramref name="lowest"/>, beside which its place
        /// among the registered colliders is written (whether it touches or not: only a marked place is read). Returns
        /// <paramref name="n"/> and the number marked.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public int MarkIn(ref SpatialGrid.Entry entries, ulong circles, ulong boxes, int at, ref ulong marks, ref int byOrder, int lowest, int n)
        {
            for (; circles != 0; circles &= circles - 1)
            {
                ref var e = ref Unsafe.Add(ref entries, at + BitOperations.TrailingZeroCount(circles));
                int order = e.Id - lowest;
                Unsafe.Add(ref byOrder, order) = e.Registry;
                ulong hit = Unsafe.BitCast<bool, byte>(InBounds(ref e) & TouchesCircle(ref e));
                Unsafe.Add(ref marks, order >> 6) |= hit << order;
                n += (int)hit;
            }
            for (; boxes != 0; boxes &= boxes - 1)
            {
                ref var e = ref Unsafe.Add(ref entries, at + BitOperations.TrailingZeroCount(boxes));
                int order = e.Id - lowest;
                Unsafe.Add(ref byOrder, order) = e.Registry;
                ulong hit = Unsafe.BitCast<bool, byte>(InBounds(ref e) & TouchesShape(ref e));
                Unsafe.Add(ref marks, order >> 6) |= hit << order;
                n += (int)hit;
            }
            return n;
        }

        /// <summary>Writes the colliders of the entries of a run starting at <paramref name="at"/> that are in
        /// <paramref name="walk"/> and touch the circle into <paramref name="into"/> from <paramref name="n"/> on, in the
        /// cell's own order, with the one test that a turned box grown by a radius shares with a circle (an axis of x
        /// and no size); returns the new count.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public int MeetInCellOrder(ref SpatialGrid.Entry entries, ulong walk, int at, ref Collider2D into, int n)
        {
            for (; walk != 0; walk &= walk - 1)
            {
                ref var e = ref Unsafe.Add(ref entries, at + BitOperations.TrailingZeroCount(walk));
                Unsafe.Add(ref into, n) = e.Collider;
                n += Unsafe.BitCast<bool, byte>(InBounds(ref e) & TouchesShape(ref e));
            }
            return n;
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private bool InBounds(ref SpatialGrid.Entry e) => Vector128.ExtractMostSignificantBits(Vector128.GreaterThan(e.Bounds.Vector, _far)) == 0;

        /// <summary>The circle's own test, step for step.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private bool TouchesCircle(ref SpatialGrid.Entry e)
        {
            float dx = _cx - e.Center.X, dy = _cy - e.Center.Y;
            float r = e.Radius + _radius;
            return dx * dx + dy * dy <= r * r;
        }

        /// <summary>The box's test grown by the entry's radius: a circle's own test where the entry is a circle, which
        /// is a box with the world's x axis and no size; apart from the sign of a zero, which squaring drops, each step
        /// is the one the shapes' own tests take.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private bool TouchesShape(ref SpatialGrid.Entry e)
        {
            float dx = _cx - e.Center.X, dy = _cy - e.Center.Y;
            float ax = e.AxisX.X, ay = e.AxisX.Y;
            float px = dx * ax + dy * ay;
            float py = dx * -ay + dy * ax;
            float ex = float.MaxNative(MathF.Abs(px) - e.Half.X, 0f);
            float ey = float.MaxNative(MathF.Abs(py) - e.Half.Y, 0f);
            float r = e.Radius + _radius;
            return ex * ex + ey * ey <= r * r;
        }
    }

    /// <summary>Where each found collider can be read back from, by its place in the find.</summary>
    private interface IFoundColliders
    {
        Collider2D At(int k);

        /// <summary>A number that <see cref="ByKey"/> turns back into the collider of find <paramref name="k"/>, noted
        /// while the finds are read in order anyway, so that reading the collider back takes one step less.</summary>
        int Key(int k);

        Collider2D ByKey(int key);
    }

    private readonly struct FoundInSlots(OrderedFound.Slot[] slots) : IFoundColliders
    {
        public Collider2D At(int k) => slots[k].Collider;

        public int Key(int k) => k;

        public Collider2D ByKey(int key) => slots[key].Collider;
    }

    private readonly ref struct FoundInRegistry(ReadOnlySpan<Collider2D> colliders, OrderedFound.Find[] finds) : IFoundColliders
    {
        private readonly ReadOnlySpan<Collider2D> _colliders = colliders;

        public Collider2D At(int k) => _colliders[finds[k].Registry];

        public int Key(int k) => finds[k].Registry;

        public Collider2D ByKey(int key) => _colliders[key];
    }

    /// <summary>What an ordered overlap found, before it is put in registration order: each find's registration order
    /// and where to read its collider from. One per thread, since queries may run on several while the grid is
    /// settled.</summary>
    private sealed class OrderedFound
    {
        [ThreadStatic] private static OrderedFound? _current;

        public static OrderedFound ForThisThread => _current ??= new OrderedFound();

        // In a struct, so that storing one is not checked against the array's element type.
        public struct Slot
        {
            public Collider2D Collider;
        }

        // Made once per thread, with room for a crowd, so that a query finding more than ever before rarely grows it.
        private const int InitialCapacity = 256;

        /// <summary>A find's registration order, and for a find of the cell walk, its collider's place among the
        /// registered colliders.</summary>
        public struct Find
        {
            public int Id, Registry;
        }

        public Slot[] Colliders = new Slot[InitialCapacity];
        public Find[] Finds = new Find[InitialCapacity];
        /// <summary>A cell to walk, by its index in the grid, and the circles and boxes of it to test; for a cell of
        /// more than one run, the layers wanted and where it lies in the box instead.</summary>
        public struct CellVisit
        {
            public ulong Circles, Boxes;
            public int Cell, Wanted;
            public bool FirstColumn, FirstRow;
        }

        /// <summary>The cells of a walk, in the order walked.</summary>
        public CellVisit[] Cells = new CellVisit[256];

        // Marks over the span of orders found, and beside each mark which find set it; a span wider than the most
        // marks goes to the sort, so that a huge find does not leave huge arrays behind on each thread.
        private const int MostMarkWords = 512;
        private ulong[] _marks = new ulong[InitialCapacity / 64 * 4];
        private int[] _byOrder = new int[InitialCapacity * 4];
        private long[] _keys = new long[InitialCapacity];

        /// <summary>Twice the room for finds in <see cref="Colliders"/>; <see cref="Finds"/> is never shorter.</summary>
        public void Grow()
        {
            Array.Resize(ref Colliders, Colliders.Length * 2);
            Grow(Colliders.Length, 0);
        }

        /// <summary>Room for <paramref name="finds"/> finds, in order, without growing.</summary>
        public void Reserve(int finds)
        {
            if (Colliders.Length < finds) Array.Resize(ref Colliders, finds);
            Grow(finds, 0);
            if (_keys.Length < finds) _keys = new long[finds];
        }

        /// <summary>Room for <paramref name="finds"/> finds and <paramref name="cells"/> cells.</summary>
        public void Grow(int finds, int cells)
        {
            if (Finds.Length < finds) Array.Resize(ref Finds, Math.Max(finds, Finds.Length * 2));
            if (Cells.Length < cells) Array.Resize(ref Cells, Math.Max(cells, Cells.Length * 2));
        }

        public void MoveInOrder<T>(int count, ref T found, List<Collider2D> into) where T : struct, IFoundColliders, allows ref struct
        {
            int lowest = int.MaxValue, highest = int.MinValue;
            foreach (ref readonly var find in Finds.AsSpan(0, count))
            {
                lowest = Math.Min(lowest, find.Id);
                highest = Math.Max(highest, find.Id);
            }
            long words = count == 0 ? 0 : (((long)highest - lowest) >> 6) + 1;
            // Colliders registered close together (a level's, mostly) are put in order by marking each one's place
            // among the orders found and reading the marks back; when they lie far apart, so that the marks would
            // mostly be empty, a sort of the few found is cheaper.
            if (words <= 2L * count + 8 && words <= MostMarkWords) MarkInOrder(count, lowest, (int)words, ref found, into);
            else SortInOrder(count, ref found, into);
        }

        public ulong[] Marks => _marks;
        public int[] ByOrder => _byOrder;

        /// <summary>Whether a walk can mark its hits straight away over orders from <paramref name="lowest"/> to
        /// <paramref name="highest"/> for at most <paramref name="tests"/> entries tested, by the rule that picks marks
        /// over the sort for the finds themselves; if so, the marks are made ready for that span.</summary>
        public bool MarksFor(int lowest, int highest, int tests)
        {
            if (highest < lowest) return false;
            long words = (((long)highest - lowest) >> 6) + 1;
            if (words > 2L * tests + 8 || words > MostMarkWords) return false;
            if (_marks.Length < words)
            {
                _marks = new ulong[Math.Max((int)words, _marks.Length * 2)];
                _byOrder = new int[_marks.Length * 64];
            }
            return true;
        }

        /// <summary>The colliders marked by a walk over orders from <paramref name="lowest"/> to
        /// <paramref name="highest"/>, <paramref name="count"/> of them, in order, into <paramref name="into"/>; the marks
        /// are left clear.</summary>
        public void ReadMarks(int lowest, int highest, int count, ReadOnlySpan<Collider2D> colliders, List<Collider2D> into)
        {
            int words = (int)((((long)highest - lowest) >> 6) + 1);
            var marks = _marks.AsSpan(0, words);
            int start = into.Count;
            CollectionsMarshal.SetCount(into, start + count);
            var to = CollectionsMarshal.AsSpan(into);
            var byOrder = _byOrder;
            int n = start;
            for (int w = 0; w < marks.Length; w++)
            {
                ulong bits = marks[w];
                if (bits == 0) continue;
                marks[w] = 0;
                do
                {
                    int at = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    to[n++] = colliders[byOrder[at]];
                }
                while (bits != 0);
            }
        }

        private void MarkInOrder<T>(int count, int lowest, int words, ref T found, List<Collider2D> into) where T : struct, IFoundColliders, allows ref struct
        {
            if (_marks.Length < words)
            {
                _marks = new ulong[Math.Max(words, _marks.Length * 2)];
                _byOrder = new int[_marks.Length * 64];
            }
            var marks = _marks.AsSpan(0, words);
            var byOrder = _byOrder;
            var finds = Finds.AsSpan(0, count);
            for (int k = 0; k < finds.Length; k++)
            {
                int at = finds[k].Id - lowest;
                marks[at >> 6] |= 1UL << at;
                byOrder[at] = found.Key(k);
            }
            int start = into.Count;
            CollectionsMarshal.SetCount(into, start + count);
            var to = CollectionsMarshal.AsSpan(into);
            int n = start;
            for (int w = 0; w < marks.Length; w++)
            {
                ulong bits = marks[w];
                marks[w] = 0;
                while (bits != 0)
                {
                    int at = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    to[n++] = found.ByKey(byOrder[at]);
                }
            }
            // A collider found twice is marked once.
            CollectionsMarshal.SetCount(into, n);
        }

        private void SortInOrder<T>(int count, ref T found, List<Collider2D> into) where T : struct, IFoundColliders, allows ref struct
        {
            if (_keys.Length < count) _keys = new long[Math.Max(count, _keys.Length * 2)];
            var keys = _keys.AsSpan(0, count);
            var finds = Finds.AsSpan(0, count);
            for (int k = 0; k < keys.Length; k++) keys[k] = ((long)finds[k].Id << 32) | (uint)k;
            // Registration orders are unique, so the order is the same whatever the sort; a short list sorts
            // fastest by insertion.
            if (count <= 32) InsertionSort(keys);
            else keys.Sort();
            int start = into.Count;
            CollectionsMarshal.SetCount(into, start + count);
            var to = CollectionsMarshal.AsSpan(into).Slice(start, count);
            for (int i = 0; i < to.Length; i++) to[i] = found.At((int)(uint)keys[i]);
        }

        private static void InsertionSort(Span<long> keys)
        {
            for (int i = 1; i < keys.Length; i++)
            {
                long k = keys[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > k)
                {
                    keys[j + 1] = keys[j];
                    j--;
                }
                keys[j + 1] = k;
            }
        }
    }

    private void VisitCircle<T>(Vector2 center, float radius, ref T sink) where T : struct, ISink
    {
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || float.IsNaN(radius)) return;
        var r = new Vector2(radius);
        VisitBox(center - r, center + r, ref sink);
    }

    /// <summary>Offers every collider whose bounds meet the box, each once.</summary>
    // Kept out of its callers, so that the tests of each entry are inlined here rather than left as calls.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void VisitBox<T>(Vector2 min, Vector2 max, ref T sink) where T : struct, ISink
    {
        Flush();
        var oversized = _grid.Oversized;
        for (int i = 0; i < oversized.Count; i++)
        {
            OfferWhole(oversized[i], min, max, ref sink);
            if (sink.IsDone) return;
        }
        _grid.CellRange(min, max, out int x0, out int y0, out int x1, out int y1);
        if (!_grid.ClampToExtent(ref x0, ref y0, ref x1, ref y1)) return;
        if (_grid.WiderThanCrowd(x0, y0, x1, y1))
        {
            // A box wider than the crowd: looking at each collider once is cheaper than visiting empty cells.
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (!c._inGrid || c._oversized) continue;
                OfferWhole(c, min, max, ref sink);
                if (sink.IsDone) return;
            }
            return;
        }
        var far = Vector128.Create(max.X, max.Y, -min.X, -min.Y);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!_grid.TryGetCell(x, y, out var cell)) continue;
                int wanted = cell.Layers & sink.LayerMask;
                if (wanted == 0) continue;
                var items = cell.Items;
                var bits = cell.Bits;
                bool firstColumn = x == x0, firstRow = y == y0;
                // Every cell in its own order, the wanted layers' entries only, and of those only the ones met here.
                for (int run = 0, runs = cell.Runs; run < runs; run++)
                {
                    ulong walk = cell.OnLayers(run, wanted) & MetHereMask(bits, run, firstColumn, firstRow);
                    for (int at = run << 6; walk != 0; walk &= walk - 1)
                    {
                        ref var e = ref items[at + BitOperations.TrailingZeroCount(walk)];
                        sink.Offer(ref e, InBox(ref e, far));
                        if (sink.IsDone) return;
                    }
                }
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool InBox(ref SpatialGrid.Entry e, Vector128<float> far) =>
        Vector128.ExtractMostSignificantBits(Vector128.GreaterThan(e.Bounds.Vector, far)) == 0;

    private static void OfferWhole<T>(Collider2D c, Vector2 min, Vector2 max, ref T sink) where T : struct, ISink
    {
        c.GetBounds(out var cMin, out var cMax);
        if (cMax.X < min.X || cMin.X > max.X || cMax.Y < min.Y || cMin.Y > max.Y) return;
        sink.Offer(c, 1 << c.Layer);
    }

    private void VisitRayCell<T>(int x, int y, int stamp, ref T sink) where T : struct, IRaySink
    {
        if (!_grid.TryGetCell(x, y, out var cell)) return;
        int wanted = cell.Layers & sink.LayerMask;
        if (wanted == 0) return;
        var items = cell.Items;
        for (int run = 0, runs = cell.Runs; run < runs; run++)
        {
            ulong walk = cell.OnLayers(run, wanted);
            for (int at = run << 6; walk != 0; walk &= walk - 1) OfferOnRay(ref items[at + BitOperations.TrailingZeroCount(walk)], stamp, ref sink);
        }
    }

    private static void OfferOnRay<T>(ref SpatialGrid.Entry e, int stamp, ref T sink) where T : struct, IRaySink
    {
        var c = e.Collider;
        if (c._queryStamp == stamp) return;
        c._queryStamp = stamp;
        sink.Offer(c, e.LayerBit);
    }

    // ---- ray casts ----

    /// <summary>The nearest hit along the ray, or a hit with no collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!PrepareRay(origin, ref direction, distance)) return default;
        var sink = new FirstHit { Origin = origin, Direction = direction, MaxDistance = distance, Mask = layerMask, BestDistance = float.PositiveInfinity };
        WalkRay(origin, direction, distance, ref sink);
        return sink.Best is null ? default : new RaycastHit2D(sink.Best, origin + direction * sink.BestDistance, sink.BestNormal, sink.BestDistance);
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectHits(origin, direction, distance, layerMask);
        var result = _hits.ToArray();
        _hits.Clear();
        return result;
    }

    /// <summary>Fills a caller's array with the nearest hits, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CollectHits(origin, direction, distance, layerMask);
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        _hits.Clear();
        return n;
    }

    private void CollectHits(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        _hits.Clear();
        if (!PrepareRay(origin, ref direction, distance)) return;
        var sink = new CollectHit { Origin = origin, Direction = direction, MaxDistance = distance, Mask = layerMask, Into = _hits };
        WalkRay(origin, direction, distance, ref sink);
        if (_hits.Count > 1) CollectionsMarshal.AsSpan(_hits).Sort(NearestFirst);
    }

    // Widens the boxes of the blocker test against rounding in the hit points.
    internal const float BoundsSlack = 1e-3f;

    /// <summary>
    /// Whether a ray walked nearest hit first, as <see cref="RaycastAll"/> orders its hits, meets a collider of
    /// <paramref name="target"/> before any of <paramref name="blockers"/>; hits of every other object are passed over.
    /// The answer is that of the walk over every hit of the full ray, without collecting them: the target's own contact
    /// is computed directly and only the blockers are tried against it. <paramref name="blockers"/> must hold every
    /// collider that may block (a circle query around the origin as long as the ray finds them all), and none of the
    /// target's own.
    /// </summary>
    public bool RayReaches(Vector2 origin, Vector2 direction, float distance, SceneObject target, List<Collider2D> blockers)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(blockers);
        if (!PrepareRay(origin, ref direction, distance)) return false;
        if (!OwnContact(origin, direction, distance, target, null, out var own, out float reach)) return false;
        var ray = new Segment(origin, direction, reach, own);
        for (int i = 0; i < blockers.Count; i++)
        {
            if (ray.BlockedBy(blockers[i])) return false;
        }
        return true;
    }

    /// <summary><see cref="RayReaches(Vector2, Vector2, float, SceneObject, List{Collider2D})"/> with the blockers filed
    /// by direction around the ray's origin, so that only those across the ray are tried. The same answer.</summary>
    public bool RayReaches(Vector2 origin, Vector2 direction, float distance, SceneObject target, BlockerFan blockers)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(blockers);
        return RayReaches(origin, direction, distance, target, null, blockers);
    }

    private bool RayReaches(Vector2 origin, Vector2 direction, float distance, SceneObject target, Collider2D? known, BlockerFan blockers)
    {
        if (known is not null && Covered(origin, known, target, blockers)) return false;
        if (!PrepareRay(origin, ref direction, distance)) return false;
        if (!OwnContact(origin, direction, distance, target, known, out var own, out float reach)) return false;
        var ray = new Segment(origin, direction, reach, own);
        if (origin != blockers.Origin)
        {
            // Filed around another point: the sectors say nothing about this ray.
            for (int i = 0; i < blockers.Count; i++)
            {
                if (ray.BlockedBy(blockers.At(i))) return false;
            }
            return true;
        }
        // Whether one blocks does not depend on the others, so the one that stopped the last ray is tried first: rays
        // from one origin to neighbouring targets are mostly stopped by the same shield.
        int last = blockers.LastBlocking;
        if (last >= 0 && ray.BlockedBy(blockers.At(last))) return false;
        var along = blockers.Along(direction, out var everywhere);
        return !BlockedByAny(in ray, blockers, along, last) && !BlockedByAny(in ray, blockers, everywhere, last);
    }

    /// <summary>Whether one of the fan's blockers at <paramref name="indices"/>, other than <paramref name="tried"/>,
    /// blocks the ray; the one found is remembered as the fan's last blocking.</summary>
    private static bool BlockedByAny(in Segment ray, BlockerFan blockers, ReadOnlySpan<int> indices, int tried)
    {
        foreach (int b in indices)
        {
            if (b != tried && ray.BlockedBy(blockers.At(b)))
            {
                blockers.LastBlocking = b;
                return true;
            }
        }
        return false;
    }

    /// <summary>For each of <paramref name="candidates"/>, <see cref="RayReaches(Vector2, Vector2, float, SceneObject, BlockerFan)"/>
    /// from <paramref name="origin"/> towards the candidate's object, of length <paramref name="distance"/>, with the
    /// candidate's object as the target: the indices of those reached go into <paramref name="reached"/> (grown as
    /// needed), in order, and their number is returned. The same answers as asking one by one; walking the list here
    /// lets each candidate's memory be fetched a few steps ahead of its ray.</summary>
    public int RaysReaching(Vector2 origin, float distance, List<Collider2D> candidates, BlockerFan blockers, ref int[] reached)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(blockers);
        ArgumentNullException.ThrowIfNull(reached);
        var list = CollectionsMarshal.AsSpan(candidates);
        int covering = origin == blockers.Origin ? blockers.CoveringOrder : int.MaxValue;
        int n = 0;
        for (int i = 0; i < list.Length; i++)
        {
            WarmAhead(list, i, covering);
            var candidate = list[i];
            var target = candidate.SceneObject;
            // Before the target's position is fetched: most of a crowd round a covered tower goes no further.
            if (Covered(origin, candidate, target, blockers)) continue;
            var direction = target.Transform.Position.XY() - origin;
            if (!RayReaches(origin, direction, distance, target, candidate, blockers)) continue;
            if (n == reached.Length) Array.Resize(ref reached, Math.Max(4, n * 2));
            reached[n++] = i;
        }
        return n;
    }

    /// <summary>One step of <see cref="RaysReaching"/>: whether the ray from <paramref name="origin"/> towards
    /// <paramref name="candidate"/>'s object reaches that object before any of <paramref name="blockers"/>. For callers
    /// that try candidates in an order of their own and stop once they have seen enough.</summary>
    public bool RayReachesCandidate(Vector2 origin, float distance, Collider2D candidate, BlockerFan blockers)
    {
        ArgumentNullException.ThrowIfNull(candidate);
        ArgumentNullException.ThrowIfNull(blockers);
        var target = candidate.SceneObject;
        var direction = target.Transform.Position.XY() - origin;
        return RayReaches(origin, direction, distance, target, candidate, blockers);
    }

    // How far ahead of the rays each step of the fetching runs: the candidate, then what each step leads to once the
    // one before has arrived (its object, the object's transform and component list, the list's items, the components
    // that the own-contact walk tests).
    private const int WarmCandidate = 16, WarmObject = 12, WarmParts = 8, WarmComponentItems = 5, WarmComponents = 3;

    private static void WarmAhead(Span<Collider2D> list, int i, int covering)
    {
        int left = list.Length - i;
        if (WarmCandidate < left) CacheWarmer.Warm(list[i + WarmCandidate], 2);
        if (WarmObject < left) CacheWarmer.Warm(list[i + WarmObject].SceneObject);
        if (WarmParts < left && list[i + WarmParts] is var ahead && ahead.SceneObject is { } parts)
        {
            // What the ray will not read is not fetched: a covered target's position, an only collider's components.
            // On many threads at once the memory's bandwidth is what runs short.
            bool only = OnlyCollider(ahead, parts);
            if (!only || ahead._id <= covering) CacheWarmer.Warm(parts.Transform, 2);
            if (!only) CacheWarmer.Warm(parts._components);
        }
        // An object whose only collider is the candidate is never walked, so its components are not fetched.
        if (WarmComponentItems < left && list[i + WarmComponentItems].SceneObject is { } items && !OnlyCollider(list[i + WarmComponentItems], items))
            WarmFirstItem(CollectionsMarshal.AsSpan(items._components));
        if (WarmComponents < left && list[i + WarmComponents].SceneObject is { } owner && !OnlyCollider(list[i + WarmComponents], owner))
        {
            var comps = owner._components;
            for (int k = 0; k < comps.Count; k++) CacheWarmer.Warm(comps[k]);
        }
    }

    private static unsafe void WarmFirstItem(Span<Component> items)
    {
        if (!System.Runtime.Intrinsics.X86.Sse.IsSupported || items.IsEmpty) return;
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(Unsafe.AsPointer(ref MemoryMarshal.GetReference(items)));
    }

    /// <summary>Where the ray first meets one of the target's live colliders (the earlier registered at equal distance).
    /// <paramref name="known"/>, when given, is a collider of <paramref name="target"/>'s already in hand: when it is the
    /// object's only one, the walk over the object's components would find nothing else.</summary>
    private bool OwnContact(Vector2 origin, Vector2 direction, float distance, SceneObject target, Collider2D? known, out Collider2D own, out float reach)
    {
        Flush();
        if (known is not null && OnlyCollider(known, target))
        {
            own = known;
            if (!known._inGrid || !known.Raycast(origin, direction, distance, out reach, out _))
            {
                reach = float.PositiveInfinity;
                return false;
            }
            // A contact the walk below would not take as nearer than nothing goes the walk's own way.
            if (reach < float.PositiveInfinity) return true;
        }
        Collider2D? best = null;
        reach = float.PositiveInfinity;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            // In the grid after a flush is exactly "live": what a walk over the grid could meet. The flag spares a type
            // test of every component of every candidate.
            if (!comps[i]._isCollider || comps[i] is not Collider2D c || !c._inGrid) continue;
            if (!c.Raycast(origin, direction, distance, out float d, out _)) continue;
            if (d < reach || (d == reach && c._id < best!._id))
            {
                best = c;
                reach = d;
            }
        }
        own = best!;
        return best is not null;
    }

    /// <summary>Whether the blocker that holds the origin stops the ray to <paramref name="known"/>'s object whatever
    /// the ray: it meets every ray at distance 0, and at a distance no greater than the target's own contact the
    /// earlier registered comes first. Only where <paramref name="known"/> is the object's one collider, so that it is
    /// the contact if there is one.</summary>
    private static bool Covered(Vector2 origin, Collider2D known, SceneObject target, BlockerFan blockers) =>
        known._id > blockers.CoveringOrder && origin == blockers.Origin && OnlyCollider(known, target);

    private static bool OnlyCollider(Collider2D collider, SceneObject target) =>
        target._colliderCount == 1 && collider.SceneObject == target;

    /// <summary>A ray cut off where it meets its target, and the test of a blocker against it.</summary>
    private readonly struct Segment
    {
        private readonly Vector2 _origin, _direction, _min, _max;
        private readonly float _reach;
        private readonly Collider2D _own;

        public Segment(Vector2 origin, Vector2 direction, float reach, Collider2D own)
        {
            _origin = origin;
            _direction = direction;
            _reach = reach;
            _own = own;
            var end = origin + direction * reach;
            _min = Vector2.Min(origin, end) - new Vector2(BoundsSlack);
            _max = Vector2.Max(origin, end) + new Vector2(BoundsSlack);
        }

        public bool BlockedBy(Collider2D b)
        {
            if (!b._inGrid) return false;
            // A blocker whose box lies wholly off the segment's box cannot be met before the target.
            b.GetBounds(out var bMin, out var bMax);
            if (bMax.X < _min.X || bMin.X > _max.X || bMax.Y < _min.Y || bMin.Y > _max.Y) return false;
            if (!b.Raycast(_origin, _direction, _reach, out float d, out _)) return false;
            // At the same distance the walk takes the earlier registered first.
            return d < _reach || b._id < _own._id;
        }
    }

    /// <summary>Whether any live collider lies on a layer of the mask (a cheap test before a search).</summary>
    public bool AnyLive(int layerMask)
    {
        Flush();
        return AnyBucketed(layerMask);
    }

    /// <summary>How many live colliders lie on the layers of the mask: the most a query of them can find, for sizing
    /// a buffer once rather than letting it grow with every thicker crowd.</summary>
    public int LiveCount(int layerMask)
    {
        Flush();
        return _grid.CountOnLayers(layerMask);
    }

    private bool AnyBucketed(int layerMask) => (_grid.LiveLayers & layerMask) != 0;

    private static bool PrepareRay(Vector2 origin, ref Vector2 direction, float distance)
    {
        if (!(distance >= 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return false;
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length)) return false;
        direction /= length;
        return true;
    }

    /// <summary>Walks the cells the ray crosses in order (grid traversal), offering each collider once.</summary>
    private void WalkRay<T>(Vector2 o, Vector2 d, float maxDistance, ref T sink) where T : struct, IRaySink
    {
        Flush();
        int stamp = ++_stamp;
        var oversized = _grid.Oversized;
        for (int i = 0; i < oversized.Count; i++) sink.Offer(oversized[i], 1 << oversized[i].Layer);
        if (_grid.BucketedCount == 0) return;

        float size = _grid.CellSize;
        float t0 = 0f, t1 = maxDistance;
        if (!ClipToExtent(o.X, d.X, _grid.MinX * size, (_grid.MaxX + 1) * size, ref t0, ref t1)) return;
        if (!ClipToExtent(o.Y, d.Y, _grid.MinY * size, (_grid.MaxY + 1) * size, ref t0, ref t1)) return;

        var start = o + d * t0;
        int x = Math.Clamp(_grid.CellOf(start.X), _grid.MinX, _grid.MaxX);
        int y = Math.Clamp(_grid.CellOf(start.Y), _grid.MinY, _grid.MaxY);
        int stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        int stepY = d.Y > 0f ? 1 : d.Y < 0f ? -1 : 0;
        float deltaX = stepX != 0 ? size / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? size / MathF.Abs(d.Y) : float.PositiveInfinity;
        float nextX = stepX > 0 ? ((x + 1) * size - o.X) / d.X : stepX < 0 ? (x * size - o.X) / d.X : float.PositiveInfinity;
        float nextY = stepY > 0 ? ((y + 1) * size - o.Y) / d.Y : stepY < 0 ? (y * size - o.Y) / d.Y : float.PositiveInfinity;

        while (true)
        {
            VisitRayCell(x, y, stamp, ref sink);
            float exit = MathF.Min(nextX, nextY);
            // Any hit in a later cell lies beyond this cell's exit.
            if (sink.IsSettledBefore(exit) || exit > t1) return;
            if (nextX < nextY)
            {
                x += stepX;
                nextX += deltaX;
                if (x < _grid.MinX || x > _grid.MaxX) return;
            }
            else
            {
                y += stepY;
                nextY += deltaY;
                if (y < _grid.MinY || y > _grid.MaxY) return;
            }
        }
    }

    private static bool ClipToExtent(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // ---- trigger zones ----

    /// <summary>Runs after each fixed step: raises zone enter and exit for overlaps that began or ended.</summary>
    internal void UpdateZones()
    {
        Flush();
        _zones.BeginStep();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var zone = _triggers[i];
            zone.GetBounds(out var min, out var max);
            var sink = new ZoneContacts { Zone = zone, Zones = _zones };
            VisitBox(min, max, ref sink);
        }
        _zones.EndStep();
    }

    // ---- what a query does with each candidate ----

    /// <summary><see cref="Collider2D.OverlapsCircle"/> of the entry's collider, worked out for a circle from the copy
    /// of its shape in the entry, in the same arithmetic.</summary>
    private static bool OverlapsEntry(ref SpatialGrid.Entry e, Vector2 center, float radius)
    {
        if (!e.IsCircle) return e.Collider.OverlapsCircle(center, radius);
        float r = e.Radius + radius;
        return Vector2.DistanceSquared(center, e.Center) <= r * r;
    }

    private interface ISink
    {
        /// <summary>The layers whose colliders could matter; a cell holding none of them is skipped.</summary>
        int LayerMask { get; }

        /// <summary>Nothing more can change the answer.</summary>
        bool IsDone { get; }


        void Offer(Collider2D c, int layerBit);

        /// <summary>The same offer from a cell's entry, whose copy of the shape spares a visit to the collider; one that
        /// is not <paramref name="met"/> (met in another cell, or its box off the query's) is to be passed over. Told
        /// rather than left out, so a sink may decide without a branch.</summary>
        void Offer(ref SpatialGrid.Entry e, bool met);
    }

    private interface IRaySink : ISink
    {

        /// <summary>Nothing found further along than <paramref name="t"/> can change the answer.</summary>
        bool IsSettledBefore(float t);
    }

    private struct FirstOverlap : ISink
    {
        public Vector2 Center;
        public float Radius;
        public int Mask;
        public Collider2D? Best;

        public readonly int LayerMask => Mask;
        public readonly bool IsDone => false;

        public void Offer(Collider2D c, int layerBit)
        {
            if ((Mask & layerBit) == 0) return;
            if (Best is not null && c._id > Best._id) return;
            if (c.OverlapsCircle(Center, Radius)) Best = c;
        }

        public void Offer(ref SpatialGrid.Entry e, bool met)
        {
            if (!met || (Mask & e.LayerBit) == 0) return;
            if (Best is not null && e.Id > Best._id) return;
            if (OverlapsEntry(ref e, Center, Radius)) Best = e.Collider;
        }
    }

    private struct AnyOverlap : ISink
    {
        public Vector2 Center;
        public float Radius;
        public int Mask;
        public bool Found;

        public readonly int LayerMask => Mask;
        public readonly bool IsDone => Found;

        public void Offer(Collider2D c, int layerBit)
        {
            if ((Mask & layerBit) != 0 && c.OverlapsCircle(Center, Radius)) Found = true;
        }

        public void Offer(ref SpatialGrid.Entry e, bool met)
        {
            if (met && (Mask & e.LayerBit) != 0 && OverlapsEntry(ref e, Center, Radius)) Found = true;
        }
    }

    /// <summary>Appends as <see cref="List{T}.Add"/> does. Storing into the list's array checks the item's type against
    /// the array's, which reads the collider's header: in a crowd that is a cache miss per find that nothing else in
    /// the walk needs. A store through the list's span is not checked.</summary>
    private static void AddUnchecked(List<Collider2D> list, Collider2D c)
    {
        int n = list.Count;
        if (n == list.Capacity) list.Capacity = Math.Max(4, n * 2);
        CollectionsMarshal.SetCount(list, n + 1);
        CollectionsMarshal.AsSpan(list)[n] = c;
    }

    private struct CollectOverlap : ISink
    {
        public Vector2 Center;
        public float Radius;
        public int Mask;
        public List<Collider2D> Into;

        public readonly int LayerMask => Mask;
        public readonly bool IsDone => false;

        public readonly void Offer(Collider2D c, int layerBit)
        {
            if ((Mask & layerBit) != 0 && c.OverlapsCircle(Center, Radius)) Into.Add(c);
        }

        public readonly void Offer(ref SpatialGrid.Entry e, bool met)
        {
            if (met && (Mask & e.LayerBit) != 0 && OverlapsEntry(ref e, Center, Radius)) AddUnchecked(Into, e.Collider);
        }
    }

    private struct CollectOrdered : ISink
    {
        public Vector2 Center;
        public float Radius;
        public int Mask;
        public OrderedFound Found;
        public int Count;

        public readonly int LayerMask => Mask;
        public readonly bool IsDone => false;

        public void Offer(Collider2D c, int layerBit)
        {
            if ((Mask & layerBit) != 0 && c.OverlapsCircle(Center, Radius)) Add(c, c._id);
        }

        public void Offer(ref SpatialGrid.Entry e, bool met)
        {
            bool hit;
            if (e.IsCircle)
            {
                float r = e.Radius + Radius;
                hit = met & ((Mask & e.LayerBit) != 0) & (Vector2.DistanceSquared(Center, e.Center) <= r * r);
            }
            else
            {
                hit = met && (Mask & e.LayerBit) != 0 && e.Collider.OverlapsCircle(Center, Radius);
            }
            // Written whether it is kept or not, and counted only if it is: no branch on the outcome.
            if (Count == Found.Colliders.Length) Found.Grow();
            Found.Colliders[Count].Collider = e.Collider;
            Found.Finds[Count].Id = e.Id;
            Count += hit ? 1 : 0;
        }

        private void Add(Collider2D c, int id)
        {
            if (Count == Found.Colliders.Length) Found.Grow();
            Found.Colliders[Count].Collider = c;
            Found.Finds[Count].Id = id;
            Count++;
        }
    }

    private struct FirstHit : IRaySink
    {
        public Vector2 Origin, Direction;
        public float MaxDistance;
        public int Mask;
        public Collider2D? Best;
        public float BestDistance;
        public Vector2 BestNormal;

        public readonly int LayerMask => Mask;
        public readonly bool IsDone => false;

        public void Offer(Collider2D c, int layerBit)
        {
            if ((Mask & layerBit) == 0 || !c.Raycast(Origin, Direction, MaxDistance, out float d, out var n)) return;
            if (d < BestDistance || (d == BestDistance && Best is not null && c._id < Best._id))
            {
                Best = c;
                BestDistance = d;
                BestNormal = n;
            }
        }

        public readonly bool IsSettledBefore(float t) => Best is not null && BestDistance < t;

        public void Offer(ref SpatialGrid.Entry e, bool met)
        {
            if (met) Offer(e.Collider, e.LayerBit);
        }
    }

    private struct CollectHit : IRaySink
    {
        public Vector2 Origin, Direction;
        public float MaxDistance;
        public int Mask;
        public List<RaycastHit2D> Into;

        public readonly int LayerMask => Mask;
        public readonly bool IsDone => false;

        public readonly void Offer(Collider2D c, int layerBit)
        {
            if ((Mask & layerBit) != 0 && c.Raycast(Origin, Direction, MaxDistance, out float d, out var n))
                Into.Add(new RaycastHit2D(c, Origin + Direction * d, n, d));
        }

        public readonly bool IsSettledBefore(float t) => false;

        public void Offer(ref SpatialGrid.Entry e, bool met)
        {
            if (met) Offer(e.Collider, e.LayerBit);
        }
    }

    private struct ZoneContacts : ISink
    {
        public Collider2D Zone;
        public ZoneTracker Zones;

        public readonly int LayerMask => AllLayers;
        // The order of the enters raised follows the order in which the contacts are found: the walk's, which keeps
        // each cell's own.
        public readonly bool IsDone => false;

        public readonly void Offer(Collider2D c, int layerBit)
        {
            if (c == Zone || c.SceneObject == Zone.SceneObject) return;
            if (Zone.Overlaps(c)) Zones.Touch(Zone, c);
        }

        public readonly void Offer(ref SpatialGrid.Entry e, bool met)
        {
            if (met) Offer(e.Collider, e.LayerBit);
        }
    }

    // Sorting through a comparison delegate made once; an IComparer would be wrapped in a new delegate per sort.
    private static readonly Comparison<RaycastHit2D> NearestFirst = static (a, b) =>
    {
        int byDistance = a.Distance.CompareTo(b.Distance);
        return byDistance != 0 ? byDistance : a.Collider!._id.CompareTo(b.Collider!._id);
    };
}


using System.Runtime.CompilerServices;

namespace Gearwall.Engine;

// Filing changed colliders in the grid again: before the next query, or sooner when asked, and a long list of them
// partly on the host's worker threads.
public sealed partial class Physics2D
{
    /// <summary>Fewest colliders waiting at once that are filed partly on the workers: fewer are done sooner on one
    /// thread than by waking the others.</summary>
    public const int DefaultSpreadFilingFrom = 2048;
    // Colliders per item of the workers' share: an item each would have the threads queueing for the next one.
    private const int FilingChunk = 256;

    private readonly ParallelWork? _workers;
    private InPlaceFiling? _inPlace;
    // A settle held back: the first _held colliders of the dirty list are the ones it would have filed. Every mark is
    // numbered, so a collider marked again can tell whether it is one of them.
    private int _held;
    private long _marks, _heldBefore;

    internal Physics2D(ParallelWork workers) => _workers = workers;

    /// <summary>Fewest waiting colliders that are filed partly on the host's workers; tests lower it.</summary>
    public int SpreadFilingFrom { get; set; } = DefaultSpreadFilingFrom;

    /// <summary>Times a collider waiting for a held settle (<see cref="HoldSettle"/>) changed again before it was filed:
    /// the grid may then file differently from a settle at that point. Stays 0 where callers keep their word.</summary>
    public long HeldChangedAgain { get; private set; }

    /// <summary>Filings shared with the workers, and the colliders they filed (for tests and benchmarks).</summary>
    public long SpreadFilings { get; private set; }
    public long SpreadFiled { get; private set; }

    /// <summary>Whether a settle is held back (<see cref="HoldSettle"/>) with colliders still waiting for it.</summary>
    public bool HoldsSettle => _held != 0;

    internal void MarkDirty(Collider2D c)
    {
        NoteChange(c);
        if (c._dirty)
        {
            NoteHeldChanged(c);
            return;
        }
        c._dirty = true;
        c._mark = _marks++;
        _dirty.Add(c);
    }

    private void NoteHeldChanged(Collider2D c)
    {
        if (_held != 0 && c._dirty && c._mark < _heldBefore) HeldChangedAgain++;
    }

    /// <summary>Brings the grid up to date with every collider that changed, at once rather than at the next query:
    /// after it, and until something changes again, queries only read, so they may run on several threads.</summary>
    public void Settle() => Flush();

    /// <summary>
    /// A <see cref="Settle"/> now, carried out later: the colliders changed so far are filed, in the order they
    /// changed, at the next query, <see cref="Settle"/> or <see cref="SettleHeld"/>, before any that change after this.
    /// <para>Filing a collider once with its last shape is filing it twice only while it does not change in between:
    /// for a caller that knows none of them changes again before then, this leaves the grid, the order of its cells
    /// included, exactly as a settle here would. A run of such calls gathers one long filing, which the host's workers
    /// share, where each settle alone would file a few colliders (<see cref="HeldChangedAgain"/> counts broken
    /// promises).</para>
    /// </summary>
    public void HoldSettle()
    {
        _held = _dirty.Count;
        _heldBefore = _marks;
    }

    /// <summary>Files the colliders a held settle (<see cref="HoldSettle"/>) waits for, and no later ones: the grid is
    /// then as the settle would have left it, with whatever changed since still to file.</summary>
    public void SettleHeld()
    {
        int held = _held;
        if (held == 0) return;
        _held = 0;
        var dirty = _dirty;
        File(dirty, held);
        if (held == dirty.Count) dirty.Clear();
        else dirty.RemoveRange(0, held);
    }

    /// <summary>Whether a collider of <paramref name="subtree"/> or below it changed and waits to be filed.</summary>
    public static bool AnyWaitingBelow(Transform subtree)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        return subtree.AnyColliderDirty();
    }

    private void Flush()
    {
        if (_dirty.Count != 0) FlushDirty();
    }

    // Apart from the check, so that queries, which inline the check, stay small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FlushDirty()
    {
        var dirty = _dirty;
        _held = 0;
        File(dirty, dirty.Count);
        dirty.Clear();
    }

    /// <summary>Files the first <paramref name="n"/> colliders of the dirty list, which it then loses.</summary>
    private void File(List<Collider2D> dirty, int n)
    {
        if (n >= SpreadFilingFrom && _workers is { Workers: > 1 } workers)
        {
            FileSpread(workers, dirty, n);
        }
        else
        {
            for (int i = 0; i < n; i++) Rebucket(dirty[i]);
        }
    }

    /// <summary>
    /// Files the first <paramref name="n"/> colliders in two passes with the result of one pass in their order. A
    /// collider that stays in the cells it is filed in, on its layer, live and as much a trigger as before, only writes
    /// its own shape into its own entries (<see cref="SpatialGrid.Refresh"/>), and its world shape is worked out from
    /// its transforms, read only. What the others do, leaving cells and joining them, moves entries whole, whatever
    /// shape they hold, and depends on no entry's shape: so the first kind may be filed first, on the workers, and the
    /// rest after them on this thread, in their order, with the grid ending as the one pass leaves it.
    /// </summary>
    private void FileSpread(ParallelWork workers, List<Collider2D> dirty, int n)
    {
        var work = _inPlace ??= new InPlaceFiling(this);
        SpreadFilings++;
        SpreadFiled += n;
        work.Begin(dirty, n);
        workers.Run(work, (n + FilingChunk - 1) / FilingChunk);
        var rest = work.Rest;
        for (int i = 0; i < n; i++)
        {
            if (rest[i]) Rebucket(dirty[i]);
        }
        work.End();
    }

    /// <summary>What <see cref="Rebucket"/> does for a collider that stays in the cells it is filed in, on its layer,
    /// live and as much a trigger as before; false, having changed nothing but the collider's own world shape, for
    /// every other collider. A change of layer would write the cells' layer words and the grid's counts, which other
    /// threads' colliders share, so it waits for the second pass.</summary>
    private bool RefreshInPlace(Collider2D c)
    {
        if (!c._registered || !c._inGrid || c._oversized || c._triggerListed != c.IsTrigger) return false;
        if (!c.Enabled || c._destroyed || !c.SceneObject.ActiveInHierarchy) return false;
        int layerBit = 1 << c.Layer;
        if (layerBit != c._gridLayerBit) return false;
        c.GetBounds(out var min, out var max);
        if (!_grid.AlreadyCovers(c, min, max)) return false;
        _grid.Refresh(c, min, max, layerBit);
        c._dirty = false;
        return true;
    }

    private void Rebucket(Collider2D c)
    {
        c._dirty = false;
        if (!c._registered) return;
        if (!c.Enabled || c._destroyed || !c.SceneObject.ActiveInHierarchy)
        {
            _grid.Remove(c);
            SetTriggerListed(c, false);
            return;
        }
        c.GetBounds(out var min, out var max);
        int layerBit = 1 << c.Layer;
        if (c._inGrid && _grid.AlreadyCovers(c, min, max))
        {
            _grid.Refresh(c, min, max, layerBit);
        }
        else
        {
            _grid.Remove(c);
            _grid.Insert(c, min, max, layerBit);
        }
        SetTriggerListed(c, c.IsTrigger);
    }

    /// <summary>The workers' pass of <see cref="FileSpread"/>: each item files its colliders that stay in place and
    /// notes the others for the second pass.</summary>
    private sealed class InPlaceFiling(Physics2D physics) : IIndexedWork
    {
        private List<Collider2D>? _dirty;
        private int _count;

        /// <summary>Per collider of the range: left for the second pass.</summary>
        public bool[] Rest { get; private set; } = new bool[FilingChunk];

        public void Begin(List<Collider2D> dirty, int count)
        {
            if (Rest.Length < count) Rest = new bool[Math.Max(count, Rest.Length * 2)];
            _dirty = dirty;
            _count = count;
        }

        public void End() => _dirty = null;

        public void Run(int index)
        {
            var dirty = _dirty!;
            var rest = Rest;
            int end = Math.Min(_count, (index + 1) * FilingChunk);
            for (int i = index * FilingChunk; i < end; i++)
            {
                WarmAhead(dirty, i, end);
                bool done;
                try
                {
                    done = physics.RefreshInPlace(dirty[i]);
                }
                catch (Exception)
                {
                    // The second pass files it as the one pass would, and a fault shows there, on the caller's thread.
                    done = false;
                }
                rest[i] = !done;
            }
        }

        // How far ahead of the filing each step of the fetching runs: the collider, then each object it leads to once
        // the one before has arrived (its object, the transforms its shape is worked out from, where its entries are
        // kept, the entries). The colliders of a crowd lie scattered over the heap, and a thread that waited for each
        // in turn spent most of the filing waiting.
        private const int WarmCollider = 10, WarmObject = 7, WarmTransform = 5, WarmSlots = 4, WarmParent = 3, WarmEntries = 1;

        private void WarmAhead(List<Collider2D> dirty, int i, int end)
        {
            if (i + WarmCollider < end) CacheWarmer.Warm(dirty[i + WarmCollider], 2);
            if (i + WarmSlots < end) CacheWarmer.Warm(dirty[i + WarmSlots]._slots);
            if (i + WarmEntries < end) physics._grid.WarmEntries(dirty[i + WarmEntries]);
            if (i + WarmObject < end) CacheWarmer.Warm(dirty[i + WarmObject].SceneObject);
            if (i + WarmTransform < end && dirty[i + WarmTransform].SceneObject is { } near) CacheWarmer.Warm(near.Transform, 2);
            if (i + WarmParent < end && dirty[i + WarmParent].SceneObject?.Transform.Parent is { } parent)
            {
                CacheWarmer.Warm(parent, 2);
                CacheWarmer.Warm(parent.SceneObject);
            }
        }
    }
}

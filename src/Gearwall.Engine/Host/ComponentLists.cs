using System.Collections.Concurrent;
using System.Reflection;

namespace Gearwall.Engine;

/// <summary>The per-frame hooks a component type may override; only the types that do are walked for each.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Tick = 1,
    PhysicsTick = 2,
    DebugGui = 4,
    All = Tick | PhysicsTick | DebugGui,
}

/// <summary>
/// The components of the running scene: all of them in the order they joined it, those still waiting for
/// <c>OnBegin</c>, and one dense list per frame hook holding only the components whose type overrides that hook,
/// in the same order. A renderer or collider that does nothing per frame is then never visited by the frame loop.
/// Which components hear a frame hook is one rule, <see cref="IsLive"/>.
/// </summary>
internal sealed class ComponentLists
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> HooksByType = new();

    private readonly List<Component> _all = new(256);
    private readonly List<Component> _pendingBegin = new(64);
    private readonly List<Component> _tickers = new(128);
    private readonly List<Component> _physicsTickers = new(16);
    private readonly List<Component> _debugGui = new(16);
    private readonly bool _everyComponent;
    private bool _needsCompact;
    // The earliest place in creation order that lost a component since the last compaction: the lists are in creation
    // order, so everything before it is kept as it is and only the rest is walked (shots and effects die young, near
    // the end of the lists).
    private long _firstRemoved = long.MaxValue;
    private long _nextSequence;

    /// <param name="everyComponent">Walk every component for every hook, as if each overrode them all (the baseline
    /// that benchmarks measure the dense lists against).</param>
    public ComponentLists(bool everyComponent) => _everyComponent = everyComponent;

    public List<Component> All => _all;
    public List<Component> PendingBegin => _pendingBegin;
    public List<Component> Tickers => _everyComponent ? _all : _tickers;
    public List<Component> PhysicsTickers => _everyComponent ? _all : _physicsTickers;
    public List<Component> DebugGui => _everyComponent ? _all : _debugGui;

    /// <summary>The one rule for the frame hooks: begun, enabled, not going away, and on an active object.</summary>
    public static bool IsLive(Component c) =>
        c._begun && c.Enabled && !c._destroyPending && !c._destroyed && c.SceneObject.ActiveInHierarchy;

    public void Add(Component c)
    {
        c._sequence = _nextSequence++;
        c._dormant = false;
        c._listed = true;
        _all.Add(c);
        _pendingBegin.Add(c);
        if (_everyComponent) return;
        var hooks = HooksOf(c.GetType());
        if ((hooks & FrameHooks.Tick) != 0) _tickers.Add(c);
        if ((hooks & FrameHooks.PhysicsTick) != 0) _physicsTickers.Add(c);
        if ((hooks & FrameHooks.DebugGui) != 0) _debugGui.Add(c);
    }

    // The OnBegin pass in progress: the entry being begun, how far the kept entries reach, and where the entries that
    // were pending when the pass started end. -1 when no pass runs.
    private int _passIndex = -1, _passWrite, _passCount;

    /// <summary>
    /// Calls <c>OnBegin</c> of each pending component that can begin, in the order they joined. A component that cannot
    /// begin yet (switched off, or on an inactive object) leaves the list instead of being looked at every frame;
    /// switching it or its object on puts it back in its place (<see cref="Wake"/>), so the order and the frame in
    /// which each begins are those of a list that kept it. Components created during the pass wait for the next one.
    /// </summary>
    public void RunBegins(GameHost host)
    {
        var pending = _pendingBegin;
        if (pending.Count == 0) return;
        _passCount = pending.Count;
        _passWrite = 0;
        try
        {
            for (_passIndex = 0; _passIndex < _passCount; _passIndex++)
            {
                var c = pending[_passIndex];
                if (c._destroyed || c._begun) continue;
                if (c._destroyPending) { pending[_passWrite++] = c; continue; }
                if (!c.Enabled || !c.SceneObject.ActiveInHierarchy)
                {
                    c._dormant = true;
                    continue;
                }
                c._begun = true;
                host.CallBegin(c);
            }
        }
        finally
        {
            for (int i = _passIndex; i < pending.Count; i++)
            {
                // Entries a failing hook left unvisited, and those created during the pass.
                if (i >= 0) pending[_passWrite++] = pending[i];
            }
            pending.RemoveRange(_passWrite, pending.Count - _passWrite);
            _passIndex = -1;
        }
    }

    /// <summary>A dormant component was switched on, or its object: back into the pending list in its place.</summary>
    public void Wake(Component c)
    {
        if (!c._dormant) return;
        c._dormant = false;
        if (c._destroyed || c._begun) return;
        var pending = _pendingBegin;
        if (_passIndex < 0)
        {
            pending.Insert(SearchBySequence(pending, 0, pending.Count, c._sequence), c);
            return;
        }
        if (c._sequence > pending[_passIndex]._sequence)
        {
            // Still ahead of the pass: it begins in this one when the pass reaches it, as if it had never left.
            pending.Insert(SearchBySequence(pending, _passIndex + 1, _passCount, c._sequence), c);
            _passCount++;
        }
        else
        {
            // Behind the pass: among the kept entries, for the next frame.
            pending.Insert(SearchBySequence(pending, 0, _passWrite, c._sequence), c);
            _passWrite++;
            _passIndex++;
            _passCount++;
        }
    }

    private static int SearchBySequence(List<Component> list, int lo, int hi, long sequence)
    {
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid]._sequence < sequence) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>A component was destroyed: the lists drop it at the next <see cref="Compact"/>.</summary>
    public void MarkRemoved(Component c)
    {
        _needsCompact = true;
        if (c._sequence < _firstRemoved) _firstRemoved = c._sequence;
    }

    public void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        long from = _firstRemoved;
        _firstRemoved = long.MaxValue;
        RemoveDestroyed(_all, from, unlist: true);
        RemoveDestroyed(_pendingBegin, from);
        RemoveDestroyed(_tickers, from);
        RemoveDestroyed(_physicsTickers, from);
        RemoveDestroyed(_debugGui, from);
    }

    public void Clear()
    {
        foreach (var c in _all) c._listed = false;
        _all.Clear();
        _pendingBegin.Clear();
        _tickers.Clear();
        _physicsTickers.Clear();
        _debugGui.Clear();
        _needsCompact = false;
        _firstRemoved = long.MaxValue;
    }

    private static void RemoveDestroyed(List<Component> list, long fromSequence, bool unlist = false)
    {
        // One pass from the first entry that can have gone, keeping the order, with no delegate call per entry.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int read = SearchBySequence(list, 0, span.Length, fromSequence);
        while (read < span.Length && !span[read]._destroyed) read++;
        int write = read;
        for (; read < span.Length; read++)
        {
            var c = span[read];
            if (!c._destroyed) span[write++] = c;
            else if (unlist) c._listed = false;
        }
        if (write < span.Length) list.RemoveRange(write, span.Length - write);
    }

    /// <summary>Which frame hooks a type overrides, found once per type.</summary>
    internal static FrameHooks HooksOf(Type type) => HooksByType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.Tick)) ? FrameHooks.Tick : 0)
        | (Overrides(t, nameof(Component.PhysicsTick)) ? FrameHooks.PhysicsTick : 0)
        | (Overrides(t, nameof(Component.OnDebugGui)) ? FrameHooks.DebugGui : 0));

    private static bool Overrides(Type type, string hook)
    {
        for (var cur = type; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            var m = cur.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

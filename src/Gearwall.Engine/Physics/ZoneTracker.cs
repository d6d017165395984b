namespace Gearwall.Engine;

/// <summary>
/// The overlaps that involve at least one trigger zone, each kept once per pair of colliders. After a physics step the
/// overlaps seen again stay, new ones are announced with an enter, vanished ones with an exit. A collider that stops
/// taking part (disabled, deactivated, destroyed) ends its overlaps at once. Events can change the world while they are
/// being raised, so every event is checked against the current state just before it goes out.
/// </summary>
internal sealed class ZoneTracker
{
    private struct Pair
    {
        public Collider2D A, B;
        public long Key;
        public int Stamp;
        public int Serial;
        // Each side hears its exit only if it heard the enter: a handler may end the overlap between the two.
        public bool AHeard, BHeard;
    }

    private Pair[] _pairs = new Pair[32];
    private int _count;
    private readonly Dictionary<long, int> _index = new();
    private readonly List<(long Key, int Serial)> _entered = new(32);
    // Exits about to be raised; nested endings push above the ones being raised and pop back when done.
    private Pair[] _exits = new Pair[32];
    private int _exitTop;
    private int _stamp;
    private int _serial;

    public int Count => _count;

    private static long KeyOf(Collider2D a, Collider2D b) =>
        a._id < b._id ? ((long)a._id << 32) | (uint)b._id : ((long)b._id << 32) | (uint)a._id;

    public void BeginStep() => _stamp++;

    /// <summary>The two colliders overlap in this step.</summary>
    public void Touch(Collider2D zone, Collider2D other)
    {
        long key = KeyOf(zone, other);
        if (_index.TryGetValue(key, out int i))
        {
            _pairs[i].Stamp = _stamp;
            return;
        }
        if (_count == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        bool zoneFirst = zone._id < other._id;
        _pairs[_count] = new Pair
        {
            A = zoneFirst ? zone : other,
            B = zoneFirst ? other : zone,
            Key = key,
            Stamp = _stamp,
            Serial = ++_serial,
        };
        _index.Add(key, _count);
        _count++;
        zone._zoneContacts++;
        other._zoneContacts++;
        _entered.Add((key, _serial));
    }

    /// <summary>Ends the overlaps not seen in this step, then raises the exits and the enters of the step.</summary>
    public void EndStep()
    {
        int start = _exitTop;
        int stamp = _stamp;
        RemoveWhere(static (in Pair p, int s, Collider2D? _) => p.Stamp != s, stamp, null);
        RaiseExits(start);
        for (int i = 0; i < _entered.Count; i++)
        {
            var (key, serial) = _entered[i];
            // An earlier event may already have ended this overlap.
            if (!IsCurrent(key, serial, out int at) || _pairs[at].AHeard) continue;
            _pairs[at].AHeard = true;
            var a = _pairs[at].A;
            var b = _pairs[at].B;
            Send(a.SceneObject, b, enter: true);
            if (!IsCurrent(key, serial, out at)) continue;
            _pairs[at].BHeard = true;
            Send(b.SceneObject, a, enter: true);
        }
        _entered.Clear();
    }

    private bool IsCurrent(long key, int serial, out int at) => _index.TryGetValue(key, out at) && _pairs[at].Serial == serial;

    /// <summary>Ends every overlap of <paramref name="c"/> with an exit on both sides.</summary>
    public void EndAll(Collider2D c)
    {
        if (c._zoneContacts == 0) return;
        int start = _exitTop;
        RemoveWhere(static (in Pair p, int _, Collider2D? of) => p.A == of || p.B == of, 0, c);
        RaiseExits(start);
    }

    /// <summary>Forgets every overlap without raising anything (the scene is going away).</summary>
    public void Clear()
    {
        Array.Clear(_pairs, 0, _count);
        _count = 0;
        _index.Clear();
        _entered.Clear();
    }

    private delegate bool PairTest(in Pair p, int stamp, Collider2D? of);

    private void RemoveWhere(PairTest ends, int stamp, Collider2D? of)
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pairs[i];
            if (ends(in p, stamp, of))
            {
                _index.Remove(p.Key);
                p.A._zoneContacts--;
                p.B._zoneContacts--;
                if (_exitTop == _exits.Length) Array.Resize(ref _exits, _exits.Length * 2);
                _exits[_exitTop++] = p;
                continue;
            }
            if (w != i)
            {
                _pairs[w] = p;
                _index[p.Key] = w;
            }
            w++;
        }
        Array.Clear(_pairs, w, _count - w);
        _count = w;
    }

    private void RaiseExits(int start)
    {
        for (int i = start; i < _exitTop; i++)
        {
            var p = _exits[i];
            if (p.AHeard) Send(p.A.SceneObject, p.B, enter: false);
            if (p.BHeard) Send(p.B.SceneObject, p.A, enter: false);
        }
        Array.Clear(_exits, start, _exitTop - start);
        _exitTop = start;
    }

    private static void Send(SceneObject target, Collider2D other, bool enter)
    {
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            try
            {
                if (enter) c.OnZoneEnter(other);
                else c.OnZoneExit(other);
            }
            catch (Exception e) when (c.SceneObject.Host is { Options.ContainHookFailures: true } host)
            {
                host.ReportHookFailure(c, enter ? nameof(Component.OnZoneEnter) : nameof(Component.OnZoneExit), e);
            }
        }
    }
}

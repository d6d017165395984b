using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// Colliders that may block rays from one origin, filed by the directions in which such a ray can meet them: the
/// circle of directions is cut into equal sectors and each collider goes into every sector its bounding circle spans,
/// as seen from the origin, with a margin against rounding. A ray then tries only the colliders of its own sector,
/// which in a crowd is a handful rather than every one around. One that covers the origin, or passes close to it, goes
/// everywhere.
/// </summary>
public sealed class BlockerFan
{
    /// <summary>Below this many colliders one sector holds them all: filing them costs more than trying each.</summary>
    private const int FewBlockers = 16;
    private const int Sectors = 256;
    // A collider spanning more sectors than this (one passing close by) is tried by every ray instead: each collider
    // then fills at most this many slots, so the members' room follows the number of colliders rather than how near
    // the nearest ones come, and stops growing once that number does.
    private const int WidestSpan = 32;
    // Widens each collider's circle and angle, far beyond what rounding in a ray test can move a contact.
    private const float RadiusSlack = 2e-3f;
    private const float AngleSlack = 2e-4f;
    // Nearer than this many radii the angle grows too fast to trust; such a collider is tried by every ray.
    private const float NearFactor = 1.05f;
    private const int WarmAhead = 8;

    private readonly List<Collider2D> _none = new(0);
    private List<Collider2D> _colliders;
    private int _count;
    private int _sectors = 1;
    private bool _filed = true;
    private readonly int[] _start = new int[Sectors + 1];
    private int[] _members = new int[WidestSpan * 16];
    private int[] _everywhere = new int[16];
    private int _everywhereCount;
    // Per collider: first and last sector (unwrapped), or everywhere.
    private int[] _first = new int[16], _last = new int[16];

    public Vector2 Origin { get; private set; }

    /// <summary>The registration order of the earliest blocker that holds the origin, or <see cref="int.MaxValue"/>
    /// for none. Every ray from the origin meets that blocker at once, so it stops every ray to a target registered
    /// after it, without the ray being cast.</summary>
    internal int CoveringOrder { get; private set; } = int.MaxValue;

    /// <summary>The index of the collider that last stopped a ray from the origin, or −1: rays to neighbouring targets
    /// try it first. Written by those rays, so a fan serves one thread at a time.</summary>
    internal int LastBlocking { get; set; } = -1;

    /// <summary>How many colliders the fan holds.</summary>
    public int Count => _count;

    public Collider2D this[int index] => (uint)index < (uint)_count ? _colliders[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public BlockerFan() => _colliders = _none;

    public void Clear()
    {
        _filed = true;
        _colliders = _none;
        _count = 0;
        LastBlocking = -1;
        _everywhereCount = 0;
        CoveringOrder = int.MaxValue;
        _sectors = 1;
        _start[0] = _start[1] = 0;
    }

    /// <summary>Files <paramref name="colliders"/> around <paramref name="origin"/>, replacing what the fan held. The
    /// list is read, not copied: it must stay as it is until the fan is built again or cleared. The shapes are read
    /// from now until the first ray that needs the sectors: a collider that moves after this needs the fan built
    /// again.</summary>
    public void Build(Vector2 origin, List<Collider2D> colliders)
    {
        ArgumentNullException.ThrowIfNull(colliders);
        Clear();
        Origin = origin;
        int n = colliders.Count;
        if (_first.Length < n)
        {
            // The list's room is what its owner expects it may ever hold; sized to that, these stop growing with it.
            int size = Math.Max(n, Math.Max(_first.Length * 2, colliders.Capacity));
            _first = new int[size];
            _last = new int[size];
            _everywhere = new int[size];
            if (_members.Length < WidestSpan * size) _members = new int[WidestSpan * size];
        }
        _colliders = colliders;
        _count = n;
        CoveringOrder = EarliestCovering(colliders, origin, out int covering);
        // The blocker that holds the origin stops nearly every ray: tried first, it often leaves the sectors unneeded.
        LastBlocking = covering;
        _filed = false;
    }

    // Filed at the first ray that asks for its sector: round a tower inside a shield, that shield stops every ray
    // tried, and the filing would be work thrown away.
    private void File()
    {
        _filed = true;
        var origin = Origin;
        int n = _count;
        if (n <= FewBlockers || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            // One sector: every ray tries every collider.
            EnsureMembers(n);
            for (int i = 0; i < n; i++) _members[i] = i;
            _start[0] = 0;
            _start[1] = n;
            return;
        }
        _sectors = Sectors;
        Array.Clear(_start);
        int total = 0;
        for (int i = 0; i < n; i++)
        {
            // The shapes are read from each collider, scattered over the heap: fetched a few ahead.
            if (i + WarmAhead < n) CacheWarmer.Warm(_colliders[i + WarmAhead], 2);
            if (!SectorSpan(_colliders[i], origin, out int first, out int last))
            {
                _first[i] = 1;
                _last[i] = 0;
                _everywhere[_everywhereCount++] = i;
                continue;
            }
            _first[i] = first;
            _last[i] = last;
            for (int s = first; s <= last; s++) _start[Wrap(s) + 1]++;
            total += last - first + 1;
        }
        for (int s = 0; s < Sectors; s++) _start[s + 1] += _start[s];
        EnsureMembers(total);
        // A second pass fills each sector from its start; the starts are restored after.
        for (int i = 0; i < n; i++)
        {
            for (int s = _first[i]; s <= _last[i]; s++) _members[_start[Wrap(s)]++] = i;
        }
        for (int s = Sectors; s > 0; s--) _start[s] = _start[s - 1];
        _start[0] = 0;
    }

    /// <summary>The earliest of <paramref name="colliders"/> that a ray's blocker test from <paramref name="origin"/>
    /// finds at distance 0 in every direction: live, holding the origin, and with its box on the origin's as the test's
    /// box pre-check sees it (any ray's box holds the origin's, slack included).</summary>
    private static int EarliestCovering(List<Collider2D> colliders, Vector2 origin, out int index)
    {
        int earliest = int.MaxValue;
        index = -1;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return earliest;
        var lo = origin - new Vector2(Physics2D.BoundsSlack);
        var hi = origin + new Vector2(Physics2D.BoundsSlack);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c._id >= earliest || !c._inGrid) continue;
            c.GetBounds(out var min, out var max);
            if (max.X < lo.X || min.X > hi.X || max.Y < lo.Y || min.Y > hi.Y) continue;
            if (c.HoldsRayOrigin(origin))
            {
                earliest = c._id;
                index = i;
            }
        }
        return earliest;
    }

    private void EnsureMembers(int n)
    {
        if (_members.Length < n) _members = new int[Math.Max(n, _members.Length * 2)];
    }

    private static int Wrap(int s) => s & (Sectors - 1);

    private static int SectorOfAngle(float angle) => (int)MathF.Floor((angle + MathF.PI) * (Sectors / (2f * MathF.PI)));

    /// <summary>The sectors a collider's bounding circle spans from the origin (unwrapped, first ≤ last); false when it
    /// must go everywhere.</summary>
    private static bool SectorSpan(Collider2D c, Vector2 origin, out int first, out int last)
    {
        first = last = 0;
        c.GetBounds(out var min, out var max);
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y)) return false;
        var center = (min + max) * 0.5f;
        float radius = Vector2.Distance(min, max) * 0.5f + RadiusSlack;
        var toward = center - origin;
        float distance = toward.Length();
        if (!(distance > radius * NearFactor + RadiusSlack)) return false;
        float half = MathF.Asin(radius / distance) + AngleSlack;
        float at = MathF.Atan2(toward.Y, toward.X);
        first = SectorOfAngle(at - half);
        last = SectorOfAngle(at + half);
        return last - first + 1 <= WidestSpan;
    }

    /// <summary>The colliders a ray from the origin along <paramref name="direction"/> (of unit length) may meet: those
    /// of its sector, then those filed everywhere. <paramref name="everywhere"/> holds indices too.</summary>
    internal ReadOnlySpan<int> Along(Vector2 direction, out ReadOnlySpan<int> everywhere)
    {
        if (!_filed) File();
        everywhere = _everywhere.AsSpan(0, _everywhereCount);
        if (_sectors == 1) return _members.AsSpan(0, _start[1]);
        int s = Wrap(SectorOfAngle(MathF.Atan2(direction.Y, direction.X)));
        return _members.AsSpan(_start[s], _start[s + 1] - _start[s]);
    }

    internal Collider2D At(int index) => _colliders[index];
}

using System.Numerics;

namespace Gearwall.Engine;

/// <summary>
/// 2D queries over the host's colliders and trigger-zone events. Layer masks select layers by bit (layer 8 = 256).
/// </summary>
public sealed class Physics2D
{
    public const int AllLayers = ~0;
    private readonly GameHost _host;
    private readonly List<Collider2D> _colliders = new(256);
    private readonly HashSet<(Collider2D Zone, Collider2D Other)> _overlaps = new();
    private readonly List<(Collider2D Zone, Collider2D Other)> _scratchPairs = new();
    private readonly List<RaycastHit2D> _hits = new(32);

    internal Physics2D(GameHost host) => _host = host;

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider2D c)
    {
        if (c._registered) return;
        c._registered = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c._registered) return;
        c._registered = false;
        _colliders.Remove(c);
        LivenessChanged(c);
    }

    internal void MarkDirty(Collider2D c) => c._dirty = true;

    /// <summary>A collider switched off or left: its zone overlaps end with an exit event.</summary>
    internal void LivenessChanged(Collider2D c)
    {
        if (c.IsLive) return;
        _scratchPairs.Clear();
        foreach (var pair in _overlaps)
        {
            if (pair.Zone == c || pair.Other == c) _scratchPairs.Add(pair);
        }
        foreach (var pair in _scratchPairs)
        {
            _overlaps.Remove(pair);
            RaiseExit(pair.Zone, pair.Other);
        }
    }

    internal void Clear()
    {
        _colliders.Clear();
        _overlaps.Clear();
    }

    private static bool InMask(Collider2D c, int mask) => (mask & (1 << c.Layer)) != 0;

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        foreach (var c in _colliders)
        {
            if (c.IsLive && InMask(c, layerMask) && c.OverlapsCircle(center, radius)) return c;
        }
        return null;
    }

    public Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircle(center, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsLive && InMask(c, layerMask) && c.OverlapsCircle(center, radius)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Fills a caller's array; returns how many were written (at most its length).</summary>
    public int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = AllLayers)
    {
        int n = 0;
        foreach (var c in _colliders)
        {
            if (n >= results.Length) break;
            if (c.IsLive && InMask(c, layerMask) && c.OverlapsCircle(center, radius)) results[n++] = c;
        }
        return n;
    }

    /// <summary>The nearest hit along the ray, or a hit with no collider.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectHits(origin, direction, distance, layerMask);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectHits(origin, direction, distance, layerMask);
        return _hits.ToArray();
    }

    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        CollectHits(origin, direction, distance, layerMask);
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    private void CollectHits(Vector2 origin, Vector2 direction, float distance, int layerMask)
    {
        _hits.Clear();
        if (direction == Vector2.Zero) return;
        var dir = Vector2.Normalize(direction);
        foreach (var c in _colliders)
        {
            if (!c.IsLive || !InMask(c, layerMask)) continue;
            if (c.Raycast(origin, dir, distance, out float d, out var n)) _hits.Add(new RaycastHit2D(c, origin + dir * d, n, d));
        }
        _hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>Runs after each fixed step: raises zone enter and exit for overlaps that began or ended.</summary>
    internal void UpdateZones()
    {
        _scratchPairs.Clear();
        foreach (var zone in _colliders)
        {
            if (!zone.IsTrigger || !zone.IsLive) continue;
            foreach (var other in _colliders)
            {
                if (other == zone || !other.IsLive || other.SceneObject == zone.SceneObject) continue;
                if (zone.Overlaps(other)) _scratchPairs.Add((zone, other));
            }
        }
        var now = new HashSet<(Collider2D, Collider2D)>(_scratchPairs);
        var ended = new List<(Collider2D Zone, Collider2D Other)>();
        foreach (var pair in _overlaps) if (!now.Contains(pair)) ended.Add(pair);
        foreach (var pair in ended)
        {
            _overlaps.Remove(pair);
            RaiseExit(pair.Zone, pair.Other);
        }
        foreach (var pair in _scratchPairs)
        {
            if (_overlaps.Add(pair)) RaiseEnter(pair.Item1, pair.Item2);
        }
    }

    private static void RaiseEnter(Collider2D zone, Collider2D other)
    {
        foreach (var c in zone.SceneObject._components.ToArray()) if (!c._destroyed) c.OnZoneEnter(other);
        foreach (var c in other.SceneObject._components.ToArray()) if (!c._destroyed) c.OnZoneEnter(zone);
    }

    private static void RaiseExit(Collider2D zone, Collider2D other)
    {
        foreach (var c in zone.SceneObject._components.ToArray()) if (!c._destroyed) c.OnZoneExit(other);
        foreach (var c in other.SceneObject._components.ToArray()) if (!c._destroyed) c.OnZoneExit(zone);
    }
}

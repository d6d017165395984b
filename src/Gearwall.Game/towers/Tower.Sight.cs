using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Towers;

// Which enemies in range the tower sees. The fast way may have been worked out ahead on another thread
// (TowerSightPlan); the tower takes that answer only when it is the one it would find now.
public partial class Tower
{
    // Per-frame scratch space for sight, like the targeting's.
    [NotCloned] private List<Collider2D> _candidates = null!;
    [NotCloned] private RaycastHit2D[] _hits = null!;
    // Which of the candidates are seen, by index: the candidates stay until the tower has taken them.
    [NotCloned] private int[] _seen = null!;
    private int _seenCount;

    // What a plan worked out for this tower: for which frame, world and inputs. Reset in every copy by OnCreate.
    internal bool _sightListed;
    internal long _plannedFrame = -1, _sightTakenFrame = -1;
    internal long _plannedStamp;
    internal Vector2 _plannedOrigin;
    internal float _plannedRange;
    internal bool _plannedVision;
    internal TargetSelectionOption _plannedOption;
    internal int _plannedShots;
    // About what the tower's last look cost (rays, and shields tried against them), so plans start the dearest first.
    internal long _sightWork;

    private void CreateSight()
    {
        _candidates = new List<Collider2D>(128);
        _hits = new RaycastHit2D[64];
        _seen = new int[128];
        _seenCount = 0;
        _sightListed = false;
        _plannedFrame = _sightTakenFrame = -1;
    }

    /// <summary>Room in the look's buffers for <paramref name="enemies"/> in range at once, and in the targets for a full
    /// volley, made before play so that a crowd gathering mid-wave grows none of them; a bigger crowd still grows them
    /// as before.</summary>
    public void ReserveSight(int enemies)
    {
        if (_candidates is null) return;
        _candidates.EnsureCapacity(enemies);
        _targets.EnsureCapacity(Math.Min(Math.Max(shootsMultiplier, 0), enemies));
        ReservePicks();
        if (_seen.Length < enemies) Array.Resize(ref _seen, enemies);
        if (_visible.Length < enemies)
        {
            Array.Resize(ref _visible, enemies);
            Array.Resize(ref _visibleOrder, enemies);
        }
    }

    /// <summary>The enemies in range that the tower sees into <see cref="_visible"/>; returns how many. The long way
    /// keeps them in the order the circle query gives them; the fast way leaves them in the grid's order, with each
    /// one's place in the query's order beside it, and puts them back in that order only when a full sort needs it.</summary>
    private int GatherVisible()
    {
        var origin = Transform.Position.XY();
        var physics = Host.Physics;
        if (UsesReferenceTargeting) return GatherTheLongWay(physics, origin);
        if (!TowerSightPlan.Take(this, origin)) See(physics, origin, range, hasShieldVision, howToSelectTarget, shootsMultiplier);
        ForgetRanking();
        int n = 0;
        for (int i = 0; i < _seenCount; i++)
        {
            var candidate = _candidates[_seen[i]];
            var enemy = candidate.OwnerAs<EnemyAi>();
            if (enemy is null) continue;
            Keep(ref n, enemy, candidate);
        }
        _seenCount = 0;
        _candidates.Clear();
        return n;
    }

    private int GatherTheLongWay(Physics2D physics, Vector2 origin)
    {
        physics.OverlapCircle(origin, range, _candidates, EnemyLayerMask);
        int n = 0;
        for (int c = 0; c < _candidates.Count; c++)
        {
            var candidate = _candidates[c];
            if (!TowerSight.WalkEveryHit(physics, origin, candidate, range, hasShieldVision, ref _hits)) continue;
            var enemy = candidate.OwnerAs<EnemyAi>();
            if (enemy is null) continue;
            Keep(ref n, enemy, candidate);
        }
        _candidates.Clear();
        return n;
    }

    private void Keep(ref int n, EnemyAi enemy, Collider2D candidate)
    {
        if (n == _visible.Length)
        {
            Array.Resize(ref _visible, n * 2);
            Array.Resize(ref _visibleOrder, n * 2);
        }
        _visibleOrder[n] = candidate.RegistrationOrder;
        _visible[n++] = enemy;
    }

    /// <summary>The enemy colliders within <paramref name="range"/> of <paramref name="origin"/> whose sight ray is
    /// clear: <see cref="_candidates"/> and the indices of those seen in <see cref="_seen"/>. When the choice of
    /// <paramref name="shots"/> targets by <paramref name="option"/> needs only the best few, those alone may be
    /// found (see <see cref="SeeRanked"/>). Only reads the world and writes this tower's scratch space, so plans run it
    /// for many towers at once on other threads.</summary>
    internal void See(Physics2D physics, Vector2 origin, float range, bool shieldVision, TargetSelectionOption option, int shots)
    {
        ForgetRanking();
        var scratch = ShieldScratch.ForThisThread;
        var blockers = scratch.Blockers;
        var fan = scratch.Fan;
        physics.OverlapCircleUnordered(origin, range, _candidates, EnemyLayerMask);
        int room = blockers.Capacity;
        TowerSight.CollectBlockers(physics, origin, range, shieldVision, blockers);
        // Grown once, it goes straight to every shield there is, so no thicker cover makes it grow again.
        if (blockers.Capacity > room) blockers.Capacity = Math.Max(blockers.Capacity, physics.LiveCount(ShieldLayerMask));
        fan.Build(origin, blockers);
        if (!SeeRanked(physics, origin, range, fan, scratch, option, shots))
        {
            _seenCount = TowerSight.SeenAmong(physics, origin, _candidates, range, fan, ref _seen);
            _sightWork = _candidates.Count + (long)_candidates.Count * blockers.Count / 16;
        }
        _sawFewerThanShots = _seenCount < shots;
        fan.Clear();
        blockers.Clear();
    }

    /// <summary>The shields of one look, filed around the tower. They live only while one tower looks, so one set per
    /// thread serves every tower: it grows to the thickest cover any of them meets, where a set per tower would
    /// each grow on its own as cover thickens round it, and a hundred towers would hold a hundred.</summary>
    private sealed class ShieldScratch
    {
        [ThreadStatic] private static ShieldScratch? _current;

        public readonly List<Collider2D> Blockers = new(64);
        public readonly BlockerFan Fan = new();
        // The ranking of one look: each candidate's key, and the heap of candidates not yet tried.
        public float[] Keys = new float[128];
        public int[] Heap = new int[128];

        public static ShieldScratch ForThisThread => _current ??= new ShieldScratch();
    }
}

using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Enemies;

/// <summary>
/// Works out on the host's worker threads, when the first enemy of a frame ticks, whether a shield will cover each
/// enemy at its turn, and hands an enemy that answer only when it is the one its own query would find.
/// <para>Why that holds: an enemy's cover is whether any shield-layer collider overlaps a small circle at its
/// position, asked before it moves, with the enemies that ticked before it already moved and the rest not yet. Each
/// move is short, so a shield well inside or well outside the circle counts the same wherever its enemy's move takes
/// it; only the few near the rim are looked at closely, and for one whose enemy ticks earlier, the plan works out
/// where that enemy's tick will leave it (the tick's own steps, only reading, from the enemy's own state) and puts the
/// shield there by the same steps as the move itself. Each enemy is asked about where its last tick left it, which the
/// plan noted then. At its turn an enemy takes the answer only if it stands there still, every enemy the walk passed
/// since the plan moved less than the plan allowed for (and exactly where the plan put it, where a shield of its was
/// looked at closely), and nothing else has touched the shield layer: the physics' change stamp of the layer is then
/// what those moves alone left it at. Otherwise it asks for itself. A taken answer brings the grid up to date where the
/// enemy's own query would have, so even the order in which the grid files colliders is as it would be; while the walk
/// goes from enemy to enemy, each moving only its own objects, that filing is held back and done for the whole run at
/// once.</para>
/// </summary>
internal sealed class EnemyCoverPlan : IIndexedWork
{
    /// <summary>Fewer enemies than this are answered faster by their own queries than by waking the threads.</summary>
    public const int DefaultMinBatch = 1024;
    /// <summary>A plan that went stale is made again for the enemies still to come, but not without end when shots
    /// and enemies take turns.</summary>
    private const int MaxPlansPerFrame = 3;
    private const float CoverRadius = EnemyAi.ShieldCoverRadius;
    private const int ShieldMask = 1 << EnemyAi.ShieldLayer;
    // A shield's centre follows its enemy's move through steps of its own and may land a hair off the move: the plan
    // allows for a little more than the moves it expects.
    private const float ReachSlack = 1f / 64f;
    // The longest move the first plan allows for, before any move has been seen.
    private const float FirstReach = 1f / 16f;
    // A plan for far moves (a jump across the field) would look at the whole crowd for every enemy; such a move stops
    // the answers after it instead.
    private const float MaxReach = 1f;
    // Enemies per item of the threads' work: an item each would have the threads queueing for the next one.
    private const int Chunk = 64;

    private enum Standing : byte
    {
        /// <summary>Asks for itself.</summary>
        Unknown,
        Open,
        Covered,
    }

    private readonly GameHost _host;
    // Every enemy seen ticking, in the order of the tick walk once sorted: its place in the walk when it was seen, and
    // where its last tick left it. A removed enemy leaves a hole until the list is next closed up.
    private EnemyAi?[] _listed = new EnemyAi?[256];
    private long[] _orders = new long[256];
    private Vector3[] _lastAt = new Vector3[256];
    private int _listedCount, _holes;
    private bool _unsorted;
    // Where a plan expects an enemy's tick to leave it, for those whose shields were looked at closely, and which plan.
    private Vector3[] _plannedTo = new Vector3[256];
    private int[] _plannedIn = new int[256];

    // The plan: the enemies from the one that asked on, by rank, and each one's answer.
    private Standing[] _standing = new Standing[256];
    private int _first, _count;
    private int _planNumber;
    private long _frame = -1;
    private int _plans;
    // The rank of the next enemy to take its answer, and the stamp the shield layer shows until it does.
    private int _applied;
    private long _expected;
    private float _deltaTime;
    // Longest move each plan allows for, and the longest seen since the last plan.
    private float _reach, _longestMove;
    // Fewer enemies were left to plan for than are worth it in this frame already.
    private bool _tooFew;

    private EnemyCoverPlan(GameHost host) => _host = host;

    /// <summary>Fewest enemies a plan is made for; tests lower it to plan for a few.</summary>
    public int MinBatch { get; set; } = DefaultMinBatch;

    /// <summary>Answers handed out, and enemies that asked for themselves (for tests and benchmarks).</summary>
    public long Taken { get; private set; }
    public long Recomputed { get; private set; }

    /// <summary>The host's plan, made at first need; none with a single worker, where planning would only add work.</summary>
    public static EnemyCoverPlan? For(EnemyAi enemy)
    {
        var plan = enemy._coverPlan;
        var host = enemy.Host;
        if (plan is not null && plan._host == host) return plan;
        if (host.Workers.Workers <= 1) return null;
        plan = host.GetInstance<EnemyCoverPlan>();
        if (plan is null)
        {
            plan = new EnemyCoverPlan(host);
            host.SetInstance(plan);
        }
        enemy._coverPlan = plan;
        return plan;
    }

    /// <summary>The plan made for <paramref name="host"/>, if any.</summary>
    public static EnemyCoverPlan? Of(GameHost host) => host.GetInstance<EnemyCoverPlan>();

    /// <summary>True when <paramref name="enemy"/> may take its planned cover (<see cref="CoverOf"/>); false when it
    /// asks for itself. Either way it reports its move to <see cref="Ticked"/>.</summary>
    public bool Holds(EnemyAi enemy)
    {
        long frame = _host.Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _plans = 0;
            _count = 0;
            _tooFew = false;
        }
        if (!Lists(enemy)) List(enemy);
        if (HoldsNow(enemy) || (!_tooFew && _plans < MaxPlansPerFrame && Plan(enemy) && HoldsNow(enemy))) return true;
        Recomputed++;
        return false;
    }

    private bool HoldsNow(EnemyAi enemy)
    {
        int r = enemy._listIndex - _first;
        if (r < _applied || r >= _count || _listed[_first + r] != enemy) return false;
        // The walk passed over the ones between without their answers: switched off, gone, or asking for themselves.
        // Those that moved shields showed it in the stamp; none may be one whose move an answer counts on.
        for (int k = _applied; k < r; k++)
        {
            if (_plannedIn[_first + k] == _planNumber) return false;
        }
        _applied = r;
        return _standing[r] != Standing.Unknown && _host.Physics.ChangeStamp(ShieldMask) == _expected
            && Same(enemy.Transform.Position, _lastAt[_first + r]);
    }

    /// <summary>The planned cover of an enemy that <see cref="Holds"/>.</summary>
    public bool CoverOf(EnemyAi enemy)
    {
        Taken++;
        // Where the enemy's own query would have brought the grid up to date (a planned position is finite). Held back
        // while only enemies tick, each moving nothing but its own objects, so the run files its moves at once: an
        // enemy whose own colliders still wait would change them again before the filing, so it files now.
        var physics = _host.Physics;
        if (Physics2D.AnyWaitingBelow(enemy.Transform)) physics.Settle();
        else physics.HoldSettle();
        return _standing[enemy._listIndex - _first] == Standing.Covered;
    }

    /// <summary>An enemy's tick has moved it: where it now stands is noted for the next plan, and if it took its
    /// answer and moved as the plan allowed, the enemies after it may take theirs.</summary>
    public void Ticked(EnemyAi enemy, bool held)
    {
        if (_host.Physics.HoldsSettle && !MayHoldPast(enemy)) _host.Physics.SettleHeld();
        int at = enemy._listIndex;
        if ((uint)at >= (uint)_listedCount || _listed[at] != enemy) return;
        var now = enemy.Transform.Position;
        var before = _lastAt[at];
        _lastAt[at] = now;
        float move = Vector2.Distance(now.XY(), before.XY());
        if (move > _longestMove) _longestMove = move;
        if (!held) return;
        if (!(move <= _reach - ReachSlack) || (_plannedIn[at] == _planNumber && !Same(now, _plannedTo[at]))) return;
        // Nothing but the enemy's own move touched the layer since it took its answer: its tick moves nothing else
        // before this.
        _expected = _host.Physics.ChangeStamp(ShieldMask);
        _applied = at - _first + 1;
    }

    /// <summary>Whether a held settle may wait past the rest of this enemy's tick: only if that tick does nothing more
    /// than it has, and the walk goes on to an enemy whose colliders are all filed, whose tick starts by asking for its
    /// cover (which files or holds again) and moves only its own objects.</summary>
    private bool MayHoldPast(EnemyAi enemy) =>
        enemy.GetType() == typeof(EnemyAi) && !enemy.TickGoesOnAfterMove
        && _host.NextInWalk(enemy) is EnemyAi next && next.GetType() == typeof(EnemyAi) && !Physics2D.AnyWaitingBelow(next.Transform);

    /// <summary>A removed enemy leaves the list.</summary>
    public void Forget(EnemyAi enemy)
    {
        int at = enemy._listIndex;
        if ((uint)at >= (uint)_listedCount || _listed[at] != enemy) return;
        _listed[at] = null;
        _holes++;
    }

    private bool Lists(EnemyAi enemy) => (uint)enemy._listIndex < (uint)_listedCount && _listed[enemy._listIndex] == enemy;

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private void List(EnemyAi enemy)
    {
        long order = GameHost.TickOrderOf(enemy);
        if (_listedCount == _listed.Length)
        {
            int size = _listed.Length * 2;
            Array.Resize(ref _listed, size);
            Array.Resize(ref _orders, size);
            Array.Resize(ref _lastAt, size);
            Array.Resize(ref _standing, size);
            Array.Resize(ref _plannedTo, size);
            Array.Resize(ref _plannedIn, size);
        }
        if (_listedCount > 0 && order < _orders[_listedCount - 1]) _unsorted = true;
        enemy._listIndex = _listedCount;
        _listed[_listedCount] = enemy;
        _orders[_listedCount] = order;
        // Not where it stood before its first tick: it has no answer this frame.
        _lastAt[_listedCount++] = new Vector3(float.NaN);
    }

    /// <summary>Plans for the listed enemies from <paramref name="asking"/> on; false when too few are left.</summary>
    private bool Plan(EnemyAi asking)
    {
        // An enemy standing nowhere does not bring the grid up to date with its query; planning would.
        var at = asking.Transform.Position;
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return false;
        if (_holes > 0) CloseUp();
        if (_unsorted) Sort();
        _count = 0;
        int first = asking._listIndex;
        int n = _listedCount - first;
        if (n < MinBatch)
        {
            // Those still to come are fewer yet, but for enemies seen for the first time.
            _tooFew = true;
            return false;
        }
        _plans++;
        _planNumber++;
        _host.Physics.Settle();
        _first = first;
        _count = n;
        _applied = 0;
        _deltaTime = _host.Time.DeltaTime;
        // Room for moves a little longer than the longest seen lately; a longer one stops the answers after it, and
        // the next plan allows for it.
        _reach = (_planNumber == 1 ? FirstReach : MathF.Min(_longestMove * 1.25f, MaxReach)) + ReachSlack;
        _longestMove = 0f;
        _host.Workers.Run(this, (n + Chunk - 1) / Chunk);
        _expected = _host.Physics.ChangeStamp(ShieldMask);
        return true;
    }

    // Only between two enemies' ticks, so the walk has not yet passed any of those whose places change.
    private void CloseUp()
    {
        int w = 0;
        for (int i = 0; i < _listedCount; i++)
        {
            var e = _listed[i];
            if (e is null) continue;
            if (w != i)
            {
                _listed[w] = e;
                _orders[w] = _orders[i];
                _lastAt[w] = _lastAt[i];
                e._listIndex = w;
            }
            w++;
        }
        Array.Clear(_listed, w, _listedCount - w);
        _listedCount = w;
        _holes = 0;
        _count = 0;
    }

    private void Sort()
    {
        var keys = new long[_listedCount];
        Array.Copy(_orders, keys, _listedCount);
        Array.Sort(keys, _listed, 0, _listedCount);
        Array.Sort(_orders, _lastAt, 0, _listedCount);
        for (int i = 0; i < _listedCount; i++) _listed[i]!._listIndex = i;
        _unsorted = false;
        _count = 0;
    }

    public void Run(int index)
    {
        int end = Math.Min(_count, (index + 1) * Chunk);
        for (int i = index * Chunk; i < end; i++)
        {
            try
            {
                Answer(i);
            }
            catch (Exception)
            {
                // Not handed out: the enemy asks for itself in its own turn, and a fault shows there, in its own tick.
                _standing[i] = Standing.Unknown;
            }
        }
    }

    private void Answer(int i)
    {
        var from = _lastAt[_first + i];
        if (_listed[_first + i] is null || !float.IsFinite(from.X) || !float.IsFinite(from.Y))
        {
            _standing[i] = Standing.Unknown;
            return;
        }
        var shapes = new ShiftedShields { Plan = this, Rank = i };
        bool covered = _host.Physics.OverlapCircleAnyShifted(from.XY(), CoverRadius, _reach, ShieldMask, ref shapes);
        _standing[i] = shapes.Unknown ? Standing.Unknown : covered ? Standing.Covered : Standing.Open;
    }

    /// <summary>The shields as they will stand at one enemy's turn: those of the planned enemies before it where their
    /// moves take them, the others where they are.</summary>
    private struct ShiftedShields : IShiftedShapes
    {
        public EnemyCoverPlan Plan;
        public int Rank;
        public bool Unknown;

        public bool Overlaps(Collider2D c, Vector2 center, float radius)
        {
            if (!Plan.PlaceAt(c, Rank, out var at, out bool moved))
            {
                Unknown = true;
                return true;
            }
            if (c is CircleCollider2D circle) return Covers(moved ? at : circle.WorldCenter, circle.WorldRadius, center, radius);
            if (moved)
            {
                // A moved box's shape is not worked out ahead; stop here, the enemy asks for itself.
                Unknown = true;
                return true;
            }
            var (min, max) = c.WorldBounds();
            return BoxMeets(min, max, center, radius) && c.OverlapsCircle(center, radius);
        }
    }

    /// <summary>Where <paramref name="c"/> will stand at the turn of the enemy at rank <paramref name="i"/>: moved by
    /// its enemy's tick if that enemy is planned and ticks earlier, else where it is now; false when that cannot be
    /// worked out.</summary>
    private bool PlaceAt(Collider2D c, int i, out Vector2 at, out bool moved)
    {
        at = default;
        moved = false;
        var top = c.Transform;
        while (top.Parent is { } up) top = up;
        if (top.SceneObject.GetComponent<EnemyAi>() is not { } owner) return true;
        int k = owner._listIndex - _first;
        if (k < 0 || k >= i || _listed[_first + k] != owner) return true;
        // Only an enemy at the top of its tree moves its shields by exactly the position it is given.
        if (owner.Transform.Parent is not null) return false;
        // Several enemies, on several threads, may look closely at shields of the same enemy: its move is worked out
        // once where it can be, and where two threads work it out at once, the same steps give the same value.
        ref int plannedIn = ref _plannedIn[_first + k];
        Vector3 to;
        if (Volatile.Read(ref plannedIn) == _planNumber)
        {
            to = _plannedTo[_first + k];
        }
        else
        {
            to = owner.NextPosition(_deltaTime);
            _plannedTo[_first + k] = to;
            Volatile.Write(ref plannedIn, _planNumber);
        }
        at = c.Transform.TransformPointWithRootAt(new Vector3(c.Offset, 0f), to).XY();
        moved = true;
        return true;
    }

    // The query's own tests, in its own steps: the bounds against the box around the circle, then the circles.
    private static bool Covers(Vector2 at, float shieldRadius, Vector2 center, float radius)
    {
        var extent = new Vector2(shieldRadius);
        if (!BoxMeets(at - extent, at + extent, center, radius)) return false;
        float r = shieldRadius + radius;
        return Vector2.DistanceSquared(center, at) <= r * r;
    }

    private static bool BoxMeets(Vector2 min, Vector2 max, Vector2 center, float radius)
    {
        var r = new Vector2(radius);
        Vector2 qMin = center - r, qMax = center + r;
        return !(max.X < qMin.X) && !(min.X > qMax.X) && !(max.Y < qMin.Y) && !(min.Y > qMax.Y);
    }
}

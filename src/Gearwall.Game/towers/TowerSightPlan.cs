using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Game.Towers;

/// <summary>
/// Works out what every tower will see this frame on the host's worker threads, when the first of them looks, and
/// hands each tower its answer only if that is the answer it would find itself when its turn comes.
/// <para>Why that holds: components tick one after another in creation order, and anything that ticks between two
/// towers (an enemy walking, a shot killing one) may change what the later tower sees. A tower's sight is a function
/// of the enemy and shield colliders alone (where they are, their shapes, names, liveness and registration), of the
/// tower's position, range, shield vision, targeting option and number of shots, and, when it stopped at the best few
/// candidates, of the keys it ranked them by; it reads nothing else and writes only the tower's own scratch space. So
/// the plan notes the physics' change stamp of those two layers, those inputs and those keys, and a tower takes the
/// planned answer only when all of them are still the same, bit for bit; otherwise it looks for itself, as without a plan.
/// Every answer handed out is then the one the tower would have found, whatever the number of threads. The grid is
/// brought up to date where the first tower's own query would have done it, and a tower that takes its answer
/// settles it again where its own query would have, so that even the order in which the grid files colliders (which
/// the order of zone events follows) is as it would be.</para>
/// </summary>
internal sealed class TowerSightPlan : IIndexedWork
{
    /// <summary>Fewer towers left to plan for than this are not worth the threads.</summary>
    private const int MinBatch = 4;
    /// <summary>A plan that went stale is made again for the towers still to come, but not without end when enemies
    /// and towers take turns.</summary>
    private const int MaxPlansPerFrame = 3;

    private readonly GameHost _host;
    private readonly List<Tower> _towers = new(64);
    private Tower[] _batch = new Tower[64];
    private int _batchCount;
    private long _frame = -1;
    private int _plans;

    /// <summary>Answers handed out, and asks that found the answer gone stale or missing (for tests and benchmarks).</summary>
    public long Handed { get; private set; }
    public long Missed { get; private set; }

    private TowerSightPlan(GameHost host) => _host = host;

    private static readonly Comparison<Tower> DearestFirst = static (a, b) => b._sightWork.CompareTo(a._sightWork);

    /// <summary>True when <paramref name="tower"/>'s sight for this frame is in its scratch space already, planned and
    /// still good; false when it must look for itself.</summary>
    public static bool Take(Tower tower, Vector2 origin)
    {
        var host = tower.Host;
        if (host.Workers.Workers <= 1) return false;
        var plan = host.GetInstance<TowerSightPlan>();
        if (plan is null)
        {
            plan = new TowerSightPlan(host);
            host.SetInstance(plan);
        }
        return plan.TakeFor(tower, origin);
    }

    private bool TakeFor(Tower tower, Vector2 origin)
    {
        long frame = _host.Time.FrameCount;
        if (frame != _frame)
        {
            _frame = frame;
            _plans = 0;
        }
        if (!tower._sightListed)
        {
            tower._sightListed = true;
            _towers.Add(tower);
        }
        // Where the tower's own first query would bring the grid up to date.
        _host.Physics.Settle();
        bool holds = Holds(tower, origin);
        if (!holds && _plans < MaxPlansPerFrame && Plan(frame)) holds = Holds(tower, origin);
        tower._sightTakenFrame = frame;
        // Taken once: the tower empties its scratch space as it reads it, so a second look this frame is its own.
        tower._plannedFrame = -1;
        if (holds) Handed++;
        else Missed++;
        return holds;
    }

    private bool Holds(Tower t, Vector2 origin) =>
        t._plannedFrame == _frame
        && t._plannedStamp == _host.Physics.ChangeStamp(Tower.SightMask)
        && Same(t._plannedOrigin.X, origin.X) && Same(t._plannedOrigin.Y, origin.Y)
        && Same(t._plannedRange, t.range)
        && t._plannedVision == t.hasShieldVision
        && t._plannedOption == t.howToSelectTarget && t._plannedShots == t.shootsMultiplier
        && t.RankedKeysHold();

    // Bit for bit: −0 and 0 may send a ray differently, and NaN is then the same NaN as before.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>Plans for every listed tower that has not looked yet this frame; false when too few are left.</summary>
    private bool Plan(long frame)
    {
        int w = 0;
        _batchCount = 0;
        for (int i = 0; i < _towers.Count; i++)
        {
            var t = _towers[i];
            if (!t.Exists())
            {
                t._sightListed = false;
                continue;
            }
            _towers[w++] = t;
            if (t._sightTakenFrame == frame || t.isBuilding || t.UsesReferenceTargeting || !t.Enabled) continue;
            // One that did not look last frame (a laser holding its target) most likely will not now: planning for it
            // would be work thrown away, and if it does look, it looks for itself.
            if (t._sightTakenFrame != frame - 1) continue;
            if (_batchCount == _batch.Length) Array.Resize(ref _batch, _batch.Length * 2);
            _batch[_batchCount++] = t;
        }
        _towers.RemoveRange(w, _towers.Count - w);
        if (_batchCount < MinBatch)
        {
            Array.Clear(_batch, 0, _batchCount);
            return false;
        }
        _plans++;
        var physics = _host.Physics;
        long stamp = physics.ChangeStamp(Tower.SightMask);
        for (int i = 0; i < _batchCount; i++)
        {
            var t = _batch[i];
            t._plannedFrame = frame;
            t._plannedStamp = stamp;
            t._plannedOrigin = t.Transform.Position.XY();
            t._plannedRange = t.range;
            t._plannedVision = t.hasShieldVision;
            t._plannedOption = t.howToSelectTarget;
            t._plannedShots = t.shootsMultiplier;
        }
        // The dearest first, so that no thread is left with a long one while the others wait for it. Which thread looks
        // for which tower changes no answer.
        _batch.AsSpan(0, _batchCount).Sort(DearestFirst);
        _host.Workers.Run(this, _batchCount);
        Array.Clear(_batch, 0, _batchCount);
        return true;
    }

    public void Run(int index)
    {
        var t = _batch[index];
        try
        {
            t.See(_host.Physics, t._plannedOrigin, t._plannedRange, t._plannedVision, t._plannedOption, t._plannedShots);
        }
        catch (Exception)
        {
            // Not handed out: the tower looks for itself in its own turn, and a fault shows there, in its own tick.
            t._plannedFrame = -1;
        }
    }
}

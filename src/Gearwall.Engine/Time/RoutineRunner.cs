using System.Collections;

namespace Gearwall.Engine;

/// <summary>A host's timed routines, stepped once per frame after the components' ticks, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new(64);
    private readonly GameHost _host;

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _routines.Count;

    /// <param name="reuse">A finished routine to run the body in instead of a new one; taken only once the runner has
    /// let go of it, so a routine restarted often allocates nothing.</param>
    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.SceneObject.IsTemplate) throw new InvalidOperationException($"template '{owner.Name}' cannot run routines");
        Routine routine;
        if (reuse is not null && reuse.Owner == owner && !reuse.IsRunning && !reuse._listed)
        {
            routine = reuse;
            routine.Restart(owner, body);
        }
        else routine = new Routine(owner, body);
        // Like any hook on a switched-off object, the routine does not run; that is worth a log line, not a crash.
        if (owner._destroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _host.Log.Error($"{owner}: a timed routine cannot start while the {(owner._destroyed ? "component is removed" : "object is inactive")}");
            routine.Stop();
            return routine;
        }
        // Listed with its owner before the first step, so that step can already stop it with the owner's routines.
        var owned = owner._routines ??= new List<Routine>(2);
        owned.Add(routine);
        // The first step runs at once, before the caller continues.
        if (routine.Step(_host.Time))
        {
            _routines.Add(routine);
            routine._listed = true;
        }
        else owned.Remove(routine);
        return routine;
    }

    internal void StepAll()
    {
        var clock = _host.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.IsWaiting(clock)) continue;
            try { r.Step(clock); }
            catch (Exception e) when (_host.Options.ContainHookFailures)
            {
                // A routine that throws ends; its owner and every other routine go on.
                r.Stop();
                _host.ReportHookFailure(r.Owner, "a timed routine", e);
            }
        }
        // Drop finished routines, keeping the order of the rest.
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[w++] = r;
            else
            {
                r.Owner._routines?.Remove(r);
                r._listed = false;
            }
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in _routines)
        {
            r.Stop();
            r._listed = false;
        }
        _routines.Clear();
    }
}

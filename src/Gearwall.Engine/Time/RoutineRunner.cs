using System.Collections;

namespace Gearwall.Engine;

/// <summary>A host's timed routines, stepped once per frame after the components' ticks, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new(64);
    private readonly GameHost _host;

    internal RoutineRunner(GameHost host) => _host = host;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.SceneObject.IsTemplate) throw new InvalidOperationException($"template '{owner.Name}' cannot run routines");
        if (owner._destroyed) throw new InvalidOperationException($"'{owner.Name}' is destroyed and cannot start a routine");
        if (!owner.SceneObject.ActiveInHierarchy) throw new InvalidOperationException($"'{owner.Name}' is inactive and cannot start a routine");
        var routine = new Routine(owner, body);
        // The first step runs at once, before the caller continues.
        if (routine.Step(_host.Time))
        {
            _routines.Add(routine);
            (owner._routines ??= new List<Routine>(2)).Add(routine);
        }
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
            r.Step(clock);
        }
        // Drop finished routines, keeping the order of the rest.
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[w++] = r;
            else r.Owner._routines?.Remove(r);
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }
}

using System.Runtime.InteropServices;
using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Simulation;

/// <summary>Counts the enemies a run spawns (and the bosses among them) and those that walk off the end of their path.</summary>
internal sealed class EnemyTally
{
    private readonly IReadOnlyList<WaveGenerator> _generators;
    // Each enemy seen with the generator that spawned it and the last update that still found it in that generator's
    // list, so telling the gone ones apart takes no search through the lists.
    private readonly Dictionary<Transform, (WaveGenerator Generator, long Seen)> _alive = new();
    private readonly List<Transform> _gone = [];
    private long _update;

    public EnemyTally(IReadOnlyList<WaveGenerator> generators) => _generators = generators;

    public int Spawned { get; private set; }
    /// <summary>Spawned enemies whose kind is a boss.</summary>
    public int Bosses { get; private set; }
    public int Leaked { get; private set; }

    public void Update()
    {
        long update = ++_update;
        // Index loops: it runs every frame, and the generators come as an interface.
        for (int i = 0; i < _generators.Count; i++)
        {
            var g = _generators[i];
            foreach (var t in g.enemiesAlive)
            {
                ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_alive, t, out bool known);
                if (known)
                {
                    if (ReferenceEquals(entry.Generator, g)) entry.Seen = update;
                    continue;
                }
                entry = (g, update);
                Spawned++;
                if (t.SceneObject.GetComponent<EnemyAi>()?.enemyTemplate is { isBoss: true }) Bosses++;
            }
        }
        _gone.Clear();
        foreach (var (t, entry) in _alive)
        {
            if (!t.SceneObject.Exists || entry.Seen != update) _gone.Add(t);
        }
        foreach (var t in _gone)
        {
            var g = _alive[t].Generator;
            _alive.Remove(t);
            // An enemy leaves its path standing exactly on the last waypoint; a killed one is anywhere else.
            var points = g.waypoints?.pointsByDistance;
            if (points is { Count: > 0 } && Mathf.DistanceXY(t.Position, points[^1].waypoint.Position) < 1e-3f) Leaked++;
        }
    }
}

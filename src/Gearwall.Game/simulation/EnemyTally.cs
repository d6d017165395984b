using Gearwall.Engine;
using Gearwall.Game.Enemies;

namespace Gearwall.Game.Simulation;

/// <summary>Counts the enemies a run spawns (and the bosses among them) and those that walk off the end of their path.</summary>
internal sealed class EnemyTally
{
    private readonly IReadOnlyList<WaveGenerator> _generators;
    private readonly Dictionary<Transform, WaveGenerator> _alive = new();
    private readonly List<Transform> _gone = [];

    public EnemyTally(IReadOnlyList<WaveGenerator> generators) => _generators = generators;

    public int Spawned { get; private set; }
    /// <summary>Spawned enemies whose kind is a boss.</summary>
    public int Bosses { get; private set; }
    public int Leaked { get; private set; }

    public void Update()
    {
        // Index loops: it runs every frame, and the generators come as an interface.
        for (int i = 0; i < _generators.Count; i++)
        {
            var g = _generators[i];
            foreach (var t in g.enemiesAlive)
            {
                if (!_alive.TryAdd(t, g)) continue;
                Spawned++;
                if (t.SceneObject.GetComponent<EnemyAi>()?.enemyTemplate is { isBoss: true }) Bosses++;
            }
        }
        _gone.Clear();
        foreach (var (t, g) in _alive)
        {
            if (!t.SceneObject.Exists || !g.enemiesAlive.Contains(t)) _gone.Add(t);
        }
        foreach (var t in _gone)
        {
            var g = _alive[t];
            _alive.Remove(t);
            // An enemy leaves its path standing exactly on the last waypoint; a killed one is anywhere else.
            var points = g.waypoints?.pointsByDistance;
            if (points is { Count: > 0 } && Mathf.DistanceXY(t.Position, points[^1].waypoint.Position) < 1e-3f) Leaked++;
        }
    }
}

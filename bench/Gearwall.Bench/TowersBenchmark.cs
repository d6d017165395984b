using System.Diagnostics;
using System.Numerics;
using Gearwall.Engine;
using Gearwall.Game.Content;
using Gearwall.Game.Core;
using Gearwall.Game.Enemies;
using Gearwall.Game.Towers;

namespace Gearwall.Bench;

/// <summary>
/// 100 towers of the five projectile kinds beside a long zig-zag path walked by 1,000 enemies: the median time of a
/// simulation frame and the bytes allocated per steady-state frame, with projectiles and with targeting alone, beside
/// a naive targeting (allocating queries and a library sort) in the same scene.
/// </summary>
public sealed class TowersBenchmark : IBenchmark
{
    public string Name => "towers";

    private const int Towers = 100;
    private const int Enemies = 1000;
    private const int Warmup = 900;
    private const int Frames = 300;

    public void Run(TextWriter output)
    {
        // A first pass lets the JIT settle, so the order of the runs does not colour the figures.
        Measure(firing: false, naive: true, frames: 30);
        Measure(firing: false, naive: false, frames: 30);
        var targeting = Measure(firing: false, naive: false);
        var naive = Measure(firing: false, naive: true);
        var full = Measure(firing: true, naive: false);
        var bare = Measure(firing: false, naive: false, towers: 0);
        output.WriteLine($"towers {Towers}, enemies {Enemies}, frames {Frames} after {Warmup} warm-up");
        output.WriteLine($"  simulation (firing)   median {full.Median:F3} ms/frame, {full.Bytes:F0} bytes/frame");
        output.WriteLine($"  targeting only        median {targeting.Median:F3} ms/frame, {targeting.Bytes:F0} bytes/frame");
        output.WriteLine($"  enemies alone         median {bare.Median:F3} ms/frame, {bare.Bytes:F0} bytes/frame");
        output.WriteLine($"  naive targeting       median {naive.Median:F3} ms/frame, {naive.Bytes:F0} bytes/frame");
        output.WriteLine($"  naive / ours (targeting) time ratio {naive.Median / targeting.Median:F2}, bytes ratio {naive.Bytes / Math.Max(targeting.Bytes, 1):F0}");
        output.WriteLine($"  empty scene (engine floor)           {EmptySceneBytes():F0} bytes/frame");
    }

    private sealed class NaiveTower : Tower
    {
        public override void TargetSelection()
        {
            _targets.Clear();
            var origin = Transform.Position.XY();
            var visible = new List<EnemyAi>();
            foreach (var c in Host.Physics.OverlapCircleAll(origin, range, EnemyLayerMask))
            {
                var hits = Host.Physics.RaycastAll(origin, c.Transform.Position.XY() - origin, range, SightMask);
                var first = hits.FirstOrDefault(h => h.Collider is not null && (h.Collider.SceneObject == c.SceneObject || h.Collider.SceneObject.Layer == ShieldLayer));
                if (first.Collider?.SceneObject == c.SceneObject) visible.Add(c.GetComponent<EnemyAi>()!);
            }
            foreach (var e in visible.OrderByDescending(e => e.pathTraveled).Take(shootsMultiplier)) _targets.Add(e.SceneObject);
        }
    }

    private static (double Median, double Bytes) Measure(bool firing, bool naive, int frames = Frames, int towers = Towers)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 3 });
        host.CreateObject("Camera").AddComponent<Camera>();
        var arsenal = new Arsenal(ContentLoader.Load());
        arsenal.RegisterSprites(host.Sprites);
        var projectileKinds = Array.FindAll(arsenal.towers, t => t.script == nameof(Tower));
        var path = ZigzagPath.Build(host, 40, out float length);
        // As in a level, whose builder makes the grid cells of its whole field.
        host.Physics.Reserve(new Vector2(-4f, -4f), new Vector2(14f, 124f), perCell: 64);
        var enemyKind = new EnemyTemplate { name = "Crawler", health = 1e9f, speed = 0.4f, difficultyLevel = 1 };
        var enemyTemplate = BuildEnemyTemplate();
        for (int i = 0; i < Enemies; i++)
        {
            // Spread along the first half of the path so nobody reaches its end while we measure.
            var start = ZigzagPath.PointAlong(path, length * 0.5f * i / Enemies);
            var enemy = host.Instantiate(enemyTemplate, start).GetComponent<EnemyAi>()!;
            enemy.points = path;
            enemy.moneyCap = 1f;
            enemy.PopulateInfo(enemyKind, 0f);
        }
        var towerTemplate = TowerPrefabBuilder.BuildTower();
        var registry = new ClassRegistry().Register<Tower>().Register<NaiveTower>();
        for (int i = 0; i < towers; i++)
        {
            var kind = projectileKinds[i % projectileKinds.Length];
            if (naive) kind = new TowerTemplate { name = kind.name, levels = kind.levels, script = nameof(NaiveTower) };
            var at = ZigzagPath.PointAlong(path, length * 0.5f * i / Towers) + new Vector3(0f, i % 2 == 0 ? 1.5f : -1.5f, 0f);
            var tower = TowerPrefabBuilder.PlaceTower(host, towerTemplate, kind, at, registry);
            if (!firing) tower.ChangeProjectile(null);
        }
        host.Step(Warmup);
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        return (times[frames / 2], (double)bytes / frames);
    }

    /// <summary>What a frame of an empty scene allocates: the engine's share, which no game code can remove.</summary>
    private static double EmptySceneBytes()
    {
        using var host = new GameHost();
        host.CreateObject("Camera").AddComponent<Camera>();
        host.Step(Warmup);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Frames;
    }

    private static SceneObject BuildEnemyTemplate()
    {
        var t = new SceneObject("Enemy") { Layer = 8, Tag = "Enemy" };
        t.AddComponent<SpriteRenderer>();
        t.AddComponent<CircleCollider2D>().Radius = 0.2f;
        t.AddComponent<EnemyAi>();
        return t;
    }
}

/*
 * Times the host's grid queries against plain loops over the same colliders. Run scatters the
 * colliders, prepares the inputs of all queries, and makes one untimed pass through both sides to
 * compare answers. Race then gives the sides alternating turns through Measure, and Report prints
 * both rates with their ratio. BruteOverlap, BruteRaycast and BruteRaycastAll must keep the same
 * filters, miss value and hit cap as the grid calls they are paired with, or the answers no longer
 * compare.
 */
using System.Diagnostics;
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Bench;

/// <summary>
/// Circle overlaps and ray casts among 2,000 colliders spread over a level, through the physics grid and through a
/// scan of every collider (what the queries cost without the grid), with the same answers checked on both sides.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Colliders = 2000;
    private const int Queries = 4096;
    private const float LevelWidth = 64f, LevelHeight = 36f;
    private const int EnemyMask = 1 << 8;

    public string Name => "physics";

    public void Run(TextWriter output)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 42 });
        var random = new Random(42);
        var all = new List<Collider2D>(Colliders);
        for (int i = 0; i < Colliders; i++)
        {
            var obj = host.CreateObject($"c{i}");
            // Every fourth collider, 500 of 2,000, goes on layer 9, which EnemyMask leaves out, so
            // masked queries have something to reject.
            obj.Layer = i % 4 == 0 ? 9 : 8;
            obj.Transform.Position = new Vector3((float)random.NextDouble() * LevelWidth, (float)random.NextDouble() * LevelHeight, 0);
            if (i % 5 == 0)
            {
                var box = obj.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.4f + (float)random.NextDouble(), 0.4f + (float)random.NextDouble());
                obj.Transform.Rotation = (float)random.NextDouble() * 90f;
                all.Add(box);
            }
            else
            {
                var circle = obj.AddComponent<CircleCollider2D>();
                circle.Radius = 0.2f + (float)random.NextDouble() * 0.3f;
                all.Add(circle);
            }
        }

        // Inputs are made beforehand so that random numbers and trigonometry stay out of the timed
        // loops and both sides get identical queries.
        var centers = new Vector2[Queries];
        var radii = new float[Queries];
        var directions = new Vector2[Queries];
        var lengths = new float[Queries];
        for (int i = 0; i < Queries; i++)
        {
            centers[i] = new Vector2((float)random.NextDouble() * LevelWidth, (float)random.NextDouble() * LevelHeight);
            // Tower ranges and blast radii.
            radii[i] = 1f + (float)random.NextDouble() * 4f;
            double angle = random.NextDouble() * Math.PI * 2;
            directions[i] = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle));
            // Sight lines of a few cells, and now and then one across the whole level.
            lengths[i] = i % 8 == 0 ? float.PositiveInfinity : 4f + (float)random.NextDouble() * 8f;
        }

        var physics = host.Physics;
        var results = new List<Collider2D>(128);
        // Its 32 slots bound the grid's hits, and hits.Length gives the scan the same cap: a ray
        // through 40 colliders counts as 32.
        var hits = new RaycastHit2D[32];
        output.WriteLine($"{Colliders} colliders over {LevelWidth}x{LevelHeight} world units, cell size {physics.CellSize}");

        // One pass of each side first: both must give the same answers, or the race means nothing.
        long gridOverlaps = 0, bruteOverlaps = 0, gridAllHits = 0, bruteAllHits = 0;
        double gridNearest = 0, bruteNearest = 0;
        for (int i = 0; i < Queries; i++)
        {
            // Overlaps and all-hits are compared by totals over the queries, not collider by
            // collider.
            gridOverlaps += physics.OverlapCircle(centers[i], radii[i], results, EnemyMask);
            bruteOverlaps += BruteOverlap(all, centers[i], radii[i], EnemyMask, results);
            var hit = physics.Raycast(centers[i], directions[i], lengths[i], EnemyMask);
            // A miss adds 0, matching what BruteRaycast returns for one.
            gridNearest += hit.Hit ? hit.Distance : 0f;
            bruteNearest += BruteRaycast(all, centers[i], directions[i], lengths[i], EnemyMask);
            gridAllHits += physics.RaycastNonAlloc(centers[i], directions[i], hits, lengths[i]);
            bruteAllHits += BruteRaycastAll(all, centers[i], directions[i], lengths[i], hits.Length);
        }
        output.WriteLine($"per query: {gridOverlaps / (double)Queries:N1} overlaps, {gridAllHits / (double)Queries:N1} ray hits");

        var (gridOverlap, bruteOverlap) = Race(i => physics.OverlapCircle(centers[i], radii[i], results, EnemyMask),
            i => BruteOverlap(all, centers[i], radii[i], EnemyMask, results));
        var (gridRay, bruteRay) = Race(i => physics.Raycast(centers[i], directions[i], lengths[i], EnemyMask),
            i => BruteRaycast(all, centers[i], directions[i], lengths[i], EnemyMask));
        var (gridAll, bruteAll) = Race(i => physics.RaycastNonAlloc(centers[i], directions[i], hits, lengths[i]),
            i => BruteRaycastAll(all, centers[i], directions[i], lengths[i], hits.Length));

        Report(output, "circle overlap (into list)", gridOverlap, bruteOverlap, gridOverlaps == bruteOverlaps);
        // Distances are floating-point and may round differently, so the sums may differ by under
        // a thousandth: a scan total of 20,000 allows a gap below 20. The other two checks compare
        // whole numbers exactly.
        Report(output, "ray cast (first hit)", gridRay, bruteRay, Math.Abs(gridNearest - bruteNearest) < 1e-3 * Math.Max(1, bruteNearest));
        Report(output, "ray cast (all hits, sorted)", gridAll, bruteAll, gridAllHits == bruteAllHits);
    }

    /// <summary>
    /// A ratio above 1 means the grid is faster. Differing answers are flagged at the line's end
    /// but stop nothing.
    /// </summary>
    private static void Report(TextWriter output, string what, double grid, double brute, bool same)
    {
        output.WriteLine($"{what,-28} grid {grid,12:N0} queries/s   scan {brute,12:N0} queries/s   ratio {grid / brute,6:N1}x{(same ? "" : "   RESULTS DIFFER")}");
    }

    // Both sides run in turns, each turn a fifth of a second, and each side's median turn is its figure: a machine
    // busy with other work slows both alike, and a turn it spoils is not the median.
    private const int Turns = 5;
    private const double TurnSeconds = 0.2;

    /// <summary>Queries per second of the grid and of the scan over the prepared inputs, after a warm-up of each.</summary>
    private static (double Grid, double Scan) Race(Action<int> grid, Action<int> scan)
    {
        // The warm-up figures are thrown away; they let compilation and caches settle.
        Measure(grid, TurnSeconds);
        Measure(scan, TurnSeconds);
        var gridTurns = new double[Turns];
        var scanTurns = new double[Turns];
        for (int t = 0; t < Turns; t++)
        {
            gridTurns[t] = Measure(grid, TurnSeconds);
            scanTurns[t] = Measure(scan, TurnSeconds);
        }
        Array.Sort(gridTurns);
        Array.Sort(scanTurns);
        return (gridTurns[Turns / 2], scanTurns[Turns / 2]);
    }

    /// <summary>
    /// Runs whole passes over the 4,096 queries, at least one, and checks the clock between passes.
    /// The last pass may overrun, so the rate divides by the time really taken: 10 passes in 0.21 s
    /// give 40,960 / 0.21, about 195,000 a second.
    /// </summary>
    private static double Measure(Action<int> query, double seconds)
    {
        int rounds = 0;
        var watch = Stopwatch.StartNew();
        do
        {
            for (int i = 0; i < Queries; i++) query(i);
            rounds++;
        }
        while (watch.Elapsed.TotalSeconds < seconds);
        return rounds * (double)Queries / watch.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Clears the list first, since the count returned is its length and the grid's query fills the
    /// same list.
    /// </summary>
    private static int BruteOverlap(List<Collider2D> all, Vector2 center, float radius, int mask, List<Collider2D> into)
    {
        into.Clear();
        foreach (var c in all)
        {
            if (c.IsLive && (mask & (1 << c.Layer)) != 0 && c.OverlapsCircle(center, radius)) into.Add(c);
        }
        return into.Count;
    }

    /// <summary>
    /// Keeps the nearest hit over all colliders, so their order does not matter. Infinity marks no
    /// hit until the end, when it becomes 0 to match the sum in Run.
    /// </summary>
    private static float BruteRaycast(List<Collider2D> all, Vector2 origin, Vector2 direction, float length, int mask)
    {
        float best = float.PositiveInfinity;
        foreach (var c in all)
        {
            if (c.IsLive && (mask & (1 << c.Layer)) != 0 && c.Raycast(origin, direction, length, out float d, out _) && d < best) best = d;
        }
        return float.IsPositiveInfinity(best) ? 0f : best;
    }

    /// <summary>
    /// Kept between queries so the scan does not allocate a list each time. It is created on first
    /// use because an initialiser on a ThreadStatic field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<float>? _bruteHits;
    private static List<float> BruteHits => _bruteHits ??= new List<float>(64);

    private static int BruteRaycastAll(List<Collider2D> all, Vector2 origin, Vector2 direction, float length, int capacity)
    {
        BruteHits.Clear();
        foreach (var c in all)
        {
            if (c.IsLive && c.Raycast(origin, direction, length, out float d, out _)) BruteHits.Add(d);
        }
        // The count does not depend on the order; sorting makes the scan do the work of the sorted
        // query it is timed against.
        BruteHits.Sort();
        return Math.Min(BruteHits.Count, capacity);
    }
}

/*
 * Builds a host full of walkers, lets it settle, then reads the allocation counters around a run
 * of timed frames. Each Walker exercises three paths: Tick moves it and queries overlaps,
 * EveryFrame resumes each frame, and Now_and_then casts a ray after each wait. Walkers reuse their
 * own buffers and wait object, so that the benchmark's own code adds as little as possible to the
 * bytes counted.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Gearwall.Engine;

namespace Gearwall.Bench;

/// <summary>
/// A host stepping 5,000 ticking components that move, run timed routines and query physics into their own buffers:
/// bytes allocated per steady-state frame (the aim is none) and the median frame time.
/// </summary>
public sealed class HostAllocBenchmark : IBenchmark
{
    private const int Components = 5000;
    // A walker takes about 360 frames to go once round its circle; after that it visits no new grid cells.
    private const int WarmupFrames = 1500;
    private const int MeasuredFrames = 600;

    public string Name => "host-alloc";

    private sealed class Walker : Component
    {
        private readonly List<Collider2D> _near = new(64);
        private readonly RaycastHit2D[] _hits = new RaycastHit2D[8];
        private readonly WaitForSeconds _pause = new(0.25f);
        private Vector3 _home;
        private float _phase;
        public int Seen;

        /// <summary>
        /// Run sets the position before adding the Walker, as it becomes the centre of its circle
        /// here. Random phases spread the walkers around their circles so they do not move in step.
        /// </summary>
        public override void OnBegin()
        {
            _home = Transform.Position;
            _phase = Host.Random.Range(0f, 6.28f);
            StartRoutine(EveryFrame());
            StartRoutine(Now_and_then());
        }

        public override void Tick()
        {
            _phase += Time.DeltaTime;
            // Computed from the centre each time, so rounding errors in the position do not add
            // up. The mask 1 << 8 in the query selects layer 8, which Run gives the walkers.
            Transform.Position = _home + new Vector3(MathF.Cos(_phase), MathF.Sin(_phase), 0) * 1.5f;
            Seen += Host.Physics.OverlapCircle(Transform.Position.XY(), 1.5f, _near, 1 << 8);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                _phase += 0.001f;
                yield return null;
            }
        }

        private IEnumerator Now_and_then()
        {
            while (true)
            {
                yield return _pause;
                Seen += Host.Physics.RaycastNonAlloc(Transform.Position.XY(), new Vector2(MathF.Cos(_phase), MathF.Sin(_phase)), _hits, 8f);
            }
        }
    }

    public void Run(TextWriter output)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 7 });
        var random = new Random(7);
        for (int i = 0; i < Components; i++)
        {
            var obj = host.CreateObject($"walker{i}");
            obj.Layer = 8;
            obj.Transform.Position = new Vector3((float)random.NextDouble() * 100f, (float)random.NextDouble() * 60f, 0);
            var collider = obj.AddComponent<CircleCollider2D>();
            collider.Radius = 0.3f;
            // Every fiftieth collider is a trigger, 100 of the 5,000.
            collider.IsTrigger = i % 50 == 0;
            obj.AddComponent<Walker>();
        }
        host.Step(WarmupFrames);

        // Allocated before the counters are read, so the array is not counted against the frames.
        var times = new double[MeasuredFrames];
        var watch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long beforeAll = GC.GetTotalAllocatedBytes(precise: true);
        int collections = GC.CollectionCount(0);
        for (int f = 0; f < MeasuredFrames; f++)
        {
            watch.Restart();
            host.Frame(host.Options.FixedFrameTime);
            times[f] = watch.Elapsed.TotalMilliseconds;
        }
        // Read before the sorting and formatting below, whose allocations would otherwise count.
        // The all-threads figure also takes in what worker threads allocate.
        long allAllocated = GC.GetTotalAllocatedBytes(precise: true) - beforeAll;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        collections = GC.CollectionCount(0) - collections;
        Array.Sort(times);

        output.WriteLine($"{Components} components with colliders, routines and queries; {MeasuredFrames} frames after {WarmupFrames} of warm-up");
        output.WriteLine($"allocated per frame   {allAllocated / (double)MeasuredFrames:N1} bytes on all threads, {allocated / (double)MeasuredFrames:N1} on the calling thread (total {allAllocated:N0}, gen-0 collections {collections})");
        // With 600 sorted times the median is index 300 and p95 index 570.
        output.WriteLine($"frame time            median {times[MeasuredFrames / 2]:N3} ms   p95 {times[MeasuredFrames * 95 / 100]:N3} ms   max {times[^1]:N3} ms");
        output.WriteLine($"zone overlaps now     {host.Physics.ZoneOverlapCount}");
    }
}

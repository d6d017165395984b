/*
 * Checks that several game hosts can run at once on separate threads, each behaving as it does
 * alone. Run builds a seeded host with sixty wandering colliders and returns the trace they share,
 * with a count of ticks that saw a foreign current host. Seeds 5 and 6 run one after the other for
 * reference, then twice each in parallel, and the traces must match entry for entry. A second test
 * follows which host is current on a thread as hosts are made, stepped and disposed.
 */
using System.Collections;
using System.Numerics;

namespace Gearwall.Engine.Tests;

public class ParallelHostTests
{
    /// <summary>Wanders about, looks around and counts what it meets; notes any sign of another host's state.</summary>
    private sealed class Wanderer : Component
    {
        /// <summary>
        /// One list serves all wanderers of a host, so the order in which they are called is
        /// compared too; Run must set it before the first step.
        /// </summary>
        public List<long> Trace = null!;
        public int WrongHost;
        private readonly List<Collider2D> _near = new();
        private int _zoneEnters;

        public override void OnBegin() => StartRoutine(Pulse());

        public override void Tick()
        {
            if (GameHost.Current != Host) WrongHost++;
            var step = new Vector3(Host.Random.Range(-0.3f, 0.3f), Host.Random.Range(-0.3f, 0.3f), 0);
            Transform.Position += step;
            Host.Physics.OverlapCircle(Transform.Position.XY(), 2f, _near);
            var hit = Host.Physics.Raycast(Transform.Position.XY(), Vector2.UnitX, 10f);
            // Packs both query results into one number: 3 colliders near and a hit at 4.25 give
            // 3425, while 3 and a miss give 2999.
            Trace.Add(_near.Count * 1000 + (hit.Hit ? (long)(hit.Distance * 100) : -1));
        }

        public override void OnZoneEnter(Collider2D other) => _zoneEnters++;

        private IEnumerator Pulse()
        {
            var wait = new WaitForSeconds(0.1f);
            while (true)
            {
                yield return wait;
                // Negative and scaled by frame: 2 zone entries by frame 7 give -7000002.
                Trace.Add(-_zoneEnters - Host.Time.FrameCount * 1_000_000);
            }
        }
    }

    private static (List<long> Trace, int WrongHost) Run(int seed, Barrier? start = null)
    {
        var trace = new List<long>();
        using var host = new GameHost(new GameHostOptions { Seed = seed });
        var wanderers = new List<Wanderer>();
        for (int i = 0; i < 60; i++)
        {
            var w = host.Circle($"w{i}", host.Random.Range(-10f, 10f), host.Random.Range(-10f, 10f), 0.5f).SceneObject.AddComponent<Wanderer>();
            w.Trace = trace;
            w.GetComponent<CircleCollider2D>()!.IsTrigger = i % 4 == 0;
            wanderers.Add(w);
        }
        // Holds each thread until all four have built their hosts, so the stepping overlaps; the
        // reference runs pass no barrier.
        start?.SignalAndWait();
        host.Step(200);
        return (trace, wanderers.Sum(w => w.WrongHost));
    }

    [Fact]
    public void Hosts_on_different_threads_run_at_once_without_touching_each_other()
    {
        var expectedA = Run(5).Trace;
        var expectedB = Run(6).Trace;
        Assert.NotEqual(expectedA, expectedB);

        int[] seeds = { 5, 6, 5, 6 };
        var results = new (List<long> Trace, int WrongHost)[seeds.Length];
        using var start = new Barrier(seeds.Length);
        var threads = seeds.Select((seed, i) => new Thread(() => results[i] = Run(seed, start))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)));

        for (int i = 0; i < seeds.Length; i++)
        {
            Assert.Equal(0, results[i].WrongHost);
            Assert.Equal(seeds[i] == 5 ? expectedA : expectedB, results[i].Trace);
        }
    }

    [Fact]
    public void The_current_host_belongs_to_the_thread_that_made_or_ran_it()
    {
        using var mine = new GameHost();
        // Starts out non-null, so the later null check also proves that the thread has run.
        GameHost? seenElsewhere = mine;
        GameHost? otherHost = null;
        var thread = new Thread(() =>
        {
            seenElsewhere = GameHost.CurrentOrNone;
            otherHost = new GameHost();
            otherHost.Step();
        });
        thread.Start();
        thread.Join();
        Assert.Null(seenElsewhere);
        Assert.Same(mine, GameHost.Current);

        // Running a frame makes a host current on the running thread; disposing it gives the thread back.
        otherHost!.Step();
        Assert.Same(otherHost, GameHost.Current);
        otherHost.Dispose();
        Assert.Same(mine, GameHost.Current);
    }
}

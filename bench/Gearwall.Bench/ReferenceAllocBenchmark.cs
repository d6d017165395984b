using System.Diagnostics.Tracing;
using Gearwall.Engine;

namespace Gearwall.Bench;

/// <summary>
/// A scene for a long while, its bytes per frame in successive windows: those of the calling thread and those of
/// every thread of the process (the towers' sight runs on workers), and the kinds of object the runtime saw being
/// allocated in each window (it samples one allocation per 100 KB or so). What a pool still filling or a buffer
/// still growing looks like, and when it stops. The sampler's own thread allocates for every event it hears; its
/// bytes are counted apart, so that the figure for every thread is the game's.
/// </summary>
public abstract class AllocWindowsBenchmark : IBenchmark
{
    public abstract string Name { get; }
    protected abstract string Scene { get; }
    protected abstract int Enemies { get; }
    protected abstract int Warmup { get; }
    protected abstract int Window { get; }
    protected abstract int Windows { get; }

    public void Run(TextWriter output)
    {
        using var listener = new AllocationSampler();
        using var host = new GameHost(new GameHostOptions { Seed = 5, WorkerThreads = ReferenceScene.Workers });
        ReferenceScene.Build(host, 100, Enemies, reference: false);
        host.Step(Warmup);
        output.WriteLine($"{Scene}, {ReferenceScene.Workers} threads, windows of {Window} frames after {Warmup} of warm-up");
        for (int w = 0; w < Windows; w++)
        {
            listener.Take(out _);
            long thread = GC.GetAllocatedBytesForCurrentThread();
            long all = GC.GetTotalAllocatedBytes(precise: true);
            host.Step(Window);
            thread = GC.GetAllocatedBytesForCurrentThread() - thread;
            all = GC.GetTotalAllocatedBytes(precise: true) - all;
            var kinds = listener.Take(out long sampler);
            output.WriteLine($"  frames {Warmup + w * Window,5}-{Warmup + (w + 1) * Window,5}: {thread / (double)Window,8:F1} bytes/frame on the calling thread, {(all - sampler) / (double)Window,8:F1} on all threads ({sampler / (double)Window:F1} more on the sampler's){(kinds.Length > 0 ? "; sampled: " + kinds : "")}");
        }
    }

    /// <summary>Collects the type names of the runtime's allocation samples, and what its own thread allocates.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> _seen = new();
        private readonly object _gate = new();
        private long _ownBytes, _ownBytesTaken;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at verbose level carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            try
            {
                if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
                int at = e.PayloadNames.IndexOf("TypeName");
                if (at < 0 || e.Payload?[at] is not string type) return;
                lock (_gate) _seen[type] = _seen.GetValueOrDefault(type) + 1;
            }
            finally
            {
                // Events come on one thread of the listener's own; its running total is what hearing them cost.
                Volatile.Write(ref _ownBytes, GC.GetAllocatedBytesForCurrentThread());
            }
        }

        /// <summary>The samples since the last take, and the bytes the listener's thread allocated meanwhile.</summary>
        public string Take(out long ownBytes)
        {
            long now = Volatile.Read(ref _ownBytes);
            ownBytes = _ownBytesTaken == 0 ? 0 : Math.Max(0, now - _ownBytesTaken);
            _ownBytesTaken = now;
            lock (_gate)
            {
                var text = string.Join(", ", _seen.OrderByDescending(p => p.Value).Select(p => $"{p.Key} x{p.Value}"));
                _seen.Clear();
                return text;
            }
        }
    }
}

public sealed class ReferenceAllocBenchmark : AllocWindowsBenchmark
{
    public override string Name => "reference-allocs";
    protected override string Scene => "reference scene";
    protected override int Enemies => 1000;
    protected override int Warmup => 300;
    protected override int Window => 600;
    protected override int Windows => 8;
}

/// <summary>The stress scene from the frames its benchmark measures on, while the crowd is still bunching.</summary>
public sealed class StressAllocBenchmark : AllocWindowsBenchmark
{
    public override string Name => "stress-allocs";
    protected override string Scene => "stress scene";
    protected override int Enemies => 20_000;
    protected override int Warmup => 60;
    protected override int Window => 120;
    protected override int Windows => 4;
}

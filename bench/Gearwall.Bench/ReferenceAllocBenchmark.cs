using System.Diagnostics.Tracing;
using Gearwall.Engine;

namespace Gearwall.Bench;

/// <summary>
/// The reference scene for a long while, its bytes per frame in successive windows: those of the calling thread and
/// those of every thread of the process (the towers' sight runs on workers), and the kinds of object the runtime saw
/// being allocated in each window (it samples one allocation per 100 KB or so). What a pool still filling or a buffer
/// still growing looks like, and when it stops.
/// </summary>
public sealed class ReferenceAllocBenchmark : IBenchmark
{
    private const int Warmup = 300;
    private const int Window = 600;
    private const int Windows = 8;

    public string Name => "reference-allocs";

    public void Run(TextWriter output)
    {
        using var listener = new AllocationSampler();
        using var host = new GameHost(new GameHostOptions { Seed = 5, WorkerThreads = ReferenceScene.Workers });
        ReferenceScene.Build(host, 100, 1000, reference: false);
        host.Step(Warmup);
        output.WriteLine($"reference scene, {ReferenceScene.Workers} threads, windows of {Window} frames after {Warmup} of warm-up");
        for (int w = 0; w < Windows; w++)
        {
            listener.Take();
            long thread = GC.GetAllocatedBytesForCurrentThread();
            long all = GC.GetTotalAllocatedBytes(precise: true);
            host.Step(Window);
            thread = GC.GetAllocatedBytesForCurrentThread() - thread;
            all = GC.GetTotalAllocatedBytes(precise: true) - all;
            var kinds = listener.Take();
            output.WriteLine($"  frames {Warmup + w * Window,5}-{Warmup + (w + 1) * Window,5}: {thread / (double)Window,8:F1} bytes/frame on the calling thread, {all / (double)Window,8:F1} on all threads{(kinds.Length > 0 ? "; sampled: " + kinds : "")}");
        }
    }

    /// <summary>Collects the type names of the runtime's allocation samples.</summary>
    private sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> _seen = new();
        private readonly object _gate = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword at verbose level carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int at = e.PayloadNames.IndexOf("TypeName");
            if (at < 0 || e.Payload?[at] is not string type) return;
            lock (_gate) _seen[type] = _seen.GetValueOrDefault(type) + 1;
        }

        public string Take()
        {
            lock (_gate)
            {
                var text = string.Join(", ", _seen.OrderByDescending(p => p.Value).Select(p => $"{p.Key} x{p.Value}"));
                _seen.Clear();
                return text;
            }
        }
    }
}

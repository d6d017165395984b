namespace Gearwall.Engine.Tests;

public class ParallelWorkTests
{
    private sealed class Counting : IIndexedWork
    {
        public int[] Runs = [];
        public int FailAt = -1;

        public void Run(int index)
        {
            Interlocked.Increment(ref Runs[index]);
            if (index == FailAt) throw new InvalidOperationException("item " + index);
        }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 5)]
    [InlineData(4, 1)]
    [InlineData(4, 3)]
    [InlineData(8, 1000)]
    public void Every_item_runs_exactly_once_per_run(int workers, int count)
    {
        using var work = new ParallelWork(workers);
        var items = new Counting();
        // Several runs in a row reuse the same job, also while helpers of an earlier run may still be on their way.
        for (int run = 1; run <= 20; run++)
        {
            items.Runs = new int[count];
            work.Run(items, count);
            Assert.All(items.Runs, r => Assert.Equal(1, r));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_failing_item_is_rethrown_after_the_others_have_run(int workers)
    {
        using var work = new ParallelWork(workers);
        var items = new Counting { Runs = new int[200], FailAt = 37 };
        var e = Assert.Throws<InvalidOperationException>(() => work.Run(items, 200));
        Assert.Equal("item 37", e.Message);
        if (workers > 1) Assert.All(items.Runs, r => Assert.Equal(1, r));

        // And the next run is whole again.
        items.FailAt = -1;
        items.Runs = new int[50];
        work.Run(items, 50);
        Assert.All(items.Runs, r => Assert.Equal(1, r));
    }

    [Fact]
    public void After_dispose_the_caller_runs_every_item_itself()
    {
        var work = new ParallelWork(4);
        var items = new Counting { Runs = new int[30] };
        work.Run(items, 30);
        work.Dispose();
        work.Dispose();

        var callers = new HashSet<int>();
        var onCaller = new OnWhichThread(callers);
        work.Run(onCaller, 30);
        Assert.Equal([Environment.CurrentManagedThreadId], callers);
    }

    private sealed class OnWhichThread(HashSet<int> threads) : IIndexedWork
    {
        public void Run(int index)
        {
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    // Processors as bit masks: the shares are every n-th allowed processor, so none is shared and none is left out.
    [Theory]
    [InlineData("0-14", 0, 7, "0,7,14")]
    [InlineData("0-14", 6, 7, "6,13")]
    [InlineData("0-13", 3, 7, "3,10")]
    [InlineData("0,2,4,6,8,10,12,14,16,18,20,22,24,26,28,30", 1, 8, "2,18")]
    [InlineData("60-67", 1, 4, "61,65")]
    [InlineData("0-12", 0, 7, null)]
    [InlineData("5", 0, 1, null)]
    public void A_helpers_share_is_every_nth_allowed_processor_or_none_when_too_few(string allowed, int index, int helpers, string? expected)
    {
        var share = ProcessorSets.Share(Mask(allowed), index, helpers);
        if (expected is null) Assert.Null(share);
        else Assert.Equal(Mask(expected), share);
    }

    [Theory]
    [InlineData("0-14", 7)]
    [InlineData("1-3,9,40-47,100,101", 3)]
    public void The_shares_are_disjoint_and_cover_every_allowed_processor(string allowed, int helpers)
    {
        var all = Mask(allowed);
        var union = new ulong[all.Length];
        for (int h = 0; h < helpers; h++)
        {
            var share = ProcessorSets.Share(all, h, helpers)!;
            for (int w = 0; w < all.Length; w++)
            {
                Assert.Equal(0UL, union[w] & share[w]);
                union[w] |= share[w];
            }
        }
        Assert.Equal(all, union);
    }

    [Fact]
    public void Helpers_sleep_on_processors_of_their_own_and_run_anywhere_until_told_otherwise()
    {
        const int workers = 3;
        var allowed = ProcessorSets.OfThisThread();
        // Where threads cannot choose, or there are too few processors for two each, nothing is kept to.
        if (allowed is null || ProcessorSets.Share(allowed, 0, workers - 1) is null) return;
        var shares = Enumerable.Range(0, workers - 1).Select(h => ProcessorSets.Share(allowed, h, workers - 1)!).ToList();
        using var work = new ParallelWork(workers);
        var seen = new Where();
        // The first run wakes helpers that have not slept on their own processors yet; the second, helpers that have.
        work.Run(seen, 64);
        seen.Threads.Clear();
        work.Run(seen, 64);
        var helpers = seen.Threads.Where(kv => kv.Key != ProcessorSets.SystemIdOfThisThread()).ToList();
        Assert.NotEmpty(helpers);
        // Awake, anywhere the process may run.
        Assert.All(helpers, kv => Assert.Equal(allowed, kv.Value));
        // Asleep again, each on a share of its own.
        var asleep = helpers.Select(kv => WhenSettled(kv.Key, mask => shares.Any(s => s.SequenceEqual(mask)))).ToList();
        Assert.All(asleep, mask => Assert.Contains(shares, s => s.SequenceEqual(mask)));
        Assert.Equal(asleep.Count, asleep.Select(m => string.Join(",", m)).Distinct().Count());

        work.OwnProcessors = false;
        seen.Threads.Clear();
        work.Run(seen, 64);
        foreach (var (thread, mask) in seen.Threads)
        {
            Assert.Equal(allowed, mask);
            Assert.Equal(allowed, WhenSettled(thread, m => m.SequenceEqual(allowed)));
        }
    }

    // A helper goes back to sleep a moment after the run returns.
    private static ulong[] WhenSettled(int thread, Func<ulong[], bool> settled)
    {
        var mask = ProcessorSets.OfThread(thread)!;
        for (int i = 0; i < 200 && !settled(mask); i++)
        {
            Thread.Sleep(5);
            mask = ProcessorSets.OfThread(thread)!;
        }
        return mask;
    }

    /// <summary>Each thread's processors while it ran an item, by its system id; each item lingers so that the helpers
    /// all join in.</summary>
    private sealed class Where : IIndexedWork
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<int, ulong[]> Threads = new();

        public void Run(int index)
        {
            Threads[ProcessorSets.SystemIdOfThisThread()] = ProcessorSets.OfThisThread()!;
            Thread.SpinWait(20_000);
        }
    }

    private static ulong[] Mask(string processors)
    {
        var mask = new ulong[16];
        foreach (var part in processors.Split(','))
        {
            var ends = part.Split('-').Select(int.Parse).ToArray();
            for (int p = ends[0]; p <= ends[^1]; p++) mask[p >> 6] |= 1UL << p;
        }
        return mask;
    }
}

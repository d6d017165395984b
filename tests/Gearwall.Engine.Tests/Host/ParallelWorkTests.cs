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
}

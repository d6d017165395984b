using System.Runtime.ExceptionServices;

namespace Gearwall.Engine;

/// <summary>One item of a piece of work spread over threads. It may read the world and write only what is its own
/// item's alone (its results, or state no other item touches, such as one collider's shape and grid entries): every
/// item runs while the frame waits, on whichever thread takes it, and no host is current there.</summary>
public interface IIndexedWork
{
    void Run(int index);
}

/// <summary>
/// Spreads read-only work over up to <see cref="Workers"/> threads, the calling thread among them, and returns when
/// every item is done, so that what the frame does next sees all of it. Which thread ran an item changes nothing a
/// caller may observe, provided each item writes only its own results. With one worker everything runs on the calling
/// thread. Allocates nothing once warm.
/// <para>The helpers are threads of its own, started at the first run that needs them, rather than the shared pool's:
/// the pool wakes its threads one after another, each new one asking for the next, so in a frame the last helpers
/// joined milliseconds after the caller had started, and the frame waited for them. Each helper here has its own
/// mailbox and wake-up, so a run wakes them all at once, and, where the system allows, sleeps on processors of its
/// own (see <see cref="ProcessorSets"/>), so that helpers woken together run together.</para>
/// </summary>
public sealed class ParallelWork : IDisposable
{
    private readonly List<Job> _jobs = new(2);
    private Helper[] _helpers = [];
    private bool _disposed;

    public ParallelWork(int workers) => Workers = Math.Max(1, workers);

    /// <summary>Most threads one <see cref="Run"/> uses, the caller's included.</summary>
    public int Workers { get; }

    /// <summary>Whether each helper sleeps on processors of its own where the system allows it (see
    /// <see cref="ProcessorSets"/>); on by default. Off, they wake wherever the scheduler puts them. A helper takes the
    /// change when it next goes to sleep.</summary>
    public bool OwnProcessors
    {
        get => _ownProcessors;
        set => _ownProcessors = value;
    }

    private volatile bool _ownProcessors = true;

    /// <summary>Runs <paramref name="work"/> for the indices 0 to <paramref name="count"/> − 1. The first exception an item
    /// throws is rethrown here, after the others have finished.</summary>
    public void Run(IIndexedWork work, int count)
    {
        ArgumentNullException.ThrowIfNull(work);
        // Once disposed there are no helpers: the caller does it all, as with one worker.
        int helpers = _disposed ? 0 : Math.Min(Workers, count) - 1;
        if (helpers <= 0)
        {
            for (int i = 0; i < count; i++) work.Run(i);
            return;
        }
        if (_helpers.Length == 0) StartHelpers();
        var job = FreeJob();
        job.Start(work, count, helpers);
        for (int h = 0; h < helpers; h++)
        {
            // One still busy with an earlier run (or not yet woken for it) sits this one out; the caller drains
            // whatever the others leave.
            if (!_helpers[h].Hand(job)) Interlocked.Decrement(ref job.Outstanding);
        }
        job.Drain();
        job.WaitDone();
        var failure = job.Failure;
        job.Finish();
        if (failure is not null) ExceptionDispatchInfo.Throw(failure);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A helper finishes what it holds, then sees the flag and ends; none is waited for, since none holds a lock
        // or anything the caller needs.
        foreach (var helper in _helpers) helper.Dispose();
        _helpers = [];
        foreach (var job in _jobs)
        {
            if (Volatile.Read(ref job.Outstanding) == 0) job.Dispose();
        }
        _jobs.Clear();
    }

    private void StartHelpers()
    {
        var helpers = new Helper[Workers - 1];
        for (int i = 0; i < helpers.Length; i++) helpers[i] = new Helper(this, i, helpers.Length);
        _helpers = helpers;
        // A helper that wakes late still holds its job when the next run starts, and a frame makes several runs: jobs
        // made here, one per worker, spare the frames in play the allocation of one more (seen under load, about one
        // frame in a few hundred).
        for (int i = _jobs.Count; i < Workers; i++) _jobs.Add(new Job());
    }

    // A helper may start after the caller has drained its job; the job is reused only once every helper handed it
    // has come and gone, so a late one never meets the items of a later run.
    private Job FreeJob()
    {
        for (int i = 0; i < _jobs.Count; i++)
        {
            if (Volatile.Read(ref _jobs[i].Outstanding) == 0) return _jobs[i];
        }
        var job = new Job();
        _jobs.Add(job);
        return job;
    }

    private sealed class Helper : IDisposable
    {
        private readonly SemaphoreSlim _wake = new(0);
        private readonly ParallelWork _owner;
        private readonly int _index, _of;
        private Job? _mail;
        private volatile bool _stopped;
        // The processors the process allows and this helper's share of them; null where it cannot choose.
        private ulong[]? _allowed, _own;
        private bool _kept;
        // Whether to sleep on its own processors next time; a helper that came too late for any item tries the other
        // way. On a quiet machine its own processors spare it the packing; on one that other programs keep busy they
        // may all be taken when it wakes, while the scheduler would have found it a free one.
        private bool _sleepOnOwn = true;

        public Helper(ParallelWork owner, int index, int of)
        {
            _owner = owner;
            _index = index;
            _of = of;
            var thread = new Thread(Loop) { IsBackground = true, Name = "Gearwall worker " + (index + 1) };
            thread.Start();
        }

        /// <summary>Gives the helper <paramref name="job"/>; false when it has not taken the last one yet.</summary>
        public bool Hand(Job job)
        {
            if (Interlocked.CompareExchange(ref _mail, job, null) is not null) return false;
            _wake.Release();
            return true;
        }

        public void Dispose()
        {
            _stopped = true;
            _wake.Release();
        }

        private void Loop()
        {
            _allowed = ProcessorSets.OfThisThread();
            if (_allowed is not null) _own = ProcessorSets.Share(_allowed, _index, _of);
            while (true)
            {
                KeepToOwn();
                _wake.Wait();
                Free();
                if (_stopped)
                {
                    Interlocked.Exchange(ref _mail, null)?.Execute();
                    _wake.Dispose();
                    return;
                }
                if (Interlocked.Exchange(ref _mail, null) is { } job && job.Execute() == 0) _sleepOnOwn = !_sleepOnOwn;
            }
        }

        // Only while it sleeps: that is when the scheduler chooses where it wakes. Awake it may go anywhere, so that a
        // helper whose own processors another program holds moves on rather than stall the run. A refusal leaves it
        // where it was, which is only slower.
        private void KeepToOwn()
        {
            if (_kept || _own is null || !_owner._ownProcessors || !_sleepOnOwn) return;
            _kept = ProcessorSets.KeepThisThreadTo(_own);
        }

        private void Free()
        {
            if (!_kept) return;
            _kept = false;
            ProcessorSets.KeepThisThreadTo(_allowed!);
        }
    }

    private sealed class Job : IDisposable
    {
        public int Outstanding;
        public Exception? Failure;
        private IIndexedWork? _work;
        private int _count, _next, _completed;
        private readonly ManualResetEventSlim _done = new(false);

        public void Start(IIndexedWork work, int count, int helpers)
        {
            _work = work;
            _count = count;
            _next = 0;
            _completed = 0;
            Failure = null;
            _done.Reset();
            Volatile.Write(ref Outstanding, helpers);
        }

        /// <summary>Runs items until none is left; returns how many it ran.</summary>
        public int Execute()
        {
            int ran = Drain();
            Interlocked.Decrement(ref Outstanding);
            return ran;
        }

        public int Drain()
        {
            for (int ran = 0; ; ran++)
            {
                int i = Interlocked.Increment(ref _next) - 1;
                if (i >= _count) return ran;
                try
                {
                    _work!.Run(i);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref Failure, e, null);
                }
                if (Interlocked.Increment(ref _completed) == _count) _done.Set();
            }
        }

        public void WaitDone()
        {
            if (Volatile.Read(ref _completed) < _count) _done.Wait();
        }

        public void Finish() => _work = null;

        // A helper that comes late finds no item left and never touches the event.
        public void Dispose() => _done.Dispose();
    }
}

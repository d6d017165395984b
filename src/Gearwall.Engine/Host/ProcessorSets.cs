using System.Runtime.InteropServices;

namespace Gearwall.Engine;

/// <summary>
/// Sets of processors for the helper threads of a <see cref="ParallelWork"/>, one set each, none shared, where the
/// system lets a thread choose its processors (Linux).
/// <para>Why: a scheduler that packs woken threads onto the processors already busy, as virtual machines' do to spare
/// their host, puts a helper woken for a run beside another helper, and it starts only when that one has finished: a
/// frame's runs had six processors of eight. Helpers that sleep on sets of their own wake apart. Each set holds two
/// processors or more, so a helper whose processor another program holds wakes on its other one; with fewer
/// processors than that the helpers are left to the scheduler. Where a thread runs changes no result, only how
/// soon.</para>
/// </summary>
internal static partial class ProcessorSets
{
    // The C library's cpu_set_t: room for 1,024 processors.
    private const int Words = 16;

    /// <summary>The processors this thread may run on, or null where it cannot be told or chosen.</summary>
    public static ulong[]? OfThisThread() => OfThread(0);

    /// <summary>The processors the thread with the system's id <paramref name="thread"/> may run on (0: this one), or
    /// null where it cannot be told.</summary>
    public static ulong[]? OfThread(int thread)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var mask = new ulong[Words];
        try
        {
            return GetAffinity(thread, Words * sizeof(ulong), mask) == 0 ? mask : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Keeps this thread to <paramref name="mask"/>; false when the system refused, and it runs where it ran.</summary>
    public static bool KeepThisThreadTo(ulong[] mask)
    {
        try
        {
            return SetAffinity(0, Words * sizeof(ulong), mask) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Helper <paramref name="index"/>'s share of <paramref name="allowed"/> among <paramref name="helpers"/>:
    /// every <paramref name="helpers"/>-th processor, from its own place on, so the shares are disjoint and cover them
    /// all; null when there are too few for two each.</summary>
    public static ulong[]? Share(ReadOnlySpan<ulong> allowed, int index, int helpers)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, helpers);
        int count = 0;
        foreach (ulong word in allowed) count += System.Numerics.BitOperations.PopCount(word);
        if (count < 2 * helpers) return null;
        var share = new ulong[allowed.Length];
        int seen = 0;
        for (int bit = 0; bit < allowed.Length * 64; bit++)
        {
            if ((allowed[bit >> 6] & (1UL << bit)) == 0) continue;
            if (seen++ % helpers == index) share[bit >> 6] |= 1UL << bit;
        }
        return share;
    }

    /// <summary>This thread's id with the system, for <see cref="OfThread"/>; 0 where there is none to be had.</summary>
    public static int SystemIdOfThisThread()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            return GetThreadId();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    [LibraryImport("libc", EntryPoint = "sched_getaffinity")]
    private static partial int GetAffinity(int thread, nint size, [Out] ulong[] mask);

    [LibraryImport("libc", EntryPoint = "sched_setaffinity")]
    private static partial int SetAffinity(int thread, nint size, ulong[] mask);
}

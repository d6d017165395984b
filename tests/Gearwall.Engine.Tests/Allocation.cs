namespace Gearwall.Engine.Tests;

/// <summary>Measures what a piece of steady-state work allocates on this thread. The least of a few windows is taken:
/// a real per-frame allocation shows in every window, while a one-off of the runtime (a method recompiled hot, a type
/// loaded late) shows in one at most.</summary>
internal static class Allocation
{
    public static long Least(Action body, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            body();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Gearwall.Engine;

/// <summary>
/// Asks the processor to fetch an object's memory ahead of its use. A crowd's objects lie scattered over the heap, and
/// a walk over them in order spends most of its time waiting for each one to arrive; asking a few steps ahead overlaps
/// those waits. Only a hint: an object the collector has moved since is fetched in vain and nothing else happens.
/// </summary>
public static class CacheWarmer
{
    /// <summary>The first <paramref name="lines"/> cache lines of <paramref name="o"/> (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Warm(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = *(byte**)Unsafe.AsPointer(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(at + i * 64);
    }

    /// <summary>The cache line holding <paramref name="at"/> (inside an array, say).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Warm(void* at)
    {
        if (Sse.IsSupported) Sse.Prefetch0(at);
    }
}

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

    /// <summary>Every cache line holding the first <paramref name="bytes"/> bytes of <paramref name="o"/> from its start,
    /// and no more. A fixed count of lines from the object's start misses its tail when the object starts late in a
    /// line, and asks for a neighbour's line when it starts early; both cost a crowd's walk, whose fetches queue behind
    /// each other. The size must come from the caller (<see cref="SizeOf{T}"/>): reading it off the object would wait
    /// for the very line asked for.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void WarmBytes(object? o, int bytes)
    {
        if (!Sse.IsSupported || o is null) return;
        byte* at = *(byte**)Unsafe.AsPointer(ref o);
        byte* end = at + bytes;
        for (byte* line = (byte*)((nint)at & ~63); line < end; line += 64) Sse.Prefetch0(line);
    }

    /// <summary>How many bytes of an object of the class <typeparamref name="T"/> lie from its start on, fields
    /// included: what <see cref="WarmBytes"/> needs for the whole object. Not for an array or a string, whose length
    /// adds to the size their type gives.</summary>
    public static int SizeOf<T>() where T : class => Sized<T>.Bytes;

    private static class Sized<T> where T : class
    {
        // The instance size the runtime keeps in the type's own record, after its flags word, counts the word before
        // the object's start as well. That record is the runtime's own, not a promise: a size no class of this game
        // comes near means it reads differently, and two lines are asked for instead, which is only slower.
        public static readonly int Bytes = Plausible(ReadSize());

        private const int MostBytes = 4096, Fallback = 128;

        private static unsafe int ReadSize() => (int)*(uint*)((byte*)typeof(T).TypeHandle.Value + 4) - sizeof(nint);

        private static int Plausible(int bytes) => bytes > 0 && bytes <= MostBytes ? bytes : Fallback;
    }

    /// <summary>The cache line holding <paramref name="at"/> (inside an array, say).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static unsafe void Warm(void* at)
    {
        if (Sse.IsSupported) Sse.Prefetch0(at);
    }
}

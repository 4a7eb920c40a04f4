using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Outpost.Host.Scene;

/// <summary>
/// Asks the processor to bring objects into its cache ahead of use. The frame calls thousands of components that each
/// read a chain of small objects (machine, action list, action, variables); each first read of one waits for memory,
/// and a component's own work is too long for the processor to overlap the next one's waits. Prefetching a few
/// components ahead lets those reads arrive while the current one works. A hint only: it reads nothing, changes
/// nothing, and where the processor offers no prefetch instruction it does nothing.
/// </summary>
public static class CachePrefetch
{
    /// <summary>Bytes in a cache line.</summary>
    public const int LineSize = 64;

    /// <summary>
    /// Prefetches the cache lines that hold the first <paramref name="bytes"/> bytes of <paramref name="obj"/>
    /// (its fields start a word in; objects do not start on a line, so this may be one line more than the bytes
    /// fill). Nothing for null.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? obj, int bytes)
    {
        if (obj is null || !Sse.IsSupported) return;
        // The address is only a hint: should the collector move the object meanwhile, a prefetch of its old place
        // costs a little bandwidth and never faults.
        var start = Unsafe.As<object, nint>(ref obj);
        var last = start + IntPtr.Size + bytes - 1;
        Sse.Prefetch0((void*)start);
        // Most prefetched pieces span one or two lines: the first and the last byte's lines cover them. Only a piece
        // longer than a line can have lines between (callers pass constants, so the test compiles away).
        if (IntPtr.Size + bytes > LineSize) Between(start, last);
        Sse.Prefetch0((void*)last);
    }

    private static unsafe void Between(nint start, nint last)
    {
        for (var line = (start & ~(nint)(LineSize - 1)) + LineSize; line < last; line += LineSize) Sse.Prefetch0((void*)line);
    }
}

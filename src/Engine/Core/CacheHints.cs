using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace DriveDash.Engine.Core;

/// <summary>
/// Hints for a processor's cache, for code that walks many scattered objects (a spatial search):
/// start fetching an object now that will be read a few steps later. A hint never changes what
/// the program does; where the processor has no such instruction it does nothing.
/// </summary>
public static class CacheHints
{
    /// <summary>Starts fetching the first 128 bytes of <paramref name="target"/> (its header and first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch(object? target)
    {
        if (target is null || !Sse.IsSupported)
            return;
        // The reference's bits are the object's address. If the collector moves the object meanwhile,
        // the hint fetches a stale line: harmless, as a prefetch never faults.
        var address = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(address);
        Sse.Prefetch0(address + 64);
    }

    /// <summary>Starts fetching the cache line that holds <paramref name="target"/> (an element of a dense array).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Prefetch<T>(ref readonly T target)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.AsRef(in target)));
    }
}

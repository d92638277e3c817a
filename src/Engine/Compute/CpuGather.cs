using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace DriveDash.Engine.Compute;

/// <summary>
/// Table reads for CPU kernels that work on eight threads at once: eight entries of a table by
/// eight indices, each index first wrapped into the table (so no read leaves it). The table's
/// length must be a power of two. One AVX2 gather where the processor has it.
/// </summary>
public static class CpuGather
{
    /// <summary>table[index[lane] AND (table.Length − 1)] for each of the eight lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe Vector256<int> Wrapped(ReadOnlySpan<int> table, Vector256<int> index)
    {
        if (table.Length == 0 || (table.Length & (table.Length - 1)) != 0)
            throw new ArgumentException("The table's length must be a power of two.", nameof(table));
        var i = index & Vector256.Create(table.Length - 1);
        ref var first = ref MemoryMarshal.GetReference(table);
        if (Avx2.IsSupported)
        {
            fixed (int* p = &first)
                return Avx2.GatherVector256(p, i, 4);
        }
        return Vector256.Create(
            Unsafe.Add(ref first, i.GetElement(0)), Unsafe.Add(ref first, i.GetElement(1)), Unsafe.Add(ref first, i.GetElement(2)), Unsafe.Add(ref first, i.GetElement(3)),
            Unsafe.Add(ref first, i.GetElement(4)), Unsafe.Add(ref first, i.GetElement(5)), Unsafe.Add(ref first, i.GetElement(6)), Unsafe.Add(ref first, i.GetElement(7)));
    }
}

using System.Runtime.InteropServices;

namespace DriveDash.Engine.Compute;

/// <summary>
/// A compute buffer in main memory, for the CPU backend. Kernels reach its elements through
/// <see cref="AsSpan{T}"/>, and its counter through the interlocked operations below, which
/// behave like GLSL's atomic counters (an increment returns the value before, a decrement the
/// value after; the counter wraps below 0). Writes past the end are dropped, as a GPU drops them.
/// </summary>
public sealed class CpuComputeBuffer : ComputeBuffer
{
    private readonly uint[] _words;
    private int _counter;

    internal CpuComputeBuffer(ComputeDevice device, int count, int stride, ComputeBufferType type)
        : base(device, count, stride, type) => _words = new uint[(long)count * stride / 4];

    /// <summary>The current counter (the number of elements in an append buffer's list).</summary>
    public uint Counter => (uint)Volatile.Read(ref _counter);

    /// <summary>The elements as records of type <typeparamref name="T"/>.</summary>
    public Span<T> AsSpan<T>()
        where T : unmanaged
    {
        CheckValid();
        return MemoryMarshal.Cast<uint, T>(_words.AsSpan());
    }

    /// <summary>Adds one to the counter and returns the value it had.</summary>
    public uint IncrementCounter() => (uint)(Interlocked.Increment(ref _counter) - 1);

    /// <summary>Takes one from the counter and returns the value it has now.</summary>
    public uint DecrementCounter() => (uint)Interlocked.Decrement(ref _counter);

    /// <summary>Appends a 4-byte element to the list: the counter goes up, the value lands at its old value.</summary>
    public void Append(uint value)
    {
        var slot = IncrementCounter();
        if (slot < (uint)_words.Length)
            _words[slot] = value;
    }

    /// <summary>Takes the last 4-byte element of the list (0 when the list was empty and the counter wrapped).</summary>
    public uint Consume()
    {
        var slot = DecrementCounter();
        return slot < (uint)_words.Length ? _words[slot] : 0;
    }

    protected override void Upload(ReadOnlySpan<byte> bytes, long offset) =>
        bytes.CopyTo(MemoryMarshal.AsBytes(_words.AsSpan())[(int)offset..]);

    protected override void Download(Span<byte> bytes, long offset) =>
        MemoryMarshal.AsBytes(_words.AsSpan()).Slice((int)offset, bytes.Length).CopyTo(bytes);

    protected override void SetCounter(uint value) => Volatile.Write(ref _counter, (int)value);

    protected override void CopyCounterTo(ComputeBuffer destination, int offsetBytes)
    {
        var target = (CpuComputeBuffer)destination;
        target._words[offsetBytes / 4] = Counter;
    }

    protected override void Free()
    {
    }
}

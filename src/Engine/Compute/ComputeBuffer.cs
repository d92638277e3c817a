using System.Runtime.CompilerServices;

namespace DriveDash.Engine.Compute;

/// <summary>
/// Memory that compute kernels read and write: <see cref="Count"/> elements of
/// <see cref="Stride"/> bytes. An <see cref="ComputeBufferType.Append"/> buffer also has a
/// counter (the number of elements in its list). Made by a <see cref="ComputeDevice"/>; release
/// it when done. Uploads and read-backs happen in program order with the dispatches.
/// </summary>
public abstract class ComputeBuffer : IDisposable
{
    protected ComputeBuffer(ComputeDevice device, int count, int stride, ComputeBufferType type)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stride);
        if (stride % 4 != 0)
            throw new ArgumentException($"A compute buffer's stride is a multiple of 4 bytes; got {stride}.", nameof(stride));
        Device = device;
        Count = count;
        Stride = stride;
        Type = type;
    }

    public ComputeDevice Device { get; }

    public int Count { get; }

    public int Stride { get; }

    public ComputeBufferType Type { get; }

    public bool HasCounter => Type == ComputeBufferType.Append;

    /// <summary>False once released.</summary>
    public bool IsValid { get; private set; } = true;

    public long SizeInBytes => (long)Count * Stride;

    /// <summary>Uploads <paramref name="data"/> from the first element on; it may be shorter than the buffer.</summary>
    public void SetData<T>(ReadOnlySpan<T> data)
        where T : unmanaged
    {
        CheckValid();
        var bytes = (long)data.Length * Unsafe.SizeOf<T>();
        if (bytes > SizeInBytes)
            throw new ArgumentException($"{data.Length} elements of {Unsafe.SizeOf<T>()} bytes do not fit a buffer of {SizeInBytes} bytes.", nameof(data));
        Upload(System.Runtime.InteropServices.MemoryMarshal.AsBytes(data), 0);
    }

    public void SetData<T>(T[] data)
        where T : unmanaged => SetData<T>((ReadOnlySpan<T>)data);

    /// <summary>Reads the buffer from its first element into <paramref name="data"/> (as many elements as it holds); waits for the kernels before it.</summary>
    public void GetData<T>(Span<T> data)
        where T : unmanaged
    {
        CheckValid();
        var bytes = Math.Min((long)data.Length * Unsafe.SizeOf<T>(), SizeInBytes);
        var target = System.Runtime.InteropServices.MemoryMarshal.AsBytes(data)[..(int)bytes];
        Download(target, 0);
    }

    public void GetData<T>(T[] data)
        where T : unmanaged => GetData<T>((Span<T>)data);

    /// <summary>Sets the counter of an append buffer (the number of elements in its list).</summary>
    public void SetCounterValue(uint value)
    {
        CheckValid();
        if (!HasCounter)
            throw new InvalidOperationException($"Only an append buffer has a counter; this one is {Type}.");
        SetCounter(value);
    }

    /// <summary>Writes the counter of <paramref name="source"/> (4 bytes) into <paramref name="destination"/> at a byte offset.</summary>
    public static void CopyCount(ComputeBuffer source, ComputeBuffer destination, int destinationOffsetBytes)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        source.CheckValid();
        destination.CheckValid();
        if (!source.HasCounter)
            throw new InvalidOperationException($"Only an append buffer has a counter to copy; the source is {source.Type}.");
        if (!ReferenceEquals(source.Device, destination.Device))
            throw new InvalidOperationException("Both buffers of a counter copy belong to one compute device.");
        if (destinationOffsetBytes < 0 || destinationOffsetBytes % 4 != 0 || destinationOffsetBytes + 4 > destination.SizeInBytes)
            throw new ArgumentOutOfRangeException(nameof(destinationOffsetBytes), $"The counter needs 4 bytes at a multiple of 4 inside {destination.SizeInBytes} bytes.");
        source.CopyCounterTo(destination, destinationOffsetBytes);
    }

    /// <summary>Frees the buffer's memory; further use throws. Releasing twice does nothing.</summary>
    public void Release()
    {
        if (!IsValid)
            return;
        IsValid = false;
        Free();
    }

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"ComputeBuffer {Type} {Count}×{Stride} B";

    protected abstract void Upload(ReadOnlySpan<byte> bytes, long offset);

    protected abstract void Download(Span<byte> bytes, long offset);

    protected abstract void SetCounter(uint value);

    protected abstract void CopyCounterTo(ComputeBuffer destination, int offsetBytes);

    protected abstract void Free();

    internal void CheckValid()
    {
        if (!IsValid)
            throw new ObjectDisposedException(ToString(), "The compute buffer has been released.");
    }
}

/*
 * Implements the storage side of a compute buffer with GL calls made through the owning device.
 * The constructor allocates the GL objects, the overrides move bytes or the counter in and out,
 * and Free deletes them. The methods that bind a buffer finish with the device's Tidy, so that no
 * binding leaks into raylib's drawing. Memory barriers come before operations that depend on what
 * shaders wrote.
 */
using DriveDash.Engine.Compute;
using Silk.NET.OpenGL;

namespace DriveDash.Engine.Desktop.Compute;

/// <summary>A compute buffer as a GL shader storage buffer; an append buffer's counter is an atomic counter buffer of 4 bytes.</summary>
public sealed unsafe class GlComputeBuffer : ComputeBuffer
{
    private readonly GlComputeDevice _device;

    internal GlComputeBuffer(GlComputeDevice device, int count, int stride, ComputeBufferType type)
        : base(device, count, stride, type)
    {
        _device = device;
        var gl = device.Gl;
        Handle = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, Handle);
        // Reserves at least 4 bytes, so the store is never empty. Passing null leaves the contents
        // undefined until something is uploaded or a shader writes them.
        gl.BufferData(BufferTargetARB.ShaderStorageBuffer, (nuint)Math.Max(4, SizeInBytes), null, BufferUsageARB.DynamicCopy);
        if (HasCounter)
        {
            CounterHandle = gl.GenBuffer();
            gl.BindBuffer(BufferTargetARB.AtomicCounterBuffer, CounterHandle);
            var zero = 0u;
            gl.BufferData(BufferTargetARB.AtomicCounterBuffer, 4, &zero, BufferUsageARB.DynamicCopy);
        }
        // Tidied before the check, because CheckError throws on a GL error and the bindings should
        // be cleared by then.
        device.Tidy();
        device.CheckError($"creating {this}");
    }

    /// <summary>The GL buffer name (the renderer binds it as a storage buffer).</summary>
    public uint Handle { get; private set; }

    /// <summary>The atomic counter buffer of an append buffer; 0 otherwise.</summary>
    public uint CounterHandle { get; private set; }

    protected override void Upload(ReadOnlySpan<byte> bytes, long offset)
    {
        if (bytes.Length == 0)
            return;
        var gl = _device.Gl;
        // Drawing that raylib has queued but not sent may read this buffer; sending it first lets
        // it see the old contents.
        GlComputeDevice.FlushRaylib();
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, Handle);
        fixed (byte* p = bytes)
            gl.BufferSubData(BufferTargetARB.ShaderStorageBuffer, (nint)offset, (nuint)bytes.Length, p);
        _device.Tidy();
    }

    protected override void Download(Span<byte> bytes, long offset)
    {
        if (bytes.Length == 0)
            return;
        var gl = _device.Gl;
        // Shader writes are not ordered with buffer reads by default; without the barrier the copy
        // could return stale bytes.
        gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        gl.BindBuffer(BufferTargetARB.ShaderStorageBuffer, Handle);
        fixed (byte* p = bytes)
            gl.GetBufferSubData(BufferTargetARB.ShaderStorageBuffer, (nint)offset, (nuint)bytes.Length, p);
        _device.Tidy();
    }

    /// <summary>
    /// Needs a buffer created with a counter, as CounterHandle is 0 otherwise.
    /// </summary>
    protected override void SetCounter(uint value)
    {
        var gl = _device.Gl;
        gl.BindBuffer(BufferTargetARB.AtomicCounterBuffer, CounterHandle);
        gl.BufferSubData(BufferTargetARB.AtomicCounterBuffer, 0, 4, &value);
        _device.Tidy();
    }

    /// <summary>
    /// Copies the 4 counter bytes inside GL, without a round trip through managed memory. An
    /// offsetBytes of 4 overwrites bytes 4 to 7 of the destination, which must also be a
    /// GlComputeBuffer or the cast throws.
    /// </summary>
    protected override void CopyCounterTo(ComputeBuffer destination, int offsetBytes)
    {
        var gl = _device.Gl;
        var target = (GlComputeBuffer)destination;
        gl.MemoryBarrier(MemoryBarrierMask.AtomicCounterBarrierBit | MemoryBarrierMask.BufferUpdateBarrierBit);
        gl.BindBuffer(BufferTargetARB.CopyReadBuffer, CounterHandle);
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, target.Handle);
        gl.CopyBufferSubData(CopyBufferSubDataTarget.CopyReadBuffer, CopyBufferSubDataTarget.CopyWriteBuffer, 0, offsetBytes, 4);
        _device.Tidy();
    }

    protected override void Free()
    {
        var gl = _device.Gl;
        gl.DeleteBuffer(Handle);
        if (CounterHandle != 0)
            gl.DeleteBuffer(CounterHandle);
        // GL may hand out a deleted name again, so the old numbers are not kept.
        Handle = 0;
        CounterHandle = 0;
    }
}

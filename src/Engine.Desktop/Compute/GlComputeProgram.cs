/*
 * Compiles GLSL compute kernels once and then runs them by index. The constructor passes each
 * kernel source through Build, which links it and asks GL for its blocks, counters and uniforms,
 * so a dispatch works from stored locations and binding points and looks up no names. DispatchCore
 * uploads the parameter values, binds the buffers, runs the groups and issues the barrier. It
 * relies on the order of the kernel array matching the order in the source. All of it makes GL
 * calls, so the device's context must be current on the calling thread.
 */
using DriveDash.Engine.Compute;
using DriveDash.Engine.Rendering;
using Silk.NET.OpenGL;

namespace DriveDash.Engine.Desktop.Compute;

/// <summary>
/// A compute program on GL: one linked GLSL program per kernel. A buffer named N is the shader
/// storage block N, or the uniform block N for a buffer the kernel only reads (bound to the point
/// of its place in the kernel's buffer list); an append buffer's counter is the atomic_uint
/// uniform "N_Counter". Every other active uniform takes the
/// program's parameter of its name at each dispatch.
/// </summary>
internal sealed unsafe class GlComputeProgram : ComputeProgram
{
    private const string CounterSuffix = "_Counter";
    /// <summary>
    /// An int uniform "Weights_Length" is given the number of floats in the parameter "Weights",
    /// not a parameter of its own name.
    /// </summary>
    private const string LengthSuffix = "_Length";

    // GL_UNSIGNED_INT_ATOMIC_COUNTER and GL_ATOMIC_COUNTER_BUFFER as program interface; the bindings name neither.
    private const UniformType AtomicUintType = (UniformType)0x92DB;
    private const ProgramInterface AtomicCounterBufferInterface = (ProgramInterface)0x92C0;

    private readonly GlComputeDevice _device;
    private readonly Kernel[] _kernels;

    public GlComputeProgram(GlComputeDevice device, ComputeProgramSource source)
        : base(device, source)
    {
        _device = device;
        // The spread runs every Build here, so a kernel that fails to compile or link throws from
        // the constructor. Build reads _device, which must therefore be assigned first.
        _kernels = [.. source.Kernels.Select(Build)];
    }

    protected override void DispatchCore(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var gl = _device.Gl;
        var k = _kernels[kernel];
        GlComputeDevice.FlushRaylib();
        // Must precede the uploads: glUniform calls write to the program currently in use.
        gl.UseProgram(k.Program);
        foreach (var u in k.Uniforms)
            Upload(gl, u);
        var bound = Bindings(kernel);
        // The tests are independent because one buffer can need two bindings: an append buffer
        // takes its storage block and its counter. A slot with -1 throughout binds nothing, yet
        // its buffer is still looked up and cast.
        foreach (var b in k.Buffers)
        {
            var buffer = (GlComputeBuffer)bound[b.Id];
            if (b.Block >= 0)
                gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)b.Block, buffer.Handle);
            if (b.UniformBlock >= 0)
                gl.BindBufferBase(BufferTargetARB.UniformBuffer, (uint)b.UniformBlock, buffer.Handle);
            if (b.CounterBinding >= 0)
            {
                // Handle 0 means the buffer has no counter. Binding 0 would merely detach the
                // counter point, so the mismatch is reported by name instead.
                if (buffer.CounterHandle == 0)
                    throw new InvalidOperationException($"Kernel '{k.Name}' counts with '{ShaderProperty.NameOf(b.Id)}{CounterSuffix}', but the buffer bound there is {buffer.Type}, not an append buffer.");
                gl.BindBufferBase(BufferTargetARB.AtomicCounterBuffer, (uint)b.CounterBinding, buffer.CounterHandle);
            }
        }
        gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        // Shader writes are not ordered with later GL commands by themselves. All bits are set
        // because this method cannot tell whether the results are next read by a kernel, a draw or
        // a copy.
        gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
        if (_device.FinishEachDispatch)
            gl.Finish();
        gl.UseProgram(0);
        _device.Tidy();
        // The message is only put together on an error, so a dispatch allocates nothing.
        if (_device.HasError(out var error))
            throw new InvalidOperationException($"OpenGL reported {error} after dispatching '{k.Name}' of {Source}.");
    }

    private void Upload(GL gl, Uniform u)
    {
        switch (u.Type)
        {
            case UniformType.Float when u.Size > 1:
                var values = u.IsLength ? [] : ReadFloats(u.Id);
                // The smaller count wins: 3 values for a float[8] write elements 0 to 2 and leave
                // the rest as last uploaded, while 12 values write only the first 8. With no
                // values the uniform is left untouched.
                var n = Math.Min(values.Length, u.Size);
                if (n > 0)
                {
                    fixed (float* p = values)
                        gl.Uniform1(u.Location, (uint)n, p);
                }
                break;
            case UniformType.Float:
                gl.Uniform1(u.Location, ReadFloat(u.Id));
                break;
            case UniformType.Int or UniformType.Bool or UniformType.UnsignedInt:
                gl.Uniform1(u.Location, u.IsLength ? ReadFloats(u.Id).Length : ReadInt(u.Id));
                break;
            case UniformType.FloatVec4:
                var v = ReadVector(u.Id);
                gl.Uniform4(u.Location, v.X, v.Y, v.Z, v.W);
                break;
            case UniformType.FloatVec3:
                var w = ReadVector(u.Id);
                gl.Uniform3(u.Location, w.X, w.Y, w.Z);
                break;
            default:
                break;
        }
    }

    private Kernel Build(ComputeKernelSource source)
    {
        var gl = _device.Gl;
        var shader = gl.CreateShader(ShaderType.ComputeShader);
        gl.ShaderSource(shader, source.Glsl);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out var compiled);
        if (compiled == 0)
        {
            // The log has to be read before the shader is deleted, since it belongs to that
            // object.
            var info = gl.GetShaderInfoLog(shader);
            gl.DeleteShader(shader);
            throw new InvalidOperationException($"Kernel '{source.Name}' of {Source} does not compile: {info}");
        }
        var program = gl.CreateProgram();
        gl.AttachShader(program, shader);
        gl.LinkProgram(program);
        // A linked program keeps its own executable, so the shader object can go whether or not
        // linking succeeded.
        gl.DetachShader(program, shader);
        gl.DeleteShader(shader);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var info = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new InvalidOperationException($"Kernel '{source.Name}' of {Source} does not link: {info}");
        }

        var buffers = new List<BufferSlot>();
        for (var i = 0; i < source.Buffers.Count; i++)
        {
            var name = source.Buffers[i];
            var block = gl.GetProgramResourceIndex(program, ProgramInterface.ShaderStorageBlock, name);
            var blockBinding = -1;
            // GL returns the largest uint when the program has no active block of that name,
            // either because it is not declared or because the compiler removed it.
            if (block != uint.MaxValue)
            {
                gl.ShaderStorageBlockBinding(program, block, (uint)i);
                blockBinding = i;
            }
            // A buffer the kernel only reads may be declared as a uniform block instead (std140, e.g. ivec4
            // entries): on a software renderer its reads cost far less than a storage buffer's.
            var uniformBlock = gl.GetProgramResourceIndex(program, ProgramInterface.UniformBlock, name);
            var uniformBinding = -1;
            if (uniformBlock != uint.MaxValue)
            {
                // Storage and uniform blocks have separate sets of binding points, so both can use
                // i without colliding.
                gl.UniformBlockBinding(program, uniformBlock, (uint)i);
                uniformBinding = i;
            }
            buffers.Add(new BufferSlot(ShaderProperty.ToId(name), blockBinding, CounterBinding(gl, program, name + CounterSuffix), uniformBinding));
        }

        var uniforms = new List<Uniform>();
        gl.GetProgram(program, ProgramPropertyARB.ActiveUniforms, out var count);
        for (var i = 0u; i < count; i++)
        {
            var name = gl.GetActiveUniform(program, i, out var size, out UniformType type);
            // Atomic counters are fed by a buffer binding, not by a value upload.
            if (type == AtomicUintType)
                continue;
            var location = gl.GetUniformLocation(program, name);
            // Uniforms inside a block are listed as active too, but have no location; their values
            // come from the bound buffer.
            if (location < 0)
                continue;
            // GL lists an array under its first element: "Weights[0]" becomes "Weights" for the
            // parameter lookup, while size carries the element count.
            var baseName = name.EndsWith("[0]", StringComparison.Ordinal) ? name[..^3] : name;
            var isLength = baseName.EndsWith(LengthSuffix, StringComparison.Ordinal) && type is UniformType.Int or UniformType.UnsignedInt;
            var id = ShaderProperty.ToId(isLength ? baseName[..^LengthSuffix.Length] : baseName);
            uniforms.Add(new Uniform(id, location, type, size, isLength));
        }
        _device.CheckError($"building kernel '{source.Name}'");
        return new Kernel(source.Name, program, [.. buffers], [.. uniforms]);
    }

    /// <summary>
    /// Finds the binding point in two steps: the uniform gives the index of its counter buffer, and
    /// that buffer gives the binding declared in the shader. Returns -1 when the kernel has no such
    /// active counter.
    /// </summary>
    private static int CounterBinding(GL gl, uint program, string uniform)
    {
        var index = gl.GetProgramResourceIndex(program, ProgramInterface.Uniform, uniform);
        if (index == uint.MaxValue)
            return -1;
        var prop = ProgramResourceProperty.AtomicCounterBufferIndex;
        int bufferIndex;
        gl.GetProgramResource(program, ProgramInterface.Uniform, index, 1, &prop, 1, null, &bufferIndex);
        if (bufferIndex < 0)
            return -1;
        var bindingProp = ProgramResourceProperty.BufferBinding;
        int binding;
        gl.GetProgramResource(program, AtomicCounterBufferInterface, (uint)bufferIndex, 1, &bindingProp, 1, null, &binding);
        return binding;
    }

    private sealed record Kernel(string Name, uint Program, BufferSlot[] Buffers, Uniform[] Uniforms);

    /// <summary>
    /// Block, CounterBinding and UniformBlock are binding points, not GL block indices; -1 means
    /// the kernel has none of that kind.
    /// </summary>
    private readonly record struct BufferSlot(int Id, int Block, int CounterBinding, int UniformBlock);

    /// <summary>
    /// For a length uniform, Id is that of the measured array, with the suffix removed. Size is 1
    /// for anything but an array.
    /// </summary>
    private readonly record struct Uniform(int Id, int Location, UniformType Type, int Size, bool IsLength);
}

namespace DriveDash.Engine.Compute;

/// <summary>
/// A kernel written in C# for the CPU backend. For each dispatch the backend first calls
/// <see cref="Begin"/> on the calling thread (read parameters and buffers there), then
/// <see cref="RunGroup"/> once per thread group, many groups at once on worker threads; a group
/// runs its own threads (<see cref="ComputeKernelSource.ThreadsX"/> along x) one after another
/// (a one-dimensional dispatch hands each thread a run of groups through <see cref="RunGroups"/>).
/// So the body of <see cref="RunGroup"/> may only touch the records of its own threads, and
/// shared lists only through <see cref="CpuComputeBuffer.Append"/> and
/// <see cref="CpuComputeBuffer.Consume"/>. One instance serves one program on one device.
/// </summary>
public abstract class CpuKernel
{
    public abstract void Begin(CpuKernelContext context);

    public abstract void RunGroup(int groupX, int groupY, int groupZ);

    /// <summary>
    /// Runs the groups <paramref name="first"/> … <paramref name="first"/> + <paramref name="count"/> − 1
    /// of a one-dimensional dispatch, one after another on one thread: by default one
    /// <see cref="RunGroup"/> each. A kernel may work across the groups instead (for instance on
    /// eight records at once); each group's threads still touch only their own records.
    /// </summary>
    public virtual void RunGroups(int first, int count)
    {
        for (var g = 0; g < count; g++)
            RunGroup(first + g, 0, 0);
    }
}

/// <summary>What a CPU kernel sees of its dispatch: the program's parameters, its bound buffers and the grid size.</summary>
public sealed class CpuKernelContext
{
    private readonly ComputeProgram _program;
    private readonly int _kernel;

    internal CpuKernelContext(ComputeProgram program, int kernel)
    {
        _program = program;
        _kernel = kernel;
    }

    public int GroupsX { get; internal set; }

    public int GroupsY { get; internal set; }

    public int GroupsZ { get; internal set; }

    /// <summary>The parameter's value; 0 (or false, or a zero vector) when never set, as on a GPU.</summary>
    public int GetInt(int id) => _program.ReadInt(id);

    public float GetFloat(int id) => _program.ReadFloat(id);

    public bool GetBool(int id) => _program.ReadInt(id) != 0;

    public System.Numerics.Vector4 GetVector(int id) => _program.ReadVector(id);

    /// <summary>The float array as last set (its length is the length it was set with); empty when never set.</summary>
    public float[] GetFloats(int id) => _program.ReadFloats(id);

    /// <summary>The buffer bound under <paramref name="id"/> for this kernel.</summary>
    public CpuComputeBuffer GetBuffer(int id) => (CpuComputeBuffer)_program.BoundBuffer(_kernel, id);
}

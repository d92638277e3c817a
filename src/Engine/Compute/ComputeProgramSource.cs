namespace DriveDash.Engine.Compute;

/// <summary>
/// One kernel of a compute program as written: its name, the thread-group size, the names of
/// the buffers it reads and writes, its GLSL 4.30 compute source (for the GPU) and a factory of
/// the same kernel in C# (for the CPU backend). Both versions see the same parameters and
/// buffers under the same names.
/// </summary>
public sealed class ComputeKernelSource
{
    public ComputeKernelSource(string name, string glsl, Func<CpuKernel> cpu, IReadOnlyList<string> buffers, int threadsX = 8, int threadsY = 1, int threadsZ = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(glsl);
        ArgumentNullException.ThrowIfNull(cpu);
        ArgumentNullException.ThrowIfNull(buffers);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(threadsX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(threadsY);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(threadsZ);
        Name = name;
        Glsl = glsl;
        Cpu = cpu;
        Buffers = [.. buffers];
        ThreadsX = threadsX;
        ThreadsY = threadsY;
        ThreadsZ = threadsZ;
    }

    public string Name { get; }

    /// <summary>A complete "#version 430" compute shader whose local size matches the threads below.</summary>
    public string Glsl { get; }

    public Func<CpuKernel> Cpu { get; }

    /// <summary>The buffer names the kernel uses; each must be bound before a dispatch.</summary>
    public IReadOnlyList<string> Buffers { get; }

    public int ThreadsX { get; }

    public int ThreadsY { get; }

    public int ThreadsZ { get; }
}

/// <summary>
/// A compute program as an asset: a name and its kernels. A <see cref="ComputeDevice"/> turns it
/// into a <see cref="ComputeProgram"/> (once per device).
/// </summary>
public sealed class ComputeProgramSource
{
    public ComputeProgramSource(string name, IReadOnlyList<ComputeKernelSource> kernels)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(kernels);
        if (kernels.Count == 0)
            throw new ArgumentException("A compute program has at least one kernel.", nameof(kernels));
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in kernels)
        {
            if (!names.Add(k.Name))
                throw new ArgumentException($"Compute program '{name}' has two kernels named '{k.Name}'.", nameof(kernels));
        }
        Name = name;
        Kernels = [.. kernels];
    }

    public string Name { get; }

    public IReadOnlyList<ComputeKernelSource> Kernels { get; }

    public override string ToString() => $"Compute program '{Name}'";
}

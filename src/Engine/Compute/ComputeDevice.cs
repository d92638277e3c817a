using DriveDash.Engine.Core;

namespace DriveDash.Engine.Compute;

/// <summary>
/// Where compute kernels run: the window's GPU (OpenGL 4.3 compute) or the CPU. One device per
/// runtime, installed by the host; <see cref="Of"/> falls back to the CPU backend when none was.
/// Which one runs is written to the log once, when it is first used.
/// </summary>
public abstract class ComputeDevice : IDisposable
{
    private readonly Dictionary<ComputeProgramSource, ComputeProgram> _programs = [];
    private bool _announced;

    /// <summary>A short description for logs and screens ("CPU, 8 threads", "GPU: llvmpipe, OpenGL 4.5").</summary>
    public abstract string Name { get; }

    /// <summary>True for a GPU backend, whose buffers the renderer reads directly.</summary>
    public abstract bool IsGpu { get; }

    private long _dispatchTicks;

    /// <summary>Seconds spent in dispatches so far (on a GPU only the submission, unless <see cref="FinishEachDispatch"/>).</summary>
    public double DispatchSeconds => _dispatchTicks / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>A GPU device waits for each dispatch to finish, so <see cref="DispatchSeconds"/> is the work itself (for measuring).</summary>
    public bool FinishEachDispatch { get; set; }

    internal void AddDispatchTime(long ticks) => _dispatchTicks += ticks;

    /// <summary>Why this device was chosen, logged with its name.</summary>
    public string Reason { get; init; } = "";

    /// <summary>The runtime's compute device; the CPU backend when the host installed none.</summary>
    public static ComputeDevice Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var device = runtime.GetService<ComputeDevice>();
        if (device is null)
        {
            device = new CpuComputeDevice { Reason = "no GPU compute device was installed" };
            runtime.SetService(device);
        }
        if (!device._announced)
        {
            device._announced = true;
            runtime.Log.Info($"Compute: {device.Name}{(device.Reason.Length > 0 ? $" ({device.Reason})" : "")}.");
        }
        return device;
    }

    /// <summary>Makes <paramref name="device"/> the runtime's compute device (the host does this once, at start).</summary>
    public static void Install(EngineRuntime runtime, ComputeDevice device)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(device);
        runtime.SetService(device);
    }

    public ComputeBuffer CreateBuffer(int count, int stride, ComputeBufferType type = ComputeBufferType.Default) =>
        CreateBufferCore(count, stride, type);

    /// <summary>The program built from <paramref name="source"/> on this device; built once, then shared.</summary>
    public ComputeProgram LoadProgram(ComputeProgramSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_programs.TryGetValue(source, out var program))
        {
            program = CreateProgramCore(source);
            _programs[source] = program;
        }
        return program;
    }

    protected abstract ComputeBuffer CreateBufferCore(int count, int stride, ComputeBufferType type);

    protected abstract ComputeProgram CreateProgramCore(ComputeProgramSource source);

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

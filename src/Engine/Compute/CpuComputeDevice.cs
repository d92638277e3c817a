namespace DriveDash.Engine.Compute;

/// <summary>
/// Runs compute kernels on the CPU: each dispatch runs its thread groups in parallel, in chunks, on
/// the calling thread and the process's compute workers (<see cref="CpuWorkerPool"/>; a group's
/// threads one after another), and returns when all are done; a dispatch allocates nothing. It
/// serves headless runs, tests and machines without OpenGL 4.3.
/// <para>A small dispatch (fewer than <see cref="InlineInvocations"/> kernel invocations, groups
/// times threads per group) runs on the calling thread alone: waking workers costs about as much
/// as such work, and on a busy machine a woken worker that loses its processor in the middle of a
/// chunk holds the whole dispatch up for a scheduler's time slice. Larger ones are shared out, one
/// more thread for every 16 groups, up to <see cref="Threads"/>.</para>
/// </summary>
public sealed class CpuComputeDevice : ComputeDevice
{
    /// <param name="threads">Threads per dispatch, the caller's included; null uses every core.</param>
    public CpuComputeDevice(int? threads = null)
    {
        if (threads is int t)
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(t);
        Threads = threads ?? Environment.ProcessorCount;
    }

    public int Threads { get; }

    /// <summary>Dispatches of fewer kernel invocations than this run on the calling thread alone.</summary>
    public const long InlineInvocations = 2048;

    public override string Name => $"CPU, {Threads} thread{(Threads == 1 ? "" : "s")}";

    public override bool IsGpu => false;

    protected override ComputeBuffer CreateBufferCore(int count, int stride, ComputeBufferType type) =>
        new CpuComputeBuffer(this, count, stride, type);

    protected override ComputeProgram CreateProgramCore(ComputeProgramSource source) => new CpuComputeProgram(this, source);

    private sealed class CpuComputeProgram : ComputeProgram
    {
        // Fewer groups than this per thread are not worth waking another thread for.
        private const long MinGroupsPerWorker = 16;

        private readonly CpuKernel[] _kernels;
        private readonly long[] _threadsPerGroup;
        private readonly CpuKernelContext[] _contexts;
        private readonly CpuComputeDevice _device;

        public CpuComputeProgram(CpuComputeDevice device, ComputeProgramSource source)
            : base(device, source)
        {
            _device = device;
            _kernels = [.. source.Kernels.Select(k => k.Cpu())];
            _threadsPerGroup = [.. source.Kernels.Select(k => (long)k.ThreadsX * k.ThreadsY * k.ThreadsZ)];
            _contexts = [.. Enumerable.Range(0, source.Kernels.Count).Select(k => new CpuKernelContext(this, k))];
        }

        protected override void DispatchCore(int kernel, int groupsX, int groupsY, int groupsZ)
        {
            var body = _kernels[kernel];
            var context = _contexts[kernel];
            (context.GroupsX, context.GroupsY, context.GroupsZ) = (groupsX, groupsY, groupsZ);
            body.Begin(context);
            var total = (long)groupsX * groupsY * groupsZ;
            var plane = (long)groupsX * groupsY;
            var threads = total * _threadsPerGroup[kernel] < InlineInvocations
                ? 1
                : (int)Math.Min(_device.Threads, (total + MinGroupsPerWorker - 1) / MinGroupsPerWorker);
            if (threads <= 1)
            {
                CpuWorkerPool.RunRange(body, groupsX, plane, total, 0, total);
                return;
            }
            // A few chunks per thread keep the load even when some threads start late.
            var chunk = Math.Max(1, total / (threads * 4L));
            CpuWorkerPool.Shared.Run(body, groupsX, plane, total, chunk, threads - 1);
        }
    }
}

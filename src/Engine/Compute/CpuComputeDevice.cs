namespace DriveDash.Engine.Compute;

/// <summary>
/// Runs compute kernels on the CPU: each dispatch runs its thread groups in parallel on the
/// thread pool (one work item per group, a group's threads one after another) and returns when
/// all are done. It serves headless runs, tests and machines without OpenGL 4.3.
/// </summary>
public sealed class CpuComputeDevice : ComputeDevice
{
    /// <param name="threads">Worker threads per dispatch; null uses every core.</param>
    public CpuComputeDevice(int? threads = null)
    {
        if (threads is int t)
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(t);
        Threads = threads ?? Environment.ProcessorCount;
    }

    public int Threads { get; }

    public override string Name => $"CPU, {Threads} thread{(Threads == 1 ? "" : "s")}";

    public override bool IsGpu => false;

    protected override ComputeBuffer CreateBufferCore(int count, int stride, ComputeBufferType type) =>
        new CpuComputeBuffer(this, count, stride, type);

    protected override ComputeProgram CreateProgramCore(ComputeProgramSource source) => new CpuComputeProgram(this, source);

    private sealed class CpuComputeProgram : ComputeProgram
    {
        // Fewer groups than this per worker are not worth waking another thread for.
        private const long MinGroupsPerWorker = 16;

        private readonly CpuKernel[] _kernels;
        private readonly CpuKernelContext[] _contexts;
        private readonly CpuComputeDevice _device;
        private readonly ParallelOptions _options;
        private readonly Action<int> _worker;

        // The dispatch in flight: workers take chunks of groups from _next until none are left.
        private CpuKernel? _body;
        private int _groupsX;
        private long _plane;
        private long _total;
        private long _chunk;
        private long _next;

        public CpuComputeProgram(CpuComputeDevice device, ComputeProgramSource source)
            : base(device, source)
        {
            _device = device;
            _kernels = [.. source.Kernels.Select(k => k.Cpu())];
            _contexts = [.. Enumerable.Range(0, source.Kernels.Count).Select(k => new CpuKernelContext(this, k))];
            _options = new ParallelOptions { MaxDegreeOfParallelism = device.Threads };
            _worker = _ => Work();
        }

        protected override void DispatchCore(int kernel, int groupsX, int groupsY, int groupsZ)
        {
            var body = _kernels[kernel];
            var context = _contexts[kernel];
            (context.GroupsX, context.GroupsY, context.GroupsZ) = (groupsX, groupsY, groupsZ);
            body.Begin(context);
            var total = (long)groupsX * groupsY * groupsZ;
            var plane = (long)groupsX * groupsY;
            var workers = (int)Math.Min(_device.Threads, (total + MinGroupsPerWorker - 1) / MinGroupsPerWorker);
            if (workers <= 1)
            {
                for (long g = 0; g < total; g++)
                    Run(body, g, groupsX, plane);
                return;
            }
            // A few chunks per worker keep the load even; the workers share one counter, so a
            // dispatch allocates no ranges or closures of its own.
            (_body, _groupsX, _plane, _total, _next) = (body, groupsX, plane, total, 0);
            _chunk = Math.Max(1, total / (workers * 4L));
            try
            {
                Parallel.For(0, workers, _options, _worker);
            }
            finally
            {
                _body = null;
            }
        }

        private void Work()
        {
            var body = _body!;
            var (groupsX, plane, total, chunk) = (_groupsX, _plane, _total, _chunk);
            while (true)
            {
                var end = Interlocked.Add(ref _next, chunk);
                var start = end - chunk;
                if (start >= total)
                    return;
                end = Math.Min(end, total);
                if (groupsX == plane && plane == total)
                {
                    for (var g = start; g < end; g++)
                        body.RunGroup((int)g, 0, 0);
                }
                else
                {
                    for (var g = start; g < end; g++)
                        Run(body, g, groupsX, plane);
                }
            }
        }

        private static void Run(CpuKernel body, long g, int groupsX, long plane) =>
            body.RunGroup((int)(g % groupsX), (int)(g % plane / groupsX), (int)(g / plane));
    }
}

using System.Collections.Concurrent;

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
        private readonly CpuKernel[] _kernels;
        private readonly CpuKernelContext[] _contexts;
        private readonly CpuComputeDevice _device;

        public CpuComputeProgram(CpuComputeDevice device, ComputeProgramSource source)
            : base(device, source)
        {
            _device = device;
            _kernels = [.. source.Kernels.Select(k => k.Cpu())];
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
            if (_device.Threads == 1 || total == 1)
            {
                for (long g = 0; g < total; g++)
                    Run(body, g, groupsX, plane);
                return;
            }
            // A few ranges per worker keep the scheduling cost low and the load even.
            var chunk = Math.Max(1, total / (_device.Threads * 4));
            Parallel.ForEach(
                Partitioner.Create(0L, total, chunk),
                new ParallelOptions { MaxDegreeOfParallelism = _device.Threads },
                range =>
                {
                    for (var g = range.Item1; g < range.Item2; g++)
                        Run(body, g, groupsX, plane);
                });
        }

        private static void Run(CpuKernel body, long g, int groupsX, long plane) =>
            body.RunGroup((int)(g % groupsX), (int)(g % plane / groupsX), (int)(g / plane));
    }
}

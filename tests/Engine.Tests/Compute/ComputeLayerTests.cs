/*
 * Tests the compute layer's contract once on the CPU and once on OpenGL: the abstract class holds
 * the shared tests and each subclass supplies the Device. The usual path is to load a program,
 * find a kernel, set parameters and buffers, dispatch groups and read the results back. The CPU
 * subclass adds tests for threading, allocation, errors and table reads. GlWindowFixture owns the
 * hidden window behind the OpenGL run, and ThreadRecorder supplies a kernel that notes its threads
 * in a static array.
 */
using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Compute;

/// <summary>The compute layer's contract, run on each backend by a subclass.</summary>
public abstract class ComputeLayerTests
{
    /// <summary>
    /// May be shared between tests, as it is for OpenGL, so each test creates and disposes its own
    /// buffers.
    /// </summary>
    protected abstract ComputeDevice Device { get; }

    [Fact]
    public void AppendConsumeAndCounterCopyAgreeWithTheKernels()
    {
        var program = Device.LoadProgram(ListKernels.Source);
        using var data = Device.CreateBuffer(64, 4);
        using var list = Device.CreateBuffer(64, 4, ComputeBufferType.Append);
        using var output = Device.CreateBuffer(64, 4);
        using var args = Device.CreateBuffer(4, 4, ComputeBufferType.IndirectArguments);
        // Dispatch does not reset the counter, so the list has to be emptied before it is filled.
        list.SetCounterValue(0);
        int fill = program.FindKernel("Fill"), drain = program.FindKernel("Drain");

        program.SetInt(ListKernels.Offset, 5);
        program.SetBuffer(fill, ListKernels.Data, data);
        program.SetBuffer(fill, ListKernels.List, list);
        // A group covers 8 records, so 8 groups fill all 64. Record i becomes 2i + 5, and the
        // indices divisible by 3 are appended: 0, 3 and so on to 63, which is 22 of them.
        program.Dispatch(fill, 8, 1, 1);

        var records = new uint[64];
        data.GetData(records);
        Assert.Equal(Enumerable.Range(0, 64).Select(i => (uint)((i * 2) + 5)), records);
        var appended = Enumerable.Range(0, 64).Where(i => i % 3 == 0).Select(i => (uint)i).ToArray();
        Assert.Equal(22, appended.Length);
        Assert.Equal(22u, CounterOf(list, args, 4));
        var listed = new uint[22];
        list.GetData(listed);
        // Invocations append in no fixed order, so the list is sorted before comparing.
        Assert.Equal(appended, listed.Order());

        // Consumers take from the top of the list: what is left and what was taken make up the whole list.
        program.SetBuffer(drain, ListKernels.List, list);
        program.SetBuffer(drain, ListKernels.Out, output);
        // Two groups take 16 entries and leave 22 - 16 = 6. Each taken value is written with 1000
        // added, which tells it from an untouched slot; the test subtracts it again.
        program.Dispatch(drain, 2, 1, 1);
        Assert.Equal(6u, CounterOf(list, args, 0));
        var taken = new uint[16];
        output.GetData(taken);
        // Entries 0 to 5 stay in the list, so those taken must be the ones from index 6 up.
        Assert.Equal(listed[6..].Order(), taken.Select(v => v - 1000).Order());
    }

    [Fact]
    public void ParametersReachTheKernelUnderTheirIdentifiers()
    {
        var program = Device.LoadProgram(ListKernels.Source);
        // The same source gives the same program object, and with it the values set earlier, so a
        // test should set every parameter it depends on.
        Assert.Same(program, Device.LoadProgram(ListKernels.Source));
        using var output = Device.CreateBuffer(16, 4);
        var kernel = program.FindKernel("Params");
        Assert.Equal((1, 1, 1), program.GetKernelThreadGroupSizes(kernel));
        program.SetFloat(ListKernels.Scale, 2.5f);
        program.SetFloats(ListKernels.Gains, 1f, 0.5f, 0.25f);
        program.SetVector(ListKernels.Tint, new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        program.SetBool(ListKernels.Flag, true);
        program.SetInt(ListKernels.Offset, -7);
        program.SetBuffer(kernel, ListKernels.Out, output);

        program.Dispatch(kernel, 1, 1, 1);

        var o = new float[16];
        output.GetData(o);
        // The kernel writes everything as floats: the flag arrives as 1 and the integer offset as
        // -7. Slots 5 to 9 are not compared.
        Assert.Equal([2.5f, 3f, 1f, 0.5f, 0.25f], o[..5]);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 1f, -7f], o[10..]);
    }

    [Fact]
    public void AReadOnlyBufferMayBeAUniformBlockInTheKernel()
    {
        var program = Device.LoadProgram(ListKernels.Source);
        using var table = Device.CreateBuffer(16, 4);
        using var output = Device.CreateBuffer(16, 4);
        table.SetData(Enumerable.Range(0, 16).Select(i => (i * 7) + 1).ToArray());
        var kernel = program.FindKernel("Lookup");
        program.SetBuffer(kernel, ListKernels.Table, table);
        program.SetBuffer(kernel, ListKernels.Out, output);
        program.Dispatch(kernel, 2, 1, 1);
        var o = new uint[16];
        output.GetData(o);
        // Lookup reads the table backwards and triples the entry: slot 0 gets (15 * 7 + 1) * 3 =
        // 318 and slot 15 gets 3.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (uint)(((15 - i) * 7) + 1) * 3), o);
    }

    [Fact]
    public void MisuseIsReportedNotIgnored()
    {
        var program = Device.LoadProgram(ListKernels.Source);
        Assert.Throws<ArgumentException>(() => program.FindKernel("Missing"));
        var fill = program.FindKernel("Fill");
        using var plain = Device.CreateBuffer(8, 4);
        // Only a buffer type with a counter can have it set or copied; a plain one refuses both.
        Assert.Throws<InvalidOperationException>(() => plain.SetCounterValue(0));
        Assert.Throws<InvalidOperationException>(() => ComputeBuffer.CopyCount(plain, plain, 0));

        // A buffer the kernel needs but nobody bound, and a released one.
        var fresh = Device.LoadProgram(new ComputeProgramSource("Unbound", [ListKernels.Source.Kernels[0]]));
        Assert.Throws<InvalidOperationException>(() => fresh.Dispatch(0, 1, 1, 1));
        var released = Device.CreateBuffer(8, 4);
        released.Release();
        // Releasing twice is allowed and does nothing the second time.
        released.Release();
        Assert.False(released.IsValid);
        Assert.Throws<ObjectDisposedException>(() => program.SetBuffer(fill, ListKernels.Data, released));
        Assert.Throws<ObjectDisposedException>(() => released.SetData(new uint[1]));
    }

    /// <summary>
    /// Reads the hidden counter by copying it into args at a byte offset, which must be 0, 4, 8 or
    /// 12. The nines show that the copy writes one word only: for offset 4 the result is in word 1
    /// and word 0 must still be 9.
    /// </summary>
    private static uint CounterOf(ComputeBuffer list, ComputeBuffer args, int offset)
    {
        args.SetData(new uint[] { 9, 9, 9, 9 });
        ComputeBuffer.CopyCount(list, args, offset);
        var read = new uint[4];
        args.GetData(read);
        Assert.Equal(9u, read[offset == 0 ? 1 : 0]);
        return read[offset / 4];
    }
}

public sealed class CpuComputeLayerTests : ComputeLayerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with a fresh device and no
    /// parameters set.
    /// </summary>
    protected override ComputeDevice Device { get; } = new CpuComputeDevice();

    [Fact]
    public void OneThreadAndManyThreadsGiveTheSameRecords()
    {
        // 4,000 records: enough for the dispatch to be shared out among the threads.
        foreach (var device in new[] { new CpuComputeDevice(1), new CpuComputeDevice(4) })
        {
            var program = device.LoadProgram(ListKernels.Source);
            using var data = device.CreateBuffer(4000, 4);
            using var list = device.CreateBuffer(4000, 4, ComputeBufferType.Append);
            var fill = program.FindKernel("Fill");
            program.SetBuffer(fill, ListKernels.Data, data);
            program.SetBuffer(fill, ListKernels.List, list);
            // 500 groups of 8 make 4,000 records. Offset is left unset and counts as 0, so record
            // i is 2i.
            program.Dispatch(fill, 500, 1, 1);
            var records = new uint[4000];
            data.GetData(records);
            Assert.Equal(Enumerable.Range(0, 4000).Select(i => (uint)(i * 2)), records);
            // The multiples of 3 from 0 to 3,999 number 1,334. The cast reads the CPU counter
            // directly, without a copy.
            Assert.Equal(1334u, ((CpuComputeBuffer)list).Counter);
        }
    }

    [Theory]
    [InlineData(64)]
    [InlineData(255)]
    public void ADispatchOfFewerThan2048InvocationsRunsOnTheCallingThreadAlone(int groups)
    {
        var device = new CpuComputeDevice(8);
        var program = device.LoadProgram(ThreadRecorder.Source);
        var kernel = program.FindKernel("Record");
        // 255 groups make 2,040 invocations, just under the limit, and 256 make exactly 2,048.
        foreach (var count in new[] { groups, 2048 / 8 })
        {
            // A new array starts at zero, which is never a managed thread id, so a zero left over
            // means a group that did not run. It must be in place before the dispatch.
            ThreadRecorder.Threads = new int[count];
            program.Dispatch(kernel, count, 1, 1);
            // Every group ran (on some thread); below the size, each on this one.
            Assert.DoesNotContain(0, ThreadRecorder.Threads);
            if (count * 8 < CpuComputeDevice.InlineInvocations)
                Assert.All(ThreadRecorder.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        }
    }

    [Fact]
    public void ADispatchOnManyThreadsAllocatesNothingAndAKernelsErrorReachesTheCaller()
    {
        var device = new CpuComputeDevice(4);
        var program = device.LoadProgram(ListKernels.Source);
        using var data = device.CreateBuffer(8000, 4);
        using var list = device.CreateBuffer(8000, 4, ComputeBufferType.Append);
        var fill = program.FindKernel("Fill");
        program.SetBuffer(fill, ListKernels.Data, data);
        program.SetBuffer(fill, ListKernels.List, list);
        // A first dispatch outside the measurement takes the one-time costs of starting up.
        program.Dispatch(fill, 1000, 1, 1);
        // Counts allocations of the calling thread only, so the dispatch and the caller's own
        // share of the groups are measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            program.Dispatch(fill, 1000, 1, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Groups past the buffer's end fail on whichever thread runs them; the dispatch reports it, and the next one runs.
        Assert.Throws<IndexOutOfRangeException>(() => program.Dispatch(fill, 1100, 1, 1));
        // The dispatches so far have all added to the counter; without the reset it could not come
        // out at 2,667, the number of multiples of 3 below 8,000.
        list.SetCounterValue(0);
        program.SetInt(ListKernels.Offset, 3);
        program.Dispatch(fill, 1000, 1, 1);
        var records = new uint[8000];
        data.GetData(records);
        Assert.Equal(Enumerable.Range(0, 8000).Select(i => (uint)((i * 2) + 3)), records);
        Assert.Equal(2667u, ((CpuComputeBuffer)list).Counter);
    }

    [Fact]
    public void DevicesDispatchingFromTwoThreadsAtOnceEachGetTheirOwnRecords()
    {
        // Everything is created inside, so two runs share only what the devices themselves share.
        // The offset marks each run's records: one written by the other run would have the wrong
        // value.
        void Run(int offset)
        {
            var device = new CpuComputeDevice();
            var program = device.LoadProgram(ListKernels.Source);
            using var data = device.CreateBuffer(4000, 4);
            using var list = device.CreateBuffer(4000, 4, ComputeBufferType.Append);
            var fill = program.FindKernel("Fill");
            program.SetBuffer(fill, ListKernels.Data, data);
            program.SetBuffer(fill, ListKernels.List, list);
            program.SetInt(ListKernels.Offset, offset);
            var records = new uint[4000];
            for (var round = 0; round < 100; round++)
            {
                // Each round appends its 1,334 entries to an empty list.
                list.SetCounterValue(0);
                program.Dispatch(fill, 500, 1, 1);
                data.GetData(records);
                Assert.Equal(1334u, ((CpuComputeBuffer)list).Counter);
                Assert.True(records.Select((r, i) => r == (uint)((i * 2) + offset)).All(ok => ok), $"round {round}, offset {offset}");
            }
        }
        var errors = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        Thread Start(int offset) => new(() =>
        {
            // An unhandled exception, a failed assertion included, would end the whole process on
            // a plain thread. It is queued here and checked after the joins.
            try
            {
                Run(offset);
            }
            catch (Exception e)
            {
                errors.Enqueue(e);
            }
        });
        var threads = new[] { Start(1), Start(100_000) };
        foreach (var t in threads)
            t.Start();
        foreach (var t in threads)
            t.Join();
        // A run on the test's own thread shows that dispatching still works once the other two are
        // done.
        Run(7);
        Assert.Empty(errors);
    }

    [Fact]
    public void EightTableReadsWrapTheirIndicesIntoTheTable()
    {
        var table = Enumerable.Range(0, 16).Select(i => 100 + i).ToArray();
        // With 16 entries the low four bits of the index select the entry, for negative ones too:
        // 33 wraps to 1, -1 to 15 and int.MinValue to 0.
        var read = CpuGather.Wrapped(table, System.Runtime.Intrinsics.Vector256.Create(0, 15, 16, 17, -1, 33, int.MinValue, 7));
        Assert.Equal([100, 115, 100, 101, 115, 101, 100, 107], Enumerable.Range(0, 8).Select(i => read[i]));
        // A table of 12 entries, not a power of two, is refused.
        Assert.Throws<ArgumentException>(() => CpuGather.Wrapped(new int[12], default));
    }

    [Fact]
    public void TheDefaultDeviceIsTheCpuAndIsLoggedOnce()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var runtime = new EngineRuntime(new RuntimeOptions { Log = log });
        var device = ComputeDevice.Of(runtime);
        Assert.Same(device, ComputeDevice.Of(runtime));
        Assert.False(device.IsGpu);
        // The device was asked for twice on one runtime, so a single line shows that the second
        // call reused the first result.
        Assert.Single(sink.Lines, l => l.Message.StartsWith("Compute: CPU", StringComparison.Ordinal));
    }
}

/// <summary>One hidden window for every GL compute test of a class.</summary>
public sealed class GlWindowFixture : IDisposable
{
    /// <summary>
    /// Null where there is no display; the contract tests then still run, on the CPU.
    /// </summary>
    private readonly Rendering.WindowHarness? _window;

    public GlWindowFixture()
    {
        if (Desktop.DesktopWindow.HasDisplay())
            _window = new Rendering.WindowHarness(_ => { });
    }

    /// <summary>The window's compute device; the CPU backend where there is no display.</summary>
    public ComputeDevice Device => _window is null ? new CpuComputeDevice() : ComputeDevice.Of(_window.Host.Runtime);

    /// <summary>
    /// Null without a display, so callers must check it.
    /// </summary>
    public EngineRuntime? Runtime => _window?.Host.Runtime;

    public void Dispose() => _window?.Dispose();
}

/// <summary>The same contract on OpenGL 4.3 compute, in a hidden window (Xvfb's llvmpipe offers GL 4.5).</summary>
[Collection(Rendering.WindowCollection.Name)]
public sealed class GlComputeLayerTests(GlWindowFixture window) : ComputeLayerTests, IClassFixture<GlWindowFixture>
{
    /// <summary>
    /// The fixture lives as long as the class, so its tests share one device where there is a
    /// window, along with its cached programs.
    /// </summary>
    protected override ComputeDevice Device => window.Device;

    /// <summary>
    /// The fallback to the CPU would let the contract tests pass without a GPU; this makes sure
    /// that with a display they really ran on one.
    /// </summary>
    [Rendering.DisplayFact]
    public void TheWindowRunsComputeOnTheGpu() => Assert.True(Device.IsGpu, Device.Name);
}

/// <summary>A kernel that notes which thread ran each of its groups.</summary>
internal static class ThreadRecorder
{
    /// <summary>
    /// Shared by all recording kernels. The caller assigns an array with at least one slot per
    /// group before dispatching.
    /// </summary>
    public static int[] Threads { get; set; } = [];

    /// <summary>
    /// The shader body is empty and only the CPU kernel records. Its local size of 8 is what the
    /// tests multiply by to get from groups to invocations.
    /// </summary>
    public static readonly ComputeProgramSource Source = new("ThreadRecorder",
    [
        new ComputeKernelSource("Record", """
            #version 430
            layout(local_size_x = 8) in;
            void main() { }
            """, () => new RecordKernel(), []),
    ]);

    private sealed class RecordKernel : CpuKernel
    {
        public override void Begin(CpuKernelContext context)
        {
        }

        /// <summary>
        /// Each group writes only its own slot, so the threads need no lock.
        /// </summary>
        public override void RunGroup(int groupX, int groupY, int groupZ) => Threads[groupX] = Environment.CurrentManagedThreadId;
    }
}

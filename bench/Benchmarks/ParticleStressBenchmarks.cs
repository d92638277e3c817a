using BenchmarkDotNet.Attributes;
using DriveDash.Content;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Platform;

namespace DriveDash.Benchmarks;

/// <summary>
/// One headless frame of the ParticleStress scene on the CPU backend: five controllers of 10,000
/// live particles each stepped through the flow field (every core), their draws recorded, the
/// bursts that keep them full. What a frame allocates beyond the flow field's one small array per
/// controller shows in the Allocated column.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*ParticleStress*' --job short
/// </summary>
[MemoryDiagnoser]
public class ParticleStressBenchmarks
{
    private HeadlessHost _host = null!;
    private ComputeDevice _device = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        PlatformServices.Install(_host.Runtime, Path.Combine(Path.GetTempPath(), "drivedash-bench-particles"));
        GameContent.RegisterScenes(_host.Runtime);
        _host.Runtime.LoadSceneNow("ParticleStress");
        _device = ComputeDevice.Of(_host.Runtime);
        _host.RunSeconds(4);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    /// <summary>The compute dispatches' share of a frame, for the record (printed once at the end).</summary>
    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// compute dispatches so far: {_device.DispatchSeconds:F3} s over {_host.Runtime.Time.FrameCount} frames");
}

using BenchmarkDotNet.Attributes;
using DriveDash.Content;
using DriveDash.Platform;
using DriveDash.Engine.Core;

namespace DriveDash.Benchmarks;

/// <summary>One headless frame of the Sandbox scene as the game registers it: boxes, trigger pad, panel, physics.</summary>
[MemoryDiagnoser]
public class SandboxBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        PlatformServices.Install(_host.Runtime, Path.Combine(Path.GetTempPath(), "drivedash-bench-sandbox"));
        GameContent.RegisterScenes(_host.Runtime);
        _host.Runtime.LoadSceneNow("Sandbox");
        // The benchmark runs thousands of frames, so the boxes are measured at rest.
        _host.RunSeconds(8);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();
}

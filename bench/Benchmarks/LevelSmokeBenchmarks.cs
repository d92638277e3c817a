using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles;

namespace DriveDash.Benchmarks;

/// <summary>
/// What the lava smoke costs a headless level frame: the gameplay scene as the game builds it,
/// driven by the autopilot, with its smoke vents (and the controllers they hold) left in, or
/// destroyed after the load. Every frame the controllers still live are printed at the end.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*LevelSmoke*' --job short
/// </summary>
[MemoryDiagnoser]
public class LevelSmokeBenchmarks
{
    public const int Frames = 300;

    private HeadlessHost _host = null!;
    private string _folder = null!;
    private double _dispatchAtStart;
    private long _framesAtStart;

    [Params(1)]
    public int Level { get; set; }

    [Params(true, false)]
    public bool Smoke { get; set; }

    /// <summary>CPU backend threads; 0 uses every core.</summary>
    [Params(0, 1)]
    public int Threads { get; set; }

    [GlobalSetup]
    public void SetUp() => _folder = Directory.CreateTempSubdirectory("drivedash-bench-").FullName;

    [IterationSetup]
    public void LoadLevel()
    {
        _host = LevelDriveBenchmarks.NewLevelHost(Level, _folder, Threads > 0 ? new Engine.Compute.CpuComputeDevice(Threads) : null);
        if (!Smoke)
        {
            foreach (var vents in _host.Runtime.FindObjectsOfType<SmokeVents>(includeInactive: true))
                _host.Runtime.Destroy(vents);
        }
        // Let the smoke fill up to its steady count (and, without it, the controller's countdown run out).
        _host.RunSeconds(6);
        _dispatchAtStart = Engine.Compute.ComputeDevice.Of(_host.Runtime).DispatchSeconds;
        _framesAtStart = _host.Runtime.Time.FrameCount;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => _host.RunFrames(Frames);

    [GlobalCleanup]
    public void CleanUp()
    {
        var live = _host.Runtime.FindObjectsOfType<CurlParticle>(includeInactive: true).Count(c => c.IsActive);
        var device = Engine.Compute.ComputeDevice.Of(_host.Runtime);
        var frames = _host.Runtime.Time.FrameCount - _framesAtStart;
        Console.WriteLine($"// Level {Level}, smoke {Smoke}: {live} particle controllers active; compute {(device.DispatchSeconds - _dispatchAtStart) * 1e6 / Math.Max(1, frames):F1} µs a frame in the last iteration ({device.Name})");
        Content.ContentOptions.Autoplay = false;
        Game.Services.GameServices.Uninstall();
        Directory.Delete(_folder, recursive: true);
    }
}

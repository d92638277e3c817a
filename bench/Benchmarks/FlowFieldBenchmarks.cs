using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Utility;
using K = DriveDash.Game.Effects.Particles.CurlParticleKernels;

namespace DriveDash.Benchmarks;

/// <summary>
/// One flow-field step (the CurlNoiseMain kernel) over every slot, all of them live, on the CPU
/// backend with 1, 4 and all cores, and on GL compute in a hidden window when there is a display
/// (run under xvfb-run for llvmpipe). A GL step ends with a 4-byte read-back, so its time is the
/// GPU's work, not just the call. Each step reads and writes every 64-byte record once.
/// Run: xvfb-run -a dotnet run -c Release --project bench/Benchmarks -- --filter '*FlowField*' --job short
/// </summary>
[MemoryDiagnoser]
public class FlowFieldBenchmarks
{
    private DesktopWindow? _window;
    private ComputeProgram _program = null!;
    private ComputeBuffer _particles = null!;
    private ComputeBuffer _dead = null!;
    private ComputeBuffer _grid = null!;
    private int _kernel;
    private float _time;
    private readonly uint[] _probe = new uint[1];

    [Params(10_000, 50_000)]
    public int Particles { get; set; }

    /// <summary>"cpu1", "cpu4", "cpu" (every core) or "gl".</summary>
    [Params("cpu1", "cpu4", "cpu", "gl")]
    public string Backend { get; set; } = "cpu";

    [Params(CurlNoiseType.Normal, CurlNoiseType.Fake)]
    public CurlNoiseType Noise { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        ComputeDevice device;
        if (Backend == "gl")
        {
            if (!DesktopWindow.HasDisplay())
                throw new InvalidOperationException("The GL backend needs a display: run the benchmark under xvfb-run.");
            _window = DesktopWindow.Open(new DesktopWindowOptions { Width = 64, Height = 64, Hidden = true, Msaa = false });
            var runtime = new EngineRuntime();
            _window.Attach(runtime);
            device = ComputeDevice.Of(runtime);
            if (!device.IsGpu)
                throw new InvalidOperationException($"No GL compute here: {device.Name} ({device.Reason}).");
        }
        else
        {
            device = new CpuComputeDevice(Backend switch { "cpu1" => 1, "cpu4" => 4, _ => null });
        }
        _program = device.LoadProgram(K.Source);
        _kernel = _program.FindKernel("CurlNoiseMain");
        _particles = device.CreateBuffer(Particles, 64);
        _dead = device.CreateBuffer(Particles, 4, ComputeBufferType.Append);
        _grid = device.CreateBuffer(512, 4);
        var profile = new CurlParticleProfile { CurlNoiseType = Noise };
        _grid.SetData(CurlParticleUtility.CreateGrid(profile.Seed));
        var random = new Random(7);
        var records = new Particle[Particles];
        for (var i = 0; i < records.Length; i++)
        {
            records[i] = new Particle
            {
                id = i,
                active = 1,
                position = new Vector3((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2),
                scale = 1,
                baseScale = 0.02f,
                time = 0.5f,
                liefTime = 1e9f,
            };
        }
        _particles.SetData(records);
        _dead.SetCounterValue(0);
        FlowStepParameters.Set(_program, _kernel, profile, _particles, _dead);
        _program.SetBuffer(_kernel, K.P, _grid);
    }

    [Benchmark]
    public uint Step()
    {
        _time += 1f / 60f;
        _program.SetFloat(K.Time, _time);
        _program.Dispatch(_kernel, Particles / K.ThreadsPerGroup, 1, 1);
        _dead.GetData(_probe);
        return _probe[0];
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _particles.Release();
        _dead.Release();
        _grid.Release();
        _window?.Dispose();
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Benchmarks;

/// <summary>
/// One 1/300 s frame with 200 bodies gliding and turning in free space (no contacts), interpolated
/// or not: the difference is the cost of putting the simulated poses back and showing the
/// interpolated ones. A physics step runs on about one frame in six.
/// </summary>
[MemoryDiagnoser]
public class InterpolationBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Interpolate { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(1f / 300f);
        _host.Runtime.Scenes.Register("Gliders", scene =>
        {
            for (var i = 0; i < 200; i++)
            {
                var box = scene.Create($"Glider{i}");
                box.Transform.Position = new Vector3((i % 20) * 3f, 0, i / 20 * 3f);
                box.AddComponent<BoxCollider>();
                var body = box.AddComponent<RigidBody>();
                body.UseGravity = false;
                body.SleepingAllowed = false;
                body.Interpolate = Interpolate;
                body.Velocity = new Vector3(0, 0.01f, 0);
                body.AngularVelocity = new Vector3(0, 0.5f, 0);
            }
        });
        _host.Runtime.LoadSceneNow("Gliders");
        _host.RunFrames(60);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();
}

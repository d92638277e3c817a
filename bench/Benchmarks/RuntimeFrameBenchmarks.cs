/*
 * Fills a scene with Objects spinners and times single frames of it, each spinner doing so little
 * that the cost of stepping many components stands out.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;

namespace DriveDash.Benchmarks;

/// <summary>The runtime's own cost of one headless frame with many objects that each have a frame step.</summary>
[MemoryDiagnoser]
public class RuntimeFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        _host.Runtime.Scenes.Register("Bench", scene =>
        {
            for (var i = 0; i < Objects; i++)
                scene.Create($"spinner {i}").AddComponent<Spinner>();
        });
        _host.Runtime.LoadSceneNow("Bench");
        // Runs a few frames first, to keep first-frame work out of the measurement.
        _host.RunFrames(3);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    private sealed class Spinner : Component
    {
        /// <summary>
        /// The angle is in radians, so each object turns one radian a second.
        /// </summary>
        protected override void OnFrame() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.DeltaTime);
    }
}

/*
 * Measures a PhysicsWorld directly, after a headless host has built and settled its scene. SetUp
 * runs for each combination of AllAwake and MultiThreaded and keeps the world in a field for both
 * benchmarks. Step advances that same world on every call, so its state carries over, while
 * Raycast only queries it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Benchmarks;

/// <summary>One physics step with 500 dynamic boxes resting on a ground, and a ray cast into that scene.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;

    /// <summary>True keeps every box awake (the solver's full cost); false lets resting boxes sleep.</summary>
    [Params(true, false)]
    public bool AllAwake { get; set; }

    [Params(false, true)]
    public bool MultiThreaded { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(0.02f);
        _host.Runtime.Scenes.Register("Boxes", scene =>
        {
            var ground = scene.Create("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
            for (var i = 0; i < 500; i++)
            {
                var box = scene.Create($"Box{i}");
                // Two layers of 25 by 10: box 0 is at (-18, 0.5, -7), box 499 at (18, 1.55, 6.5).
                box.Transform.Position = new Vector3(((i % 25) * 1.5f) - 18, 0.5f + (i / 250 * 1.05f), ((i / 25 % 10) * 1.5f) - 7);
                box.AddComponent<BoxCollider>();
                var body = box.AddComponent<RigidBody>();
                body.SleepingAllowed = !AllAwake;
            }
        });
        _host.Runtime.LoadSceneNow("Boxes");
        _world = PhysicsWorld.Of(_host.Runtime);
        _world.MultiThreaded = MultiThreaded;
        // 150 frames of 0.02 s give the boxes three seconds to settle.
        _host.RunFrames(150);
    }

    [Benchmark]
    public void Step() => _world.Step(0.02f);

    [Benchmark]
    public bool Raycast() => _world.Raycast(new Vector3(0.1f, 10, 0.1f), -Vector3.UnitY, out _);
}

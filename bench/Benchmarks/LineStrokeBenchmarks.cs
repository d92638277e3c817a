using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics2D;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Drawing;

namespace DriveDash.Benchmarks;

/// <summary>
/// One whole stroke of <see cref="Points"/> accepted points, one point a frame as a player draws
/// (frames of 0.02 s, so one physics step each): every point copies the whole list into the edge
/// collider, whose chain is rebuilt in the 2D world before the step, so a frame costs in proportion
/// to the length so far and the stroke in proportion to its square. Each invocation draws a fresh
/// line and removes it afterwards.
/// </summary>
[MemoryDiagnoser]
public class LineStrokeBenchmarks
{
    private HeadlessHost _host = null!;
    private Template _template = null!;
    private Vector2[] _path = [];

    [Params(500, 1000, 2000)]
    public int Points { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(0.02f);
        _host.Runtime.Scenes.Register("Stroke", _ => { });
        _host.Runtime.LoadSceneNow("Stroke");
        _template = new Template("Line", () =>
        {
            var obj = new SceneObject();
            obj.AddComponent(new LineRenderer { UseWorldSpace = true });
            obj.AddComponent<EdgeCollider2D>();
            obj.AddComponent<Line>();
            return obj;
        });
        // A spiral with points 0.15 apart, so that every one is accepted.
        _path = new Vector2[Points];
        var angle = 0f;
        for (var i = 0; i < Points; i++)
        {
            var radius = 1 + (i * 0.01f);
            _path[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            angle += 0.15f / radius;
        }
    }

    [Benchmark]
    public int Stroke()
    {
        var line = _host.Runtime.Instantiate(_template, new Vector3(_path[0], 0), Quaternion.Identity).GetComponent<Line>()!;
        foreach (var p in _path)
        {
            line.SetPosition(p);
            _host.RunFrame();
        }
        var count = line.GetComponent<EdgeCollider2D>()!.PointCount;
        _host.Runtime.Destroy(line.SceneObject);
        _host.RunFrame();
        return count;
    }
}

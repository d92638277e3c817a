using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics2D;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Drawing;

namespace DriveDash.Game.Tests.Drawing;

/// <summary>
/// A drawing scene: an orthographic camera at z 10 looking down −z (10 units high on a
/// 1280 × 720 window), a <see cref="DrawManager"/> with a line template, and a scripted pointer
/// that the test moves in world units. One frame per physics step.
/// </summary>
internal sealed class DrawingWorld
{
    private DrawingWorld(HeadlessHost host, ScriptedInput input, DrawManager manager, Camera camera)
    {
        Host = host;
        Input = input;
        Manager = manager;
        Camera = camera;
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public DrawManager Manager { get; }

    public Camera Camera { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public static DrawingWorld Create(Action<Scene>? more = null)
    {
        var host = new HeadlessHost(0.02f);
        var input = new ScriptedInput();
        host.Runtime.Input.Source = input;
        DrawManager manager = null!;
        Camera camera = null!;
        host.Runtime.Scenes.Register("Drawing", scene =>
        {
            var cam = scene.Create("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 0, 10);
            camera = cam.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 5;
            manager = scene.Create("Draw manager").AddComponent<DrawManager>();
            manager._lineTemplate = new Template("Line", () =>
            {
                var obj = new SceneObject();
                obj.AddComponent(new LineRenderer { UseWorldSpace = true, Width = 0.05f });
                obj.AddComponent<EdgeCollider2D>();
                obj.AddComponent<Line>();
                return obj;
            });
            more?.Invoke(scene);
        });
        host.Runtime.LoadSceneNow("Drawing");
        return new DrawingWorld(host, input, manager, camera);
    }

    /// <summary>Puts the pointer over a world point for the coming frames.</summary>
    public void PointAt(Vector2 world)
    {
        var screen = Camera.WorldToScreenPoint(new Vector3(world, 0), Input.Held.ScreenSize);
        Input.Held.Pointer = new Vector2(screen.X, screen.Y);
    }

    /// <summary>Presses at the first point, drags through the rest one frame each, and lets go.</summary>
    public void Stroke(params Vector2[] points)
    {
        PointAt(points[0]);
        Input.Held.PrimaryHeld = true;
        Host.RunFrame();
        foreach (var p in points.Skip(1))
        {
            PointAt(p);
            Host.RunFrame();
        }
        Input.Held.PrimaryHeld = false;
        Host.RunFrame();
    }
}

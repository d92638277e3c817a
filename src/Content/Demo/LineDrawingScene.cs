using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics2D;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Drawing;

namespace DriveDash.Content.Demo;

/// <summary>
/// "LineDrawing": an orthographic view of the plane z = 0; balls drop from three spouts every
/// second and bounce off the lines the player draws with the mouse or a finger. A Clear button
/// takes the lines away; the corner shows how many lines and points there are.
/// </summary>
public static class LineDrawingScene
{
    public const string Name = "LineDrawing";

    /// <summary>Half the view's height in world units.</summary>
    public const float ViewHalfHeight = 6f;

    public static readonly Vector2[] SpoutPositions = [new(-5, 3.3f), new(0, 3.3f), new(5, 3.3f)];

    public static void SetUp(Scene scene)
    {
        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0, 0, 20);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ViewHalfHeight;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.FromHex("#13202E");
        SceneKit.Sun(scene, new Vector3(-0.3f, -0.5f, -1f), intensity: 0.9f);
        RenderSettings.For(scene.Runtime).AmbientIntensity = 0.8f;

        var manager = scene.Create("Draw manager").AddComponent<DrawManager>();
        var ink = new Material(Shader.Unlit, "Ink") { Color = Color.FromHex("#FFE066") };
        manager._lineTemplate = new Template("Line", () =>
        {
            var line = new SceneObject("Line");
            line.AddComponent(new LineRenderer { UseWorldSpace = true, Width = 0.09f, Material = ink });
            line.AddComponent(new EdgeCollider2D { Friction = 0.3f, Restitution = 0.2f });
            line.AddComponent<Line>();
            return line;
        });

        var spouts = scene.Create("Spouts").AddComponent<BallSpouts>();
        spouts.ball = BallTemplate();
        spouts.floor = -ViewHalfHeight - 2;
        var spoutMaterial = SceneKit.Lit("#8A99AD", "Spout");
        foreach (var p in SpoutPositions)
        {
            var spout = SceneKit.Visual(scene, "Spout", MeshBuilder.Cylinder(0.32f, 0.5f, 16), spoutMaterial, position: new Vector3(p.X, p.Y + 0.35f, 0));
            spouts.spouts.Add(SceneKit.Empty(scene, "Mouth", spout.Transform, new Vector3(0, -0.35f, 0)).Transform);
        }

        var canvas = UiBuilder.AddCanvas(scene, "Drawing canvas");
        var root = canvas.SceneObject;
        UiKit.Label(root, "Title", "Line drawing", 64, UiAnchor.TopLeft, new Vector2(36, 24), new Vector2(700, 80), UiKit.Gold, TextAlign.Left);
        UiKit.Label(root, "Hint", "Draw with the mouse or a finger: the balls bounce off your lines.", 30, UiAnchor.TopLeft, new Vector2(36, 104), new Vector2(1000, 44), UiKit.Sky, TextAlign.Left);
        var stats = UiKit.Label(root, "Stats", "", 34, UiAnchor.TopLeft, new Vector2(36, 156), new Vector2(700, 50), Color.White, TextAlign.Left);
        UiKit.Button(root, "Clear button", "Clear", manager.Clear, UiAnchor.TopRight, new Vector2(-32, 136), new Vector2(260, 84), 40);
        var readout = root.AddComponent<DrawingStats>();
        readout.drawManager = manager;
        readout.label = stats;

        DemoKit.AddReturnToHub(scene);
    }

    private static Template BallTemplate()
    {
        var mesh = MeshBuilder.Sphere(0.22f, 16, 10, "Ball");
        string[] colours = ["#E63946", "#2A9D8F", "#F4A261", "#8ECAE6", "#B5179E"];
        var materials = colours.Select(c => SceneKit.Lit(c, "Ball")).ToArray();
        var next = 0;
        return new Template("Ball", () =>
        {
            var ball = new SceneObject("Ball");
            SceneKit.AddVisual(ball, mesh, materials[next++ % materials.Length]);
            ball.AddComponent(new CircleCollider2D { Radius = 0.22f, Restitution = 0.45f, Friction = 0.2f });
            ball.AddComponent(new RigidBody2D { AngularDamping = 0.2f, Interpolate = true });
            return ball;
        });
    }
}

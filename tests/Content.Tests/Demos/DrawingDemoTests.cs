/*
 * Plays the line-drawing and paint scenes on a headless host and checks what a player would get
 * from them. The constructor points the runtime's data folder at a temporary directory, attaches a
 * scripted input and registers the scenes. A test then loads one scene, aims the pointer through
 * PointAt, holds or releases the primary button and runs frames so that the scene can react.
 * Dispose removes the directory with whatever the paint test saved in it.
 */
using System.Numerics;
using DriveDash.Content.Demo;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Drawing;

namespace DriveDash.Content.Tests.Demos;

public sealed class DrawingDemoTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("drivedash-drawing-demo-").FullName;
    private readonly ScriptedInput _input = new();
    private readonly HeadlessHost _host;

    public DrawingDemoTests()
    {
        _host = new HeadlessHost(1f / 60f, new RuntimeOptions { DataFolder = _folder });
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _host.Runtime.Input.Source = _input;
        GameContent.RegisterScenes(_host.Runtime);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private EngineRuntime Runtime => _host.Runtime;

    /// <summary>
    /// Projects a world point through the main camera with the same screen size the input reports,
    /// so the pointer lands on that point. A scene must be loaded first, since the camera is looked
    /// up in it.
    /// </summary>
    private void PointAt(Vector3 world)
    {
        var screen = Camera.FindMain(Runtime)!.WorldToScreenPoint(world, _input.Held.ScreenSize);
        _input.Held.Pointer = new Vector2(screen.X, screen.Y);
    }

    [Fact]
    public void InLineDrawingBallsFromTheSpoutsPileUpInADrawnCupAndClearTakesTheLinesAway()
    {
        Runtime.LoadSceneNow(LineDrawingScene.Name);
        var manager = Runtime.FindObjectOfType<DrawManager>()!;
        // A cup under the middle spout, drawn in one stroke.
        Vector3[] cup = [new(-1.5f, 0, 0), new(-1.2f, -1, 0), new(0, -1.4f, 0), new(1.2f, -1, 0), new(1.5f, 0, 0)];
        PointAt(cup[0]);
        _input.Held.PrimaryHeld = true;
        _host.RunFrame();
        for (var i = 1; i < cup.Length; i++)
        {
            // Ten short steps per segment, each with its own frame, turn the corner points into a
            // continuous drag: 4 segments give 40 frames after the one that pressed the button.
            for (var s = 1; s <= 10; s++)
            {
                PointAt(Vector3.Lerp(cup[i - 1], cup[i], s / 10f));
                _host.RunFrame();
            }
        }
        _input.Held.PrimaryHeld = false;

        _host.RunSeconds(5);

        var balls = Runtime.FindObjectOfType<BallSpouts>()!.Balls;
        var inCup = balls.Count(b => MathF.Abs(b.Transform.Position.X) < 1.5f && b.Transform.Position.Y is > -1.5f and < 0.5f);
        Assert.InRange(inCup, 3, 6); // the middle spout's balls, one a second
        var stats = Runtime.Find("Stats")!.GetComponent<Text>()!;
        Assert.Equal($"Lines: 1   Points: {manager.Lines[0].GetComponent<DriveDash.Engine.Physics2D.EdgeCollider2D>()!.PointCount}", stats.Value);

        manager.Clear();
        _host.RunSeconds(1);
        Assert.Empty(manager.Lines);
        // With the line gone nothing holds the balls up, so one second must be enough to empty the
        // region counted above.
        Assert.DoesNotContain(balls, b => MathF.Abs(b.Transform.Position.X) < 1.5f && b.Transform.Position.Y is > -1.5f and < 0.5f);
    }

    [Fact]
    public void InPaintHoldingOnTheCarPaintsItAndSaveWritesTheImageIntoTheDataFolder()
    {
        Runtime.LoadSceneNow(PaintScene.Name);
        var car = Runtime.Find("Car")!;
        var paintable = Runtime.FindObjectOfType<Paintable>()!;
        var picker = Runtime.FindObjectOfType<BrushPicker>()!;
        picker.PickBrush(4);
        picker.PickSize(2);

        PointAt(car.Transform.Position + new Vector3(0, 1.1f, 0));
        _input.Held.PrimaryHeld = true;
        _host.RunFrames(20);
        _input.Held.PrimaryHeld = false;

        var dabs = paintable.Transform.Children;
        // The pointer rests on one spot, yet each of the 20 held frames must leave a dab of its
        // own.
        Assert.Equal(20, dabs.Count);
        Assert.All(dabs, d => Assert.Equal(new Vector3(0.35f), d.LocalScale));
        Assert.All(dabs, d => Assert.Equal("Paint blue", d.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Name));

        paintable.Save();
        _host.RunFrame();
        var saved = Png.Load(Path.Combine(_folder, "savedImage.png"));
        Assert.Equal((paintable.RTexture!.Width, paintable.RTexture.Height), (saved.Width, saved.Height));
        Assert.StartsWith("Saved to ", Runtime.Find("Save message")!.GetComponent<Text>()!.Value);
    }
}

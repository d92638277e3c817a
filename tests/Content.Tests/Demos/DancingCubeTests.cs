/*
 * Loads the dancing cube scene on a headless host with scripted input, then holds one arrow key
 * and checks the cube's path. Directions are judged relative to the camera as it stood before the
 * move, and the camera is looked up again at the end to see that it kept the cube in view.
 */
using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Meshes;

namespace DriveDash.Content.Tests.Demos;

public sealed class DancingCubeTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly ScriptedInput _input = new();

    public DancingCubeTests()
    {
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _host.Runtime.Input.Source = _input;
        _host.Runtime.Scenes.Register(DancingCubeScene.Name, DancingCubeScene.SetUp);
        _host.Runtime.LoadSceneNow(DancingCubeScene.Name);
        _host.RunFrames(5);
    }

    [Theory]
    [InlineData(Key.Right, 1, 0)]
    [InlineData(Key.Left, -1, 0)]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.Down, 0, -1)]
    public void TheKeysMoveTheCubeTheSameWayOnTheScreenAndTheViewFollows(Key key, int right, int away)
    {
        var cube = _host.Runtime.FindObjectOfType<HappyCube>()!;
        var start = cube.Transform.Position;
        var camera = Camera.FindMain(_host.Runtime)!.Transform;
        var screenRight = camera.Right;
        // Without its height the camera's forward vector lies flat, so a camera tilted down still
        // gives a direction along the ground.
        var screenAway = Vector3.Normalize(camera.Forward with { Y = 0 });

        _input.Hold(key);
        _host.RunSeconds(3);
        _input.Release(key);
        _host.RunSeconds(2);

        var step = cube.Transform.Position - start;
        Assert.True(step.Length() > 50, "the cube hardly moved");
        // Dividing by the length leaves the cosine of the angle: for Key.Right 1 against
        // screenRight and 0 against screenAway, so sideways drift fails too.
        Assert.Equal(right, Vector3.Dot(step, screenRight) / step.Length(), 0.01f);
        Assert.Equal(away, Vector3.Dot(step, screenAway) / step.Length(), 0.01f);
        var view = Camera.FindMain(_host.Runtime)!;
        var onScreen = view.WorldToScreenPoint(cube.Transform.Position);
        Assert.InRange(onScreen.X, 400, 880);
        Assert.InRange(onScreen.Y, 200, 620);
    }
}

/*
 * Runs the props scene on a headless host with a fixed 0.02 s step and checks its moving parts
 * together in one test. The constructor registers and loads that scene alone, with scripted input;
 * the test lets it run, clicks on a ball and then reads the shooter, lava, gem and drum.
 */
using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Behaviours;

namespace DriveDash.Content.Tests.Demos;

public sealed class PropsTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly ScriptedInput _input = new();

    public PropsTests()
    {
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _host.Runtime.Input.Source = _input;
        _host.Runtime.Scenes.Register(PropsScene.Name, PropsScene.SetUp);
        _host.Runtime.LoadSceneNow(PropsScene.Name);
    }

    [Fact]
    public void AClickOnTheHeapRecoloursAndKicksWhatItHitsWhileTheLavaFlowsAndThePropsMove()
    {
        _host.RunSeconds(2);
        var shooter = _host.Runtime.FindObjectOfType<TouchToShoot>()!;
        var camera = Camera.FindMain(_host.Runtime)!;
        var ball = _host.Runtime.FindObjectsOfType<RigidBody>().First(b => b.Name == "Ball");
        // Worked out after the two seconds have run, right before the click, because the ball may
        // have moved since the scene loaded.
        var pixel = camera.WorldToScreenPoint(ball.Transform.Position);

        _input.Click(new Vector2(pixel.X, pixel.Y));
        _host.RunFrames(2);

        Assert.Equal(1, shooter.Hits);
        Assert.Same(shooter.hitMaterial, ball.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.True(ball.Velocity.Length() > 20, $"the ball moves at {ball.Velocity.Length()} m/s");

        var lava = _host.Runtime.FindObjectOfType<MoveShaderOffset>()!;
        // The offset must have moved below −0.4 in about two seconds, so the lava has to scroll
        // towards negative X at some 0.2 a second or faster.
        Assert.True(lava.rend!.Material!.MainTextureOffset.X < -0.4f);
        var gem = _host.Runtime.FindObjectOfType<ScalingObject>()!;
        Assert.NotEqual(gem.baseScale * gem.startSize, gem.Transform.LocalScale);
        var drum = _host.Runtime.FindObjectsOfType<RotateObject>().First(r => r.Name == "Spinning drum");
        Assert.NotEqual(Quaternion.Identity, drum.Transform.Rotation);
    }
}

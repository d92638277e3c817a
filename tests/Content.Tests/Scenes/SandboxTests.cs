/*
 * Runs the physics sandbox on a headless host and checks that its boxes settle on the ground, that
 * the trigger zone lights up, and that a click goes either to a box or to the interface. The
 * constructor registers and loads only the sandbox scene, with no platform services, so each test
 * begins with boxes that have not fallen yet.
 */
using System.Numerics;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Demos.Sandbox;

namespace DriveDash.Content.Tests.Scenes;

public sealed class SandboxTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();

    public SandboxTests()
    {
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _host.Runtime.Input.Source = _input;
        _host.Runtime.Scenes.Register(SandboxScene.Name, SandboxScene.SetUp);
        _host.Runtime.LoadSceneNow(SandboxScene.Name);
    }

    private SandboxBoxes Boxes => _host.Runtime.FindObjectOfType<SandboxBoxes>()!;

    [Fact]
    public void TheBoxesFallAndComeToRestOnTheGroundAndTheZoneGlowsWhileOneLiesInIt()
    {
        var zone = _host.Runtime.FindObjectOfType<TriggerZoneGlow>()!;
        // ToArray reads the heights now. Left lazy, the query would run after the fall and each
        // drop would come out as 0.
        var startHeights = Boxes.Bodies.Select(b => b.Transform.Position.Y).ToArray();

        _host.RunSeconds(6);

        Assert.Equal(8, Boxes.Bodies.Count);
        foreach (var (body, start) in Boxes.Bodies.Zip(startHeights))
        {
            Assert.True(start - body.Transform.Position.Y > 1.5f, $"{body.Name} did not fall");
            // At rest with its lowest corner on the ground (some lean on a neighbour), none sunk into it.
            Assert.InRange(LowestCorner(body), SandboxScene.GroundTop - 0.05f, SandboxScene.GroundTop + 0.03f);
            Assert.True(body.Velocity.Length() < 0.05f, $"{body.Name} still moves at {body.Velocity.Length():0.000} m/s");
        }
        Assert.True(zone.IsLit);
        Assert.Equal(Color.FromHex("#4CF2C4"), zone.Pad!.Material!.Color);
    }

    /// <summary>
    /// Takes half the collider's size with each of the eight sign combinations, moves these corners
    /// into world space and keeps the smallest Y. The centre's height alone would not do for a
    /// tilted box: an unscaled cube of size 1 reaches 0.5 below its centre when flat, but about
    /// 0.71 when turned 45 degrees about a horizontal edge direction.
    /// </summary>
    private static float LowestCorner(RigidBody body)
    {
        var half = body.GetComponent<BoxCollider>()!.Size / 2;
        var lowest = float.MaxValue;
        foreach (var x in new[] { -1, 1 })
        {
            foreach (var y in new[] { -1, 1 })
            {
                foreach (var z in new[] { -1, 1 })
                    lowest = MathF.Min(lowest, body.Transform.TransformPoint(half * new Vector3(x, y, z)).Y);
            }
        }
        return lowest;
    }

    [Fact]
    public void AClickOnABoxKicksItWhileAClickOnTheDropButtonDropsABoxAndKicksNothing()
    {
        // The boxes have to be at rest, so that the pixel worked out below still lies on the box
        // when the click arrives and its speed afterwards comes from the kick.
        _host.RunSeconds(5);
        var kicker = _host.Runtime.FindObjectOfType<PointerKick>()!;
        var camera = kicker.GetComponent<Camera>()!;
        var target = Boxes.Bodies[2];
        var before = target.Transform.Position;
        var pixel = camera.WorldToScreenPoint(before);

        _input.Click(new Vector2(pixel.X, pixel.Y));
        _host.RunFrames(3);

        Assert.Equal(1, kicker.Kicks);
        Assert.Same(target, kicker.LastKicked);
        Assert.True(target.Velocity.Length() > 2f);

        var drop = _host.Runtime.Find("Drop button")!.GetComponent<Button>()!;
        _input.Click(drop.ScreenRect.Center);
        _host.RunFrames(3);

        // The count staying at 1 shows that the button's click did not also reach the kicker; the
        // dropped box makes 8 + 1 = 9.
        Assert.Equal(1, kicker.Kicks);
        Assert.Equal(1, Boxes.Dropped);
        Assert.Equal(9, Boxes.Bodies.Count);
    }
}

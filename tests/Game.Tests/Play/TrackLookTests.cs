/*
 * Checks two visual helpers of the track, GroundShadow and WeatherCurtain, on a headless host with
 * frames of 0.05 seconds. The constructor loads an empty scene and keeps it in _scene; each test
 * fills it with objects, runs frames and reads where the helper has moved its own object.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Track;

namespace DriveDash.Game.Tests.Play;

/// <summary>The shadows under moving things and the weather round the camera.</summary>
public sealed class TrackLookTests
{
    private readonly HeadlessHost _host = new(0.05f);
    private Scene _scene = null!;

    public TrackLookTests()
    {
        _host.Runtime.Scenes.Register("Look", scene => _scene = scene);
        _host.Runtime.LoadSceneNow("Look");
    }

    [Fact]
    public void AShadowLiesOnTheGroundAwayFromTheSunFollowsItsThingAndGoesWithIt()
    {
        var sun = _scene.Create("Sun").AddComponent<Light>();
        // The light shines along (1, -1, 0), down and towards positive X, so shadows shift to
        // larger X and keep their Z.
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(1, -1, 0)), Vector3.UnitY);
        var car = _scene.Create("Car");
        car.Transform.Position = new Vector3(10, 0.5f, -20);
        var shadowObject = _scene.Create("Shadow");
        shadowObject.AddComponent(new MeshFilter { Mesh = MeshBuilder.Plane(1, 1) });
        shadowObject.AddComponent<MeshRenderer>();
        var shadow = shadowObject.AddComponent<GroundShadow>();
        (shadow.Target, shadow.Size, shadow.Sun) = (car.Transform, new Vector3(2, 1.5f, 4), sun);

        _host.RunFrame();

        var at = shadowObject.Transform.Position;
        Assert.Equal(GroundShadow.Lift, at.Y, 4);
        Assert.True(at.X > 10.5f, $"the shadow at {at} is not cast away from a sun in the west");
        Assert.Equal(-20, at.Z, 3);

        car.Transform.Position = new Vector3(-5, 0.5f, 3);
        _host.RunFrame();
        // The shadow must have followed the car to -5 and still lie at least half a unit to its
        // sunny side's opposite, at a larger X.
        Assert.InRange(shadowObject.Transform.Position.X, -4.5f, 0);

        car.SetActive(false);
        _host.RunFrame();
        // While the car is inactive only the renderer is switched off; the shadow object stays, as
        // its component is still needed to react when the car is destroyed.
        Assert.False(shadowObject.GetComponent<MeshRenderer>()!.Enabled);

        _host.Runtime.Destroy(car);
        _host.RunFrames(2);
        Assert.True(shadowObject.IsDestroyed);
    }

    [Fact]
    public void WeatherFallsRoundTheCameraAndStepsBackUpOneLayerAtATime()
    {
        var eye = _scene.Create("Camera");
        eye.Transform.Position = new Vector3(100, 5, 50);
        var rain = _scene.Create("Rain").AddComponent<WeatherCurtain>();
        (rain.Eye, rain.FallSpeed, rain.Height) = (eye.Transform, 10, 12);

        var heights = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            _host.RunFrame();
            var at = rain.Transform.Position;
            // The block may sit up to one unit from the camera in X and Z, but no further.
            Assert.InRange(at.X, 100, 101);
            Assert.InRange(at.Z, 50, 51);
            // The block's two layers always cover the camera's height.
            Assert.InRange(at.Y, 5 - (2 * 12), 5 - 12);
            heights.Add(at.Y);
        }
        // Falling (between the steps back up): most frames are lower than the one before.
        var falls = heights.Zip(heights.Skip(1)).Count(p => p.Second < p.First);
        // At 10 units a second a frame lowers the block by 0.5, so a 12-unit layer lasts 24
        // frames. Sixty frames thus hold only two or three steps up, leaving well over 50 falls
        // among the 59 comparisons.
        Assert.True(falls > 50, $"only {falls} of 59 frames fell");

        // After a jump of 130 units a single frame must bring the rain along, so it may not drift
        // slowly after the camera.
        eye.Transform.Position = new Vector3(-30, 5, 0);
        _host.RunFrame();
        Assert.InRange(rain.Transform.Position.X, -30, -29);
    }
}

/*
 * Lets the Autopilot steer a car from CarWorld along a path of points and samples position and
 * speed after each frame. One test bounds the distance from the path, the other the speed at a
 * corner.
 */
using System.Numerics;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Platform.Tests.Vehicle;

public class AutopilotTests
{
    [Theory]
    [InlineData(1f)]     // right-hand corner
    [InlineData(-1f)]    // left-hand corner
    public void TheAutopilotFollowsAnLShapedPathWithinTwoMetresAndStopsAtTheEnd(float side)
    {
        var w = CarWorld.Create();
        var pilot = w.Car.AddComponent<Autopilot>();
        Vector3[] path = [new(0, 0, 0), new(0, 0, -80), new(side * 60, 0, -80)];
        pilot.SetPath(path);

        var worst = 0f;
        var fastest = 0f;
        w.Host.RunUntil(
            () =>
            {
                // Keeps the worst value of the whole drive, since a check at the end would miss a
                // corner cut on the way.
                worst = MathF.Max(worst, pilot.DistanceToPath(w.Transform.Position));
                fastest = MathF.Max(fastest, w.Car.Speed);
                return pilot.Finished && MathF.Abs(w.Car.Speed) < 0.1f;
            },
            40,
            "the end of the path");

        Assert.True(worst < 2f, $"strayed {worst} m from the path");
        Assert.True(fastest > 15, $"top speed on the straight {fastest}");
        Assert.True(Vector3.Distance(w.Transform.Position, path[^1]) < 4);
        Assert.True(w.Uprightness > 0.99f);
    }

    [Fact]
    public void TheCornerAheadSlowsTheCarBeforeItGetsThere()
    {
        var w = CarWorld.Create();
        var pilot = w.Car.AddComponent<Autopilot>();
        pilot.SetPath([new(0, 0, 0), new(0, 0, -120), new(60, 0, -120), new(60, 0, -300)]);

        float? atCorner = null;
        w.Host.RunUntil(() =>
        {
            // Latches the first speed seen within 4 m of the corner at Z −120; the null check
            // stops later frames from overwriting it.
            if (atCorner is null && w.Transform.Position.Z < -116)
                atCorner = w.Car.Speed;
            return atCorner is not null;
        }, 30);

        Assert.InRange(atCorner!.Value, pilot.MinCornerSpeed - 1, 12);
    }
}

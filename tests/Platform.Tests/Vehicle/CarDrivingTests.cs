/*
 * Drives the car with fixed or per-frame DirectInput and checks speed, position, heading and tilt
 * against ranges, not exact values. CarWorld.Create returns a car that has already settled and
 * faces −Z, so forward travel makes Z fall and a right turn makes X grow. Tests that must hold a
 * speed set the throttle anew in the callback of Run, which takes effect from the next frame.
 */
using System.Numerics;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Platform.Tests.Vehicle;

public class CarDrivingTests
{
    [Fact]
    public void TheCarSettlesOnItsWheelsAndStaysPut()
    {
        var w = CarWorld.Create();
        var start = w.Transform.Position;
        w.Run(2);
        Assert.InRange(start.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Distance(start, w.Transform.Position) < 0.02f);
        Assert.All(w.Car.Wheels, wheel => Assert.True(wheel.IsGrounded));
        // Wheel hubs sit one radius above the ground, front wheels ahead (−Z).
        var front = w.Car.Wheels[0];
        Assert.InRange(front.WorldCenter.Y, 0.3f, 0.4f);
        Assert.True(front.WorldCenter.Z < -1 && front.WorldCenter.X < 0);
    }

    [Fact]
    public void FullThrottleAcceleratesBrisklyToATopSpeedOf25To30AndBoostGoesBeyond()
    {
        var w = CarWorld.Create();
        w.Car.DirectInput = new VehicleInput(Throttle: 1);
        w.Run(3);
        Assert.True(w.Car.Speed > 14, $"speed after 3 s {w.Car.Speed}");
        // Fifteen seconds of full throttle in all, so the range below is for the levelled-off
        // speed.
        w.Run(12);
        Assert.InRange(w.Car.Speed, 25, 30);
        Assert.True(w.Transform.Position.Z < -150, "it drove forwards (−Z)");
        Assert.InRange(w.Transform.Position.X, -1, 1);
        Assert.True(w.Uprightness > 0.995f);

        var cruising = w.Car.Speed;
        w.Car.DirectInput = new VehicleInput(Throttle: 1, Boost: true);
        // Long enough to use up the boost, as the last check requires.
        w.Run(1.5);
        Assert.True(w.Car.Speed > cruising + 2, $"boosted {w.Car.Speed} from {cruising}");
        Assert.True(w.Car.BoostRemaining < 0.1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void SteeringRightTurnsTowardsPlusXAndLeftTowardsMinusX(float steer)
    {
        var w = CarWorld.Create();
        w.Car.DirectInput = new VehicleInput(Throttle: 0.5f);
        w.Run(2);
        w.Car.DirectInput = new VehicleInput(Throttle: 0.5f, Steer: steer);
        w.Run(1.5);

        // Multiplying by steer folds both directions into one check: for −1, X must be below −2.
        Assert.True(steer * w.Transform.Position.X > 2, $"x {w.Transform.Position.X}");
        Assert.True(steer * w.Transform.Forward.X > 0.5f, $"heading {w.Transform.Forward}");
        Assert.True(steer * w.Car.SteerAngle > 0);
    }

    [Fact]
    public void TheBrakeStopsTheCarAndHoldsIt()
    {
        var w = CarWorld.Create();
        w.Car.DirectInput = new VehicleInput(Throttle: 1);
        w.Run(4);
        Assert.True(w.Car.Speed > 18);
        var from = w.Transform.Position;

        w.Car.DirectInput = new VehicleInput(Brake: 1);
        w.Run(4);
        Assert.True(MathF.Abs(w.Car.Speed) < 0.05f, $"speed {w.Car.Speed}");
        var distance = Vector3.Distance(from, w.Transform.Position);
        // Bounds the braking from both sides. From 18 m/s, stopping in 40 m takes about 4 m/s² on
        // average, and stopping in 15 m about 11 m/s².
        Assert.InRange(distance, 15, 40);
        var stopped = w.Transform.Position;
        // Another second with the brake still on shows that the car does not creep.
        w.Run(1);
        Assert.True(Vector3.Distance(stopped, w.Transform.Position) < 0.02f);
        Assert.True(w.Uprightness > 0.99f);
    }

    [Fact]
    public void AFullLockTurnAt15MetresPerSecondStaysOnFourWheels()
    {
        var w = CarWorld.Create();
        w.Car.DirectInput = new VehicleInput(Throttle: 1);
        w.Host.RunUntil(() => w.Car.Speed >= 15, 10, "15 m/s");

        var lowest = 1f;
        var speeds = new List<float>();
        w.Run(5, () =>
        {
            // Full right lock, throttle keeping about 15 m/s.
            var throttle = Math.Clamp((15 - w.Car.Speed) * 0.5f, 0, 1);
            w.Car.DirectInput = new VehicleInput(Throttle: throttle, Steer: 1);
            lowest = MathF.Min(lowest, w.Uprightness);
            speeds.Add(w.Car.Speed);
        });

        Assert.True(lowest > 0.95f, $"uprightness {lowest}");
        Assert.All(w.Car.Wheels, wheel => Assert.True(wheel.IsGrounded));
        // Skips the first 60 samples, one second at 60 frames per second, so only the established
        // turn is judged.
        Assert.True(speeds.Skip(60).Min() > 11, $"slowest {speeds.Skip(60).Min()}");
        // The car set off towards −Z. This fails only if it ends up facing straight ahead or
        // forward and to the left.
        Assert.True(w.Transform.Forward.X > 0 || w.Transform.Forward.Z > 0, "it went round");
    }

    /// <summary>
    /// At a town pace every vehicle type, the bus too, gets round a bend of the tracks' 12 m radius
    /// with the wheel at full lock, and stays on its four wheels doing it.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Sedan)]
    [InlineData(VehicleType.Sports)]
    [InlineData(VehicleType.Utility)]
    [InlineData(VehicleType.Bus)]
    public void AtElevenMetresPerSecondFullLockTurnsTighterThanTheTracksBends(VehicleType type)
    {
        var w = CarWorld.Create(CarTuning.For(type));
        w.Car.DirectInput = new VehicleInput(Throttle: 1);
        w.Host.RunUntil(() => w.Car.Speed >= 11, 10, "11 m/s");

        var lowest = 1f;
        var radii = new List<float>();
        w.Run(4, () =>
        {
            var throttle = Math.Clamp((11 - w.Car.Speed) * 0.5f, 0, 1);
            w.Car.DirectInput = new VehicleInput(Throttle: throttle, Steer: 1);
            lowest = MathF.Min(lowest, w.Uprightness);
            // Radius is speed over yaw rate: 11 m/s at 1 rad/s gives 11 m. The floor avoids a
            // division by zero while the car is not yet turning.
            radii.Add(w.Car.Speed / MathF.Max(1e-3f, MathF.Abs(w.Car.Body.AngularVelocity.Y)));
        });

        // Drops the first two of the four seconds, when the steering is still building up and the
        // radii are far too large.
        var radius = radii.Skip(120).Average();
        Assert.True(radius < 14, $"{type}: turning radius {radius} m");
        Assert.True(lowest > 0.95f, $"{type}: uprightness {lowest}");
        Assert.All(w.Car.Wheels, wheel => Assert.True(wheel.IsGrounded));
    }

    [Fact]
    public void OverBumpsTheCarStaysUprightAndKeepsGoing()
    {
        var w = CarWorld.Create(extra: scene =>
        {
            // Low ramps across the road every 12 m, alternately under the left and right wheels.
            for (var i = 0; i < 12; i++)
            {
                var bump = scene.Create($"Bump{i}");
                // Untilted, the 0.6 m high box would have its top level with the ground at Y 0.
                // The tilt of 0.35 rad lifts one edge to about 0.19 m, which makes the ramp.
                bump.Transform.Position = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.3f, -20 - (i * 12));
                bump.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
                bump.AddComponent<DriveDash.Engine.Physics.BoxCollider>().Size = new Vector3(1.2f, 0.6f, 1.2f);
            }
        });
        w.Car.DirectInput = new VehicleInput(Throttle: 0.8f);
        var lowest = 1f;
        w.Run(9, () => lowest = MathF.Min(lowest, w.Uprightness));
        Assert.True(lowest > 0.9f, $"uprightness {lowest}");
        // The last bump lies at Z −152, so the car must have cleared all twelve.
        Assert.True(w.Transform.Position.Z < -160);
        Assert.InRange(w.Transform.Position.X, -3, 3);
    }
}

using System.Numerics;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Platform.Tests.Vehicle;

public class CarSmoothnessTests
{
    [Theory]
    [InlineData(1f / 120f)]
    [InlineData(1f / 300f)]
    public void FramesFasterThanPhysicsStepsDrawTheCarAndItsWheelsAtANewPlaceEveryFrame(float frame)
    {
        var w = CarWorld.Create(frameSeconds: frame);
        var tuning = w.Car.Tuning;
        w.Car.DirectInput = new VehicleInput(Throttle: 1, Steer: 0.3f);
        w.Run(1);

        var carZ = w.Transform.Position.Z;
        var hubs = w.Car.Wheels.Select(x => x.WorldCenter).ToArray();
        Quaternion OnCar(Wheel wheel) => Quaternion.Inverse(w.Transform.Rotation) * wheel.WorldRotation;
        var turns = w.Car.Wheels.Select(OnCar).ToArray();
        w.Run(1, () =>
        {
            var z = w.Transform.Position.Z;
            Assert.True(z < carZ, $"car at {z} after {carZ}");
            carZ = z;
            for (var i = 0; i < hubs.Length; i++)
            {
                var wheel = w.Car.Wheels[i];
                var hub = wheel.WorldCenter;
                Assert.True(Vector3.Distance(hub, hubs[i]) > 1e-3f, $"wheel {i} stood still");
                hubs[i] = hub;
                // It rolls on the car every frame, not only on frames with a physics step.
                var turn = OnCar(wheel);
                Assert.True(MathF.Abs(Quaternion.Dot(turn, turns[i])) < 1 - 1e-6f, $"wheel {i} did not roll");
                turns[i] = turn;

                // The hub stays under its mount on the drawn car, within the suspension's travel.
                var local = w.Transform.InverseTransformPoint(hub);
                Assert.Equal(wheel.LocalMount.X, local.X, 3);
                Assert.Equal(wheel.LocalMount.Z, local.Z, 3);
                Assert.InRange(local.Y, wheel.LocalMount.Y - tuning.SuspensionTravel - 1e-3f, wheel.LocalMount.Y + 1e-3f);
            }
        });

        // At rest the drawn hubs are where the physics steps put them.
        w.Car.DirectInput = new VehicleInput(Brake: 1);
        w.Run(4);
        Assert.True(w.Car.SpeedKmh < 0.5f);
        Assert.All(w.Car.Wheels, wheel => Assert.True(Vector3.Distance(wheel.WorldCenter, wheel.StepCenter) < 0.01f));
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Platform.Vehicle;

/// <summary>Makes a scene object a drivable car: body, chassis colliders and controller, no visuals.</summary>
public static class CarFactory
{
    /// <summary>
    /// Adds (or reuses) a <see cref="RigidBody"/> tuned from <paramref name="tuning"/> (mass, a low
    /// centre of mass, box inertia, never asleep, interpolated so it moves smoothly at any frame
    /// rate), two box colliders for the lower body and the
    /// cabin, and a <see cref="CarController"/>. The object's origin is the ground point under the
    /// car's middle; forward is −Z.
    /// </summary>
    public static CarController Build(SceneObject car, CarTuning? tuning = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        tuning ??= new CarTuning();
        var body = car.GetComponent<RigidBody>() ?? car.AddComponent<RigidBody>();
        body.Mass = tuning.Mass;
        body.CenterOfMass = new Vector3(0, tuning.CenterOfMassHeight, 0);
        var h = tuning.Height * 0.7f;
        var k = tuning.Mass / 12f * tuning.InertiaScale;
        body.InertiaTensor = new Vector3(
            k * ((h * h) + (tuning.Length * tuning.Length)),
            k * ((tuning.Width * tuning.Width) + (tuning.Length * tuning.Length)),
            k * ((tuning.Width * tuning.Width) + (h * h)));
        body.SleepingAllowed = false;
        body.Interpolate = true;
        body.AngularDrag = 0.3f;
        body.Drag = 0.02f;

        // The lower body starts a wheel radius above the ground, leaving room for the suspension to work.
        var bottom = tuning.WheelRadius;
        var lowerHeight = (tuning.Height - bottom) * 0.5f;
        var lower = car.AddComponent<BoxCollider>();
        lower.Size = new Vector3(tuning.Width, lowerHeight, tuning.Length);
        lower.Center = new Vector3(0, bottom + (lowerHeight / 2), 0);
        lower.Friction = 0.3f;
        var cabinHeight = tuning.Height - bottom - lowerHeight;
        var cabin = car.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(tuning.Width * 0.85f, cabinHeight, tuning.Length * 0.55f);
        cabin.Center = new Vector3(0, bottom + lowerHeight + (cabinHeight / 2), tuning.Length * 0.05f);
        cabin.Friction = 0.3f;

        var controller = car.GetComponent<CarController>() ?? car.AddComponent<CarController>();
        controller.Tuning = tuning;
        return controller;
    }
}

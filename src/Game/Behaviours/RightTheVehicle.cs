using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Sets the vehicle being driven back on its wheels: the R key, the gamepad's north button or a
/// button bound to <see cref="SetUpright"/> puts it upright where it is, facing the way it faced (its
/// heading kept, roll and pitch dropped), half a metre up and at rest. For a test ground where a
/// ramp can leave a car on its roof.
/// </summary>
public sealed class RightTheVehicle : Component
{
    /// <summary>How far above where it was the vehicle is set down, metres.</summary>
    public const float Lift = 0.5f;

    public DriveShownVehicle? Driving { get; set; }

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.R) || Input.WentDown(GamepadButton.North))
            SetUpright();
    }

    public void SetUpright()
    {
        if (Driving?.Driven is not { } car)
            return;
        var transform = car.Transform;
        var ahead = transform.Forward with { Y = 0 };
        // Nose straight up or down: fall back on where its roof points.
        if (ahead.LengthSquared() < 1e-4f)
            ahead = transform.Up with { Y = 0 };
        var yaw = ahead.LengthSquared() < 1e-8f ? 0 : MathF.Atan2(-ahead.X, -ahead.Z);
        transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        transform.Position += new Vector3(0, Lift, 0);
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}

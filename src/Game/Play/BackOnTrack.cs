using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;

namespace DriveDash.Game.Play;

/// <summary>
/// "Back on track": the R key, the gamepad's north button or a button on the display puts the
/// player's car, at rest, on the road at the last point it passed while on the road, facing along
/// the road.
/// </summary>
public sealed class BackOnTrack : Component
{
    /// <summary>Height above the road the car is set down at, metres.</summary>
    public const float DropHeight = 0.25f;

    public TrackProgress? progress;

    public LevelSession? gpm;

    protected override void OnStart()
    {
        gpm ??= Runtime.FindObjectOfType<LevelSession>();
        progress ??= Runtime.FindObjectOfType<TrackProgress>();
    }

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.R) || Input.WentDown(GamepadButton.North))
            putBackOnTrack();
    }

    public void putBackOnTrack()
    {
        if (progress is null || gpm?.player is not { } car || !car.ActiveInHierarchy)
            return;
        var road = progress.Road;
        if (road.Length < 2)
            return;
        var i = Math.Clamp(progress.LastOnRoad, 0, road.Length - 2);
        var ahead = road[i + 1] - road[i];
        ahead.Y = 0;
        if (ahead.LengthSquared() < 1e-6f)
            return;
        ahead = Vector3.Normalize(ahead);
        // Forward is −Z: a yaw of atan2(−x, −z) turns −Z onto the road's direction.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-ahead.X, -ahead.Z));
        car.Transform.Position = road[i] + new Vector3(0, DropHeight, 0);
        if (car.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        progress.Measure();
    }
}

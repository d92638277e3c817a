using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Demos.Sandbox;

/// <summary>
/// A click (or tap) that lands on a body in the 3D view kicks it: a ray from the camera through
/// the pointer finds the body, which gets a push along the ray and a little upwards at the point hit.
/// Clicks on the interface are left to the interface.
/// </summary>
public sealed class PointerKick : Component
{
    /// <summary>The speed the kick gives, m/s.</summary>
    public float Strength { get; set; } = 7f;

    public int Kicks { get; private set; }

    public RigidBody? LastKicked { get; private set; }

    protected override void OnFrame()
    {
        if (!Input.PointerWentDown || InterfaceSystem.Of(Runtime).IsPointerOverInterface)
            return;
        KickAt(Input.PointerPosition);
    }

    /// <summary>Kicks the body at a window pixel, if there is one; true when something was kicked.</summary>
    public bool KickAt(Vector2 pixel)
    {
        if (GetComponent<Camera>() is not { } camera)
            return false;
        var ray = camera.ScreenPointToRay(pixel);
        if (!Physics.Raycast(ray.Origin, ray.Direction, out var hit, 500f) || hit.RigidBody is not { IsKinematic: false } body)
            return false;
        var push = Vector3.Normalize(new Vector3(ray.Direction.X, 0, ray.Direction.Z)) * Strength;
        body.AddVelocityChange(push + new Vector3(0, Strength * 0.5f, 0), hit.Point);
        body.WakeUp();
        Kicks++;
        LastKicked = body;
        return true;
    }
}

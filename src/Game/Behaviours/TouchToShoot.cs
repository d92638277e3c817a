using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Lets the player knock bodies about by tapping them: in the frame the primary pointer (the first
/// touch or the left mouse button) goes down, a ray from the main camera through the pointer is cast
/// into the physics world with no length limit; a movable body on the same object as the collider hit
/// takes <see cref="hitMaterial"/> on its mesh renderer and then a velocity change of 50 units per
/// second along the ray, at the hit point, whatever its mass (so an off-centre hit spins it).
/// Nothing happens on sky, on a collider without a body on its own object, or on a press that lands
/// on the interface (a button over the scene is the button's).
/// </summary>
public sealed class TouchToShoot : Component
{
    /// <summary>The velocity change a hit gives, world units per second along the ray.</summary>
    public const float Kick = 50f;

    public Material? hitMaterial;

    /// <summary>Bodies hit since the scene started.</summary>
    public int Hits { get; private set; }

    protected override void OnFrame()
    {
        if (!Input.PointerWentDown || InterfaceSystem.Of(Runtime).IsPointerOverInterface)
            return;
        if (Camera.FindMain(Runtime) is not { } camera)
            return;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        var direction = ray.Direction;
        if (!Physics.Raycast(ray.Origin, direction, out var hit))
            return;
        if (hit.SceneObject.GetComponent<RigidBody>() is not { } body)
            return;
        if (body.GetComponent<MeshRenderer>() is { } renderer && hitMaterial is not null)
            renderer.Material = hitMaterial;
        body.AddVelocityChange(direction * Kick, hit.Point);
        body.WakeUp();
        Hits++;
    }
}

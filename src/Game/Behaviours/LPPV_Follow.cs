using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Moves its object (normally the camera) on every physics step towards a point above and behind
/// (or in front of) <see cref="target"/>, in the target's own axes and scale, and turns it to look at
/// the target, gradually or at once. "Behind" is opposite the target's forward axis (−Z).
/// </summary>
public sealed class LPPV_Follow : Component
{
    public Transform? target;
    public float rotationDamping = 10f;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;

    protected override void OnPhysicsStep()
    {
        if (target is null)
            return;
        var dt = Time.FixedDeltaTime;

        var wanted = target.TransformPoint(new Vector3(0, height, followBehind ? distance : -distance));
        var position = Vector3.Lerp(Transform.Position, wanted, Math.Clamp(dt * damping, 0f, 1f));
        Transform.Position = position;

        var look = target.Position - position;
        if (look.LengthSquared() < 1e-12f)
            return;
        var up = target.Up;
        if (smoothRotation)
        {
            var wantedRotation = Transform.LookRotation(look, up);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wantedRotation, Math.Clamp(dt * rotationDamping, 0f, 1f));
        }
        else
        {
            Transform.LookAt(target.Position, up);
        }
    }
}

using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Physics;

/// <summary>
/// What a collision step hands a component when two bodies start touching: the other object
/// (the other body's object, or the static collider's), the other collider, and the first
/// contact. <see cref="Normal"/> points from the other object towards this one (the way this
/// one is pushed); <see cref="RelativeVelocity"/> is this side's velocity at the contact minus
/// the other side's, just before the contact was resolved.
/// </summary>
public sealed class Collision(SceneObject other, Collider? otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    public SceneObject Other { get; } = other;

    public Collider? OtherCollider { get; } = otherCollider;

    /// <summary>The other side's body; null when it is static.</summary>
    public RigidBody? OtherRigidBody => OtherCollider?.AttachedRigidBody ?? Other.GetComponent<RigidBody>();

    public Transform Transform => Other.Transform;

    public Vector3 Point { get; } = point;

    public Vector3 Normal { get; } = normal;

    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

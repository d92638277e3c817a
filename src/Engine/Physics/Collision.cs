using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Physics;

/// <summary>
/// What a collision step hands a component when two bodies start touching: the other object
/// (the other body's object, or the static collider's), the other collider, and the first
/// contact. <see cref="Normal"/> points from the other object towards this one (the way this
/// one is pushed); <see cref="RelativeVelocity"/> is this side's velocity at the contact minus
/// the other side's, just before the contact was resolved. A value, so handing one over
/// allocates nothing; a copy kept stays as it was.
/// </summary>
public readonly record struct Collision(SceneObject Other, Collider? OtherCollider, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The other side's body; null when it is static.</summary>
    public RigidBody? OtherRigidBody => OtherCollider?.AttachedRigidBody ?? Other.GetComponent<RigidBody>();

    public Transform Transform => Other.Transform;
}

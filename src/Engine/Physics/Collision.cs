using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Physics;

/// <summary>What a collision step hands a component: the other object and the contact.</summary>
public sealed class Collision(SceneObject other, Collider? otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    public SceneObject Other { get; } = other;

    public Collider? OtherCollider { get; } = otherCollider;

    public Vector3 Point { get; } = point;

    public Vector3 Normal { get; } = normal;

    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

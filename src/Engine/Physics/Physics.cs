using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, RigidBody? rigidBody)
{
    /// <summary>Where the ray met the surface, world space.</summary>
    public Vector3 Point { get; } = point;

    /// <summary>The surface normal there (zero when the ray started inside the shape).</summary>
    public Vector3 Normal { get; } = normal;

    /// <summary>From the ray's origin to <see cref="Point"/>, world units.</summary>
    public float Distance { get; } = distance;

    public Collider Collider { get; } = collider;

    /// <summary>The body the collider belongs to; null for a static collider.</summary>
    public RigidBody? RigidBody { get; } = rigidBody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}

/// <summary>
/// Queries on one runtime's physics world, reached through the runtime (<c>Runtime.Physics</c>, or
/// <c>Physics</c> inside a component). Before the runtime has a world, nothing is hit and none is made.
/// </summary>
public sealed class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    private readonly EngineRuntime _runtime;

    internal Physics(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's world, if anything has made one yet.</summary>
    public PhysicsWorld? World => _runtime.GetModule<PhysicsWorld>();

    /// <summary>
    /// The nearest non-trigger collider (triggers too with <paramref name="hitTriggers"/>) on a layer of
    /// <paramref name="layerMask"/> (bit n = layer n) along the ray, within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        if (World is { } world)
            return world.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
        hit = default;
        return false;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>Gravity of the runtime's world, m/s².</summary>
    public Vector3 Gravity => World?.Gravity ?? new Vector3(0, -9.81f, 0);
}

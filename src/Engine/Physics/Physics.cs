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
/// Queries on the physics world that last ran a frame on this thread (the game's only world).
/// With no world yet, nothing is hit.
/// </summary>
public static class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>
    /// The nearest non-trigger collider (triggers too with <paramref name="hitTriggers"/>) on a layer of
    /// <paramref name="layerMask"/> (bit n = layer n) along the ray, within <paramref name="maxDistance"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        if (PhysicsWorld.Current is { } world)
            return world.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);
        hit = default;
        return false;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, AllLayers, out hit);

    /// <summary>Gravity of the current world, m/s².</summary>
    public static Vector3 Gravity => PhysicsWorld.Current?.Gravity ?? new Vector3(0, -9.81f, 0);
}

using System.Numerics;
using DriveDash.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace DriveDash.Engine.Physics;

/// <summary>Ray casts against the world's colliders.</summary>
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private bool _rayHitsTriggers;
    private RigidBody? _rayIgnore;

    /// <summary>
    /// The nearest collider along a ray. <paramref name="direction"/> need not be normalised;
    /// distances are in world units. Triggers are skipped unless <paramref name="hitTriggers"/>;
    /// colliders whose object's layer is not in <paramref name="layerMask"/> are skipped, as are the
    /// parts of <paramref name="ignore"/>. Triangles are hit from their front side only; a ray that
    /// starts inside a shape hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers,
        bool hitTriggers = false,
        RigidBody? ignore = null)
    {
        hit = default;
        EnsureUpToDate();
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0))
            return false;
        var dir = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        _rayIgnore = ignore;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var found = _world.DynamicTree.RayCast(origin, dir, max, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var collider))
            return false;
        hit = new RaycastHit(origin + (dir * lambda), normal, lambda, collider, collider.Actor?.Component);
        return true;
    }

    private bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var c))
            return false;
        if (!_rayHitsTriggers && c.BuiltTrigger)
            return false;
        if (((1 << (c.SceneObject.Layer & 31)) & _rayMask) == 0)
            return false;
        return _rayIgnore is null || c.Actor?.Component != _rayIgnore;
    }
}

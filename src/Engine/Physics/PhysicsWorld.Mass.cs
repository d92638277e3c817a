using System.Numerics;
using Jitter2.LinearMath;

namespace DriveDash.Engine.Physics;

/// <summary>Mass, inertia, friction and bounce of a body, from its colliders.</summary>
public sealed partial class PhysicsWorld
{
    private static void UpdateMass(Actor actor)
    {
        actor.MassDirty = false;
        float friction = 0, restitution = 0;
        foreach (var c in actor.Colliders)
        {
            friction = Math.Max(friction, c.Friction);
            restitution = Math.Max(restitution, c.Restitution);
        }
        actor.Body.Friction = actor.Colliders.Count > 0 ? friction : 0.5f;
        actor.Body.Restitution = restitution;
        if (actor.Component is not { } rb)
            return;

        JSymmetricMatrix inertia = default;
        float volume = 0;
        foreach (var c in actor.Colliders)
        {
            if (!c.HasVolume || c.BuiltTrigger)
                continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
                inertia += shapeInertia;
                volume += shapeVolume;
            }
        }
        // Shapes are laid out around the centre of mass, so their inertia about the origin is the body's.
        if (rb.InertiaTensor is Vector3 d)
            inertia = JSymmetricMatrix.CreateScale(d);
        else if (volume > 1e-9f)
            inertia *= rb.Mass / volume;
        else
            inertia = JSymmetricMatrix.CreateScale(rb.Mass, rb.Mass, rb.Mass);
        actor.Body.SetMassInertia(inertia, rb.Mass);
    }
}

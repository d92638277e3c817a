using System.Numerics;
using DriveDash.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DriveDash.Engine.Physics;

/// <summary>
/// One body of the physics engine: a <see cref="RigidBody"/> with its colliders, or the static
/// colliders of one object without a body.
/// </summary>
internal sealed class Actor(int id, JBody body, SceneObject owner, RigidBody? component)
{
    public int Id { get; } = id;

    public JBody Body { get; } = body;

    /// <summary>The object whose transform this body follows or drives.</summary>
    public SceneObject Object { get; } = owner;

    /// <summary>Null for static colliders.</summary>
    public RigidBody? Component { get; } = component;

    public List<Collider> Colliders { get; } = [];

    public bool MassDirty { get; set; } = true;

    /// <summary>The transform's world pose when the body and it last agreed.</summary>
    public Vector3 SyncedPosition { get; set; }

    public Quaternion SyncedRotation { get; set; }

    public Vector3 SyncedCenterOfMass { get; set; }

    /// <summary>The transform's <see cref="Transform.WorldVersion"/> when the two last agreed (−1: check the pose).</summary>
    public int SyncedWorldVersion { get; set; } = -1;

    /// <summary>The body's pose when it was last written into the transform.</summary>
    public Vector3 PulledPosition { get; set; }

    public Quaternion PulledOrientation { get; set; }

    /// <summary>The body's pose at the start of the last step (or where it was last placed); interpolation starts here.</summary>
    public Vector3 PreviousPosition { get; set; }

    public Quaternion PreviousOrientation { get; set; }

    /// <summary>True while the transform holds an interpolated pose rather than the simulated one.</summary>
    public bool ShowsInterpolated { get; set; }

    /// <summary>Set when the transform teleported the body before this step.</summary>
    public bool Teleported { get; set; }

    public bool IsDynamic => Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic;

    /// <summary>Moving bodies the engine steps this time (static bodies count as resting).</summary>
    public bool IsAwake => Body.MotionType != Jitter2.Dynamics.MotionType.Static && Body.IsActive;

    /// <summary>The centre of mass offset in world axes, scaled like the object.</summary>
    public Vector3 ScaledCenterOfMass =>
        Component is null ? Vector3.Zero : Component.CenterOfMass * Object.Transform.LossyScale;

    public override string ToString() => $"{Object.Name} #{Id}";
}

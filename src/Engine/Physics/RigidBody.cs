using System.Numerics;
using DriveDash.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DriveDash.Engine.Physics;

/// <summary>How <see cref="RigidBody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting for one physics step.</summary>
    Force,

    /// <summary>m/s², acting for one physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>N·s, at once.</summary>
    Impulse,

    /// <summary>m/s, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a body may not move along or turn about, in world space.</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a simulated body: gravity, forces and contacts move it, and after each
/// physics step its world pose is written into the transform. The colliders on the object and
/// on its children (down to the next body) are its parts. A kinematic body is moved only by its
/// velocity or by setting its transform, and pushes dynamic bodies without being pushed. Setting
/// the transform of any body teleports it. Forces (<see cref="ForceMode.Force"/>,
/// <see cref="ForceMode.Acceleration"/>) act for one physics step, so apply them from
/// <see cref="Component.OnPhysicsStep"/>. The centre of mass is the object's origin moved by
/// <see cref="CenterOfMass"/>. With <see cref="Interpolate"/> the transform shows the body between
/// physics steps; <see cref="Position"/> and <see cref="Rotation"/> are always the simulated pose.
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Kilograms; greater than 0.</summary>
    public float Mass
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            field = value;
            MarkMassDirty();
        }
    } = 1f;

    /// <summary>
    /// Diagonal of the inertia tensor in the object's axes, kg·m²; null computes it from the
    /// colliders' volumes, scaled to <see cref="Mass"/>.
    /// </summary>
    public Vector3? InertiaTensor
    {
        get;
        set
        {
            if (value is Vector3 v && (v.X <= 0 || v.Y <= 0 || v.Z <= 0))
                throw new ArgumentOutOfRangeException(nameof(value), v, "Every inertia component must be positive.");
            field = value;
            MarkMassDirty();
        }
    }

    /// <summary>The centre of mass, in the object's local space (local units).</summary>
    public Vector3 CenterOfMass
    {
        get;
        set
        {
            field = value;
            World?.MarkDirty();
        }
    }

    /// <summary>A kinematic body ignores gravity, forces and contacts. Turning it on stops the body where it is.</summary>
    public bool IsKinematic
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            if (Body is { } b)
            {
                b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    b.Velocity = Vector3.Zero;
                    b.AngularVelocity = Vector3.Zero;
                }
            }
        }
    }

    public bool UseGravity
    {
        get;
        set
        {
            field = value;
            Body?.AffectedByGravity = value;
        }
    } = true;

    /// <summary>Linear drag, per second: with drag d a free body loses about d × 100 % of its speed per second at low d.</summary>
    public float Drag
    {
        get;
        set
        {
            field = Math.Max(0, value);
            ApplyDamping();
        }
    }

    /// <summary>Angular drag, per second.</summary>
    public float AngularDrag
    {
        get;
        set
        {
            field = Math.Max(0, value);
            ApplyDamping();
        }
    } = 0.05f;

    /// <summary>World axes this body may not move along or turn about.</summary>
    public RigidBodyConstraints Constraints
    {
        get;
        set
        {
            field = value;
            Body?.AllowedMotion = MotionAxesOf(value);
        }
    }

    /// <summary>False keeps the body awake even at rest (a player's car should be).</summary>
    public bool SleepingAllowed
    {
        get;
        set
        {
            field = value;
            Body?.DeactivationTime = DeactivationTimeOf(value);
        }
    } = true;

    /// <summary>Continuous collision detection, for small fast bodies that could pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get;
        set
        {
            field = value;
            Body?.EnableCcd = value;
        }
    }

    /// <summary>
    /// Off by default. When on, a dynamic body's transform is smoothed for frames between physics
    /// steps: frame steps and drawing see the pose between the last two steps' poses (so up to one
    /// step behind the simulation), while physics steps see the simulated pose. Worth it for what the
    /// camera watches when frames come faster than steps. Kinematic bodies are never interpolated.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>
    /// The object's origin where the simulation has it, world space: the transform's position at the
    /// last physics step, ahead of an interpolated transform between steps. Out of the world, the transform's.
    /// </summary>
    public Vector3 Position => SimulatedPose().Position;

    /// <summary>The object's rotation where the simulation has it (see <see cref="Position"/>).</summary>
    public Quaternion Rotation => SimulatedPose().Rotation;

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Live() is { } b ? b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Live() is { } b)
                b.Velocity = value;
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Live() is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Live() is { } b)
                b.AngularVelocity = value;
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Live() is { } b ? b.Position : Transform.TransformPoint(CenterOfMass);

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping => Live() is { } b && !b.IsActive;

    /// <summary>True while the body is part of the physics world (its object active, the component enabled).</summary>
    public bool IsSimulated => Live() is not null;

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Apply(ToImpulse(force, mode), null);

    /// <summary>Applies a force at a world point, which also turns the body.</summary>
    public void AddForce(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => Apply(ToImpulse(force, mode), worldPoint);

    public void AddImpulse(Vector3 impulse) => Apply(impulse, null);

    public void AddImpulse(Vector3 impulse, Vector3 worldPoint) => Apply(impulse, worldPoint);

    /// <summary>Changes the velocity by <paramref name="change"/> whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change) => Apply(change * Mass, null);

    /// <summary>The impulse that changes the centre's velocity by <paramref name="change"/>, applied at a world point.</summary>
    public void AddVelocityChange(Vector3 change, Vector3 worldPoint) => Apply(change * Mass, worldPoint);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Live()?.SetActivationState(true);

    // ---- the physics world's bookkeeping ----

    internal PhysicsWorld? World { get; private set; }

    internal Actor? Actor { get; set; }

    internal JBody? Body => Actor?.Body;

    internal Vector3 StashedVelocity => _velocity;

    internal Vector3 StashedAngularVelocity => _angularVelocity;

    /// <summary>Keeps the velocities of a body that leaves the world, for when it comes back.</summary>
    internal void Stash(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal static MotionAxes MotionAxesOf(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if (c.HasFlag(RigidBodyConstraints.FreezePositionX))
            axes &= ~MotionAxes.LinearX;
        if (c.HasFlag(RigidBodyConstraints.FreezePositionY))
            axes &= ~MotionAxes.LinearY;
        if (c.HasFlag(RigidBodyConstraints.FreezePositionZ))
            axes &= ~MotionAxes.LinearZ;
        if (c.HasFlag(RigidBodyConstraints.FreezeRotationX))
            axes &= ~MotionAxes.AngularX;
        if (c.HasFlag(RigidBodyConstraints.FreezeRotationY))
            axes &= ~MotionAxes.AngularY;
        if (c.HasFlag(RigidBodyConstraints.FreezeRotationZ))
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    internal static TimeSpan DeactivationTimeOf(bool sleepingAllowed) =>
        sleepingAllowed ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;

    /// <summary>Per-step damping factors for the physics engine from the per-second drags.</summary>
    internal (float Linear, float Angular) DampingPerStep(float step) =>
        (1f - (1f / (1f + (Drag * step))), 1f - (1f / (1f + (AngularDrag * step))));

    internal void ApplyDamping()
    {
        if (Body is { } b && World is { } w)
            b.Damping = DampingPerStep(w.StepSeconds);
    }

    protected internal override void OnSceneLoad()
    {
        World = PhysicsWorld.Of(Runtime);
        World.Register(this);
    }

    protected internal override void OnEnd() => World?.Unregister(this);

    private float StepSeconds => World?.StepSeconds ?? 0.02f;

    private void MarkMassDirty()
    {
        if (Actor is { } a)
            a.MassDirty = true;
        World?.MarkDirty();
    }

    private (Vector3 Position, Quaternion Rotation) SimulatedPose() =>
        Live() is not null && Actor is { } a && World is { } w ? w.SimulatedPose(a) : (Transform.Position, Transform.Rotation);

    /// <summary>The engine body, after bringing the world up to date; null while out of the world.</summary>
    private JBody? Live()
    {
        World?.EnsureUpToDate();
        return Body;
    }

    private Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * StepSeconds,
        ForceMode.Acceleration => v * (Mass * StepSeconds),
        ForceMode.Impulse => v,
        ForceMode.VelocityChange => v * Mass,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
    };

    private void Apply(Vector3 impulse, Vector3? worldPoint)
    {
        if (IsKinematic)
            return;
        if (Live() is not { } b)
        {
            _velocity += impulse / Mass;
            return;
        }
        if (worldPoint is Vector3 p)
            b.ApplyImpulse(impulse, p);
        else
            b.ApplyImpulse(impulse);
    }
}

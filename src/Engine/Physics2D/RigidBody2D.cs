using System.Numerics;
using DriveDash.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;

namespace DriveDash.Engine.Physics2D;

public enum RigidBodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity (or by game code); pushes dynamic bodies, nothing pushes it.</summary>
    Kinematic,

    /// <summary>Never moves by itself.</summary>
    Static,
}

/// <summary>
/// Makes its object a body of the 2D world: the colliders on it and on its children are its
/// shapes, their densities give its mass. After each fixed step the body's pose is written into
/// the object's transform (x, y, the angle about z); a transform that game code moves takes the
/// body along at the next step. It joins the world when its object is active in a scene and
/// leaves it while inactive or once destroyed.
/// </summary>
public sealed class RigidBody2D : Component
{
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _writtenPosition;
    private float _writtenAngle;
    private Vector2 _stepStartPosition, _simulatedPosition;
    private float _stepStartAngle, _simulatedAngle;
    private bool _showingInterpolated;

    /// <summary>
    /// True: between physics steps the transform shows the pose between the last two steps (by how
    /// far the frame is into the next step), so that motion looks smooth at any frame rate.
    /// </summary>
    public bool Interpolate { get; set; }

    public RigidBodyType2D BodyType
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    }

    /// <summary>False: gravity leaves the body alone.</summary>
    public bool UseGravity
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    } = true;

    /// <summary>Slows the body's travel, per second.</summary>
    public float LinearDamping
    {
        get;
        set
        {
            field = Math.Max(0, value);
            Apply();
        }
    }

    /// <summary>Slows the body's spin, per second.</summary>
    public float AngularDamping
    {
        get;
        set
        {
            field = Math.Max(0, value);
            Apply();
        }
    }

    /// <summary>True: the body never turns.</summary>
    public bool FixedRotation
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    }

    /// <summary>True: a fast body is swept between steps so that it cannot pass through thin shapes.</summary>
    public bool ContinuousCollision
    {
        get;
        set
        {
            field = value;
            Apply();
        }
    }

    /// <summary>m/s in the plane.</summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? PhysicsWorld2D.Convert(b.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b)
                b.LinearVelocity = PhysicsWorld2D.Convert(value);
        }
    }

    /// <summary>Radians per second, counter-clockwise seen from +z.</summary>
    public float AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b)
                b.AngularVelocity = value;
        }
    }

    /// <summary>kg, from the colliders' densities and areas (1 for a dynamic body without shapes).</summary>
    public float Mass => Body?.Mass ?? 0;

    /// <summary>The simulated position in the plane (the transform's before the body joins the world).</summary>
    public Vector2 Position => Body is { } b ? PhysicsWorld2D.Convert(b.Position) : PhysicsWorld2D.PoseOf(Transform).Position;

    /// <summary>The simulated angle about z in radians.</summary>
    public float Rotation => Body?.Rotation ?? PhysicsWorld2D.PoseOf(Transform).Angle;

    public bool IsSimulated => Body is not null;

    /// <summary>False once the body has come to rest and the world has put it to sleep.</summary>
    public bool IsAwake => Body?.Awake ?? false;

    /// <summary>A force in newtons through the centre of mass, for the next step.</summary>
    public void AddForce(Vector2 force) => Body?.ApplyForce(PhysicsWorld2D.Convert(force));

    /// <summary>An impulse in newton-seconds through the centre of mass, now.</summary>
    public void AddImpulse(Vector2 impulse) => Body?.ApplyLinearImpulse(PhysicsWorld2D.Convert(impulse));

    internal PhysicsWorld2D? World { get; private set; }

    internal Body? Body { get; private set; }

    protected internal override void OnSceneLoad()
    {
        World = PhysicsWorld2D.Of(Runtime);
        World.Register(this);
    }

    protected internal override void OnEnd() => World?.Unregister(this);

    internal void Attach(Body body)
    {
        Body = body;
        Apply();
        body.LinearVelocity = PhysicsWorld2D.Convert(_velocity);
        body.AngularVelocity = _angularVelocity;
        (_writtenPosition, _writtenAngle) = PhysicsWorld2D.PoseOf(Transform);
        (_stepStartPosition, _stepStartAngle) = (_simulatedPosition, _simulatedAngle) = (_writtenPosition, _writtenAngle);
    }

    internal void Detach()
    {
        if (Body is { } b)
        {
            _velocity = PhysicsWorld2D.Convert(b.LinearVelocity);
            _angularVelocity = b.AngularVelocity;
        }
        Body = null;
    }

    /// <summary>Writes the simulated pose into the transform.</summary>
    internal void WritePose(Vector2 position, float angle)
    {
        Show(position, angle);
        (_simulatedPosition, _simulatedAngle) = (position, angle);
        _showingInterpolated = false;
    }

    internal void RecordStepStart()
    {
        if (Body is { } b)
            (_stepStartPosition, _stepStartAngle) = (PhysicsWorld2D.Convert(b.Position), b.Rotation);
    }

    internal void ShowInterpolatedPose(float fraction)
    {
        if (!Interpolate || Body is not { } b || b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !IsUnmoved())
            return;
        var turn = MathF.IEEERemainder(_simulatedAngle - _stepStartAngle, 2 * MathF.PI);
        Show(Vector2.Lerp(_stepStartPosition, _simulatedPosition, fraction), _stepStartAngle + (turn * fraction));
        _showingInterpolated = true;
    }

    internal void ShowSimulatedPose()
    {
        if (!_showingInterpolated)
            return;
        _showingInterpolated = false;
        // Game code that moved the object since keeps its move; the next step takes the body there.
        if (IsUnmoved())
            Show(_simulatedPosition, _simulatedAngle);
    }

    private bool IsUnmoved()
    {
        var (position, angle) = PhysicsWorld2D.PoseOf(Transform);
        return Vector2.DistanceSquared(position, _writtenPosition) < 1e-10f && MathF.Abs(angle - _writtenAngle) < 1e-6f;
    }

    private void Show(Vector2 position, float angle)
    {
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(position, z);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        (_writtenPosition, _writtenAngle) = PhysicsWorld2D.PoseOf(Transform);
    }

    /// <summary>Moves the body to its transform when game code moved the object since the last step.</summary>
    internal void PushTeleport()
    {
        if (IsUnmoved())
            return;
        var (position, angle) = PhysicsWorld2D.PoseOf(Transform);
        Body!.SetTransform(PhysicsWorld2D.Convert(position), angle);
        Body.Awake = true;
        (_writtenPosition, _writtenAngle) = (position, angle);
    }

    private void Apply()
    {
        if (Body is not { } b)
            return;
        b.BodyType = BodyType switch
        {
            RigidBodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            RigidBodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };
        b.IgnoreGravity = !UseGravity;
        b.LinearDamping = LinearDamping;
        b.AngularDamping = AngularDamping;
        b.FixedRotation = FixedRotation;
        b.IsBullet = ContinuousCollision;
    }
}

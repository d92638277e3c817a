using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Platform.Vehicle;

/// <summary>One ray-cast wheel: where it is mounted, what it stands on, and how it turns (for drawing).</summary>
public sealed class Wheel(Vector3 localMount, float radius, bool isFront, bool isLeft)
{
    /// <summary>The top of the suspension, in the car's local space; the wheel hangs below it.</summary>
    public Vector3 LocalMount { get; } = localMount;

    public float Radius { get; } = radius;

    public bool IsFront { get; } = isFront;

    public bool IsLeft { get; } = isLeft;

    public bool IsGrounded { get; internal set; }

    /// <summary>Metres the spring is pressed in, 0 to the suspension travel.</summary>
    public float Compression { get; internal set; }

    /// <summary>Suspension force on the ground, N.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;

    /// <summary>The collider under the wheel, if any.</summary>
    public Collider? Ground { get; internal set; }

    /// <summary>Radians, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Radians the wheel has rolled, for drawing.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>
    /// The wheel's hub in world space, for drawing: on the car's transform as it is now (so between
    /// physics steps it moves with an interpolated car), the suspension travel interpolated the same way.
    /// </summary>
    public Vector3 WorldCenter => Owner?.PoseNow(this).Center ?? StepCenter;

    /// <summary>The wheel's orientation in world space: the car's, turned by the steering and rolled by the spin, interpolated like <see cref="WorldCenter"/>.</summary>
    public Quaternion WorldRotation => Owner?.PoseNow(this).Rotation ?? StepRotation;

    internal CarController? Owner { get; set; }

    /// <summary>The hub and orientation as the last physics step worked them out, before that step moved the car.</summary>
    internal Vector3 StepCenter { get; set; }

    internal Quaternion StepRotation { get; set; } = Quaternion.Identity;

    internal float PreviousCompression { get; set; }

    /// <summary>Metres the hub hangs below its mount, at the last two physics steps.</summary>
    internal float Drop { get; set; }

    internal float PreviousDrop { get; set; }

    internal float PreviousSteerAngle { get; set; }

    /// <summary>Radians the wheel rolled in the last physics step.</summary>
    internal float SpinStep { get; set; }

    internal bool HasPose { get; set; }
}

/// <summary>
/// Drives a car on a <see cref="RigidBody"/> with four ray-cast wheels. Each physics step it casts
/// a ray down from every suspension mount, pushes the body up with a spring and damper (and an
/// anti-roll bar per axle), and at every wheel on the ground applies tyre forces within the tyre's
/// grip: sideways grip, the engine's drive, brakes and handbrake. The inputs of all its drivers
/// (keyboard, on-screen panel, autopilot) are added up; a driver that stops sending for a quarter
/// of a second no longer counts. A kinematic body (a car frozen at the finish) gets no forces.
/// </summary>
public sealed class CarController : Component
{
    private const float InputLifetime = 0.25f;

    private readonly List<Wheel> _wheels = [];
    private readonly List<(object Source, VehicleInput Input, double Time)> _inputs = [];
    private RigidBody? _body;
    private float _steerAngle;
    private float _boostLeft = -1;

    public CarTuning Tuning
    {
        get;
        set
        {
            field = value ?? throw new ArgumentNullException(nameof(value));
            BuildWheels();
        }
    } = new();

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public IReadOnlyList<Wheel> Wheels
    {
        get
        {
            if (_wheels.Count == 0)
                BuildWheels();
            return _wheels;
        }
    }

    /// <summary>An input that does not expire; tests and scripted scenes set it.</summary>
    public VehicleInput DirectInput { get; set; }

    /// <summary>False ignores every driver (the car coasts and the brake holds it at a standstill).</summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>The input used in the last physics step.</summary>
    public VehicleInput AppliedInput { get; private set; }

    public RigidBody Body => _body ??= GetComponent<RigidBody>()
        ?? throw new InvalidOperationException($"'{Name}' has a car controller but no rigid body.");

    /// <summary>Forward speed, m/s (negative when reversing).</summary>
    public float Speed => Vector3.Dot(Body.Velocity, Transform.Forward);

    public float SpeedKmh => MathF.Abs(Speed) * 3.6f;

    public bool IsGrounded => _wheels.Any(w => w.IsGrounded);

    public bool IsBoosting { get; private set; }

    /// <summary>Boost left in the tank, 0 to 1.</summary>
    public float BoostRemaining => Tuning.BoostDuration <= 0 ? 0 : Math.Clamp(BoostLeft / Tuning.BoostDuration, 0, 1);

    /// <summary>The front wheels' current angle, radians, positive to the right.</summary>
    public float SteerAngle => _steerAngle;

    private float BoostLeft => _boostLeft < 0 ? Tuning.BoostDuration : _boostLeft;

    /// <summary>Sets what <paramref name="source"/> asks for; it counts until replaced, cleared, or a quarter second old.</summary>
    public void SetInput(object source, VehicleInput input)
    {
        ArgumentNullException.ThrowIfNull(source);
        var now = SceneObject.Runtime?.Time.Time ?? 0;
        for (var i = 0; i < _inputs.Count; i++)
        {
            if (ReferenceEquals(_inputs[i].Source, source))
            {
                _inputs[i] = (source, input, now);
                return;
            }
        }
        _inputs.Add((source, input, now));
    }

    public void ClearInput(object source) => _inputs.RemoveAll(e => ReferenceEquals(e.Source, source));

    /// <summary>The largest front-wheel angle at a speed, radians: less at speed so full steering stays within grip.</summary>
    public float MaxSteerAngleAt(float speed)
    {
        var max = Tuning.MaxSteerAngle * (MathF.PI / 180f);
        var v2 = speed * speed;
        if (v2 < 1e-3f)
            return max;
        return MathF.Min(max, MathF.Atan(Tuning.WheelBase * Tuning.SteerLateralAcceleration / v2));
    }

    /// <summary>Every driver's input added up, as the next step will use it.</summary>
    public VehicleInput CurrentInput()
    {
        if (!InputEnabled)
            return VehicleInput.None;
        var now = SceneObject.Runtime?.Time.Time ?? 0;
        var sum = DirectInput.Clamped();
        foreach (var (_, input, time) in _inputs)
        {
            if (now - time <= InputLifetime)
                sum = sum.Combine(input);
        }
        return sum;
    }

    protected override void OnStart()
    {
        if (_wheels.Count == 0)
            BuildWheels();
    }

    protected override void OnPhysicsStep()
    {
        if (_wheels.Count == 0)
            BuildWheels();
        var dt = Time.DeltaTime;
        if (dt <= 0)
            return;
        var body = Body;
        var input = CurrentInput();
        AppliedInput = input;
        var tuning = Tuning;
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        var speed = Vector3.Dot(body.Velocity, forward);

        var target = input.Steer * MaxSteerAngleAt(speed);
        _steerAngle = MoveTowards(_steerAngle, target, tuning.SteerSpeed * (MathF.PI / 180f) * dt);
        UpdateBoost(input, dt);

        foreach (var w in _wheels)
            Probe(w, body, up);
        if (body.IsKinematic || !body.IsSimulated)
        {
            UpdateWheelPoses(t, speed, dt);
            return;
        }

        ApplySuspension(body, up, dt);
        ApplyTyres(body, input, speed, dt);
        if (_wheels.Any(w => w.IsGrounded))
            body.AddForce(-up * (tuning.Downforce * speed * speed));
        UpdateWheelPoses(t, speed, dt);
    }

    private void UpdateBoost(VehicleInput input, float dt)
    {
        var tuning = Tuning;
        var left = BoostLeft;
        IsBoosting = input.Boost && input.Throttle > 0 && left > 0;
        if (IsBoosting)
            left = MathF.Max(0, left - dt);
        else if (!input.Boost && tuning.BoostRechargeTime > 0)
            left = MathF.Min(tuning.BoostDuration, left + (dt * tuning.BoostDuration / tuning.BoostRechargeTime));
        _boostLeft = left;
    }

    /// <summary>Casts the wheel's ray and works out its compression.</summary>
    private void Probe(Wheel w, RigidBody body, Vector3 up)
    {
        var tuning = Tuning;
        var mount = Transform.TransformPoint(w.LocalMount);
        var reach = tuning.SuspensionTravel + w.Radius;
        var world = PhysicsWorld.Of(Runtime);
        if (world.Raycast(mount, -up, out var hit, reach, tuning.GroundLayers, ignore: body))
        {
            w.IsGrounded = true;
            w.Compression = Math.Clamp(reach - hit.Distance, 0, tuning.SuspensionTravel);
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
            w.Ground = hit.Collider;
        }
        else
        {
            w.IsGrounded = false;
            w.Compression = 0;
            w.ContactPoint = mount - (up * reach);
            w.ContactNormal = up;
            w.Ground = null;
        }
    }

    private void ApplySuspension(RigidBody body, Vector3 up, float dt)
    {
        var tuning = Tuning;
        Span<float> load = stackalloc float[4];
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            if (!w.IsGrounded)
            {
                load[i] = 0;
                continue;
            }
            var compressionSpeed = (w.Compression - w.PreviousCompression) / dt;
            load[i] = (tuning.SpringRate * w.Compression) + (tuning.DamperRate * compressionSpeed);
        }
        // Anti-roll bars: the more pressed side of an axle pushes harder, the other side less.
        for (var axle = 0; axle < 2; axle++)
        {
            var l = _wheels[axle * 2];
            var r = _wheels[(axle * 2) + 1];
            var roll = tuning.AntiRollRate * (l.Compression - r.Compression);
            if (l.IsGrounded)
                load[axle * 2] += roll;
            if (r.IsGrounded)
                load[(axle * 2) + 1] -= roll;
        }
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            w.PreviousCompression = w.Compression;
            w.Load = MathF.Max(0, load[i]);
            if (w.Load > 0)
                body.AddImpulse(up * (w.Load * dt), Transform.TransformPoint(w.LocalMount));
        }
    }

    private void ApplyTyres(RigidBody body, VehicleInput input, float speed, float dt)
    {
        var tuning = Tuning;
        var t = Transform;
        var up = t.Up;
        var boosting = IsBoosting;
        var top = tuning.TopSpeed + (boosting ? tuning.BoostExtraSpeed : 0);
        var engine = tuning.EngineForce * (boosting ? tuning.BoostForceFactor : 1);

        // Throttle against the motion brakes first, then drives the other way.
        float drive = 0, brake = input.Brake;
        if (input.Throttle > 0)
        {
            if (speed < -1f)
                brake = MathF.Max(brake, input.Throttle);
            else
                drive = input.Throttle * engine * MathF.Max(0, 1 - (speed / top * (speed / top)));
        }
        else if (input.Throttle < 0)
        {
            if (speed > 1f)
                brake = MathF.Max(brake, -input.Throttle);
            else
            {
                var r = speed / tuning.ReverseTopSpeed;
                drive = input.Throttle * engine * 0.6f * MathF.Max(0, 1 - (r * r));
            }
        }
        var idle = MathF.Abs(input.Throttle) < 0.05f;
        var hold = (idle || brake > 0) && MathF.Abs(speed) < 0.4f;

        var driven = 0;
        var grounded = 0;
        foreach (var w in _wheels)
        {
            if (!w.IsGrounded || w.Load <= 0)
                continue;
            grounded++;
            if (IsDriven(w))
                driven++;
        }
        if (grounded == 0)
            return;

        // Every wheel works from the same velocities and the impulses go in together, so no wheel
        // is favoured by the order; each takes its share of the slip.
        Span<Vector3> impulses = stackalloc Vector3[_wheels.Count];
        for (var i = 0; i < _wheels.Count; i++)
        {
            var w = _wheels[i];
            impulses[i] = Vector3.Zero;
            if (!w.IsGrounded || w.Load <= 0)
                continue;
            var n = w.ContactNormal;
            var wheelForward = w.IsFront
                ? Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, -_steerAngle))
                : t.Forward;
            var f = wheelForward - (n * Vector3.Dot(wheelForward, n));
            if (f.LengthSquared() < 1e-6f)
                continue;
            f = Vector3.Normalize(f);
            var side = Vector3.Cross(f, n);
            var point = w.ContactPoint;
            var v = body.GetPointVelocity(point);
            var vLong = Vector3.Dot(v, f);
            var vSide = Vector3.Dot(v, side);

            var rearHandbrake = input.Handbrake && !w.IsFront;
            var rough = w.Ground?.SceneObject.CompareTag(CarTuning.RoughGroundTag) == true;
            var grip = tuning.TyreGrip * (rearHandbrake ? tuning.HandbrakeRearGrip : 1) * (rough ? tuning.RoughGroundGrip : 1);
            var limit = grip * w.Load * dt;

            var jSide = -vSide * EffectiveMass(body, point, side) / grounded * tuning.LateralStiffness;

            var longMass = EffectiveMass(body, point, f) / grounded;
            var jLong = 0f;
            if (hold)
            {
                jLong = -vLong * longMass;
            }
            else
            {
                if (driven > 0 && IsDriven(w))
                    jLong += drive / driven * dt;
                var stop = brake * tuning.BrakeForce / _wheels.Count * dt;
                if (rearHandbrake)
                    stop += tuning.HandbrakeForce / 2 * dt;
                if (idle)
                    stop += tuning.RollingResistance / _wheels.Count * dt;
                if (rough)
                    stop += tuning.RoughGroundDrag * body.Mass * MathF.Abs(vLong) / _wheels.Count * dt;
                // A brake slows the wheel's roll down to zero and no further.
                jLong -= MathF.Sign(vLong) * MathF.Min(stop, MathF.Abs(vLong) * longMass);
            }

            var total = MathF.Sqrt((jSide * jSide) + (jLong * jLong));
            if (total > limit && total > 0)
            {
                var scale = limit / total;
                jSide *= scale;
                jLong *= scale;
            }
            impulses[i] = (side * jSide) + (f * jLong);
        }
        for (var i = 0; i < _wheels.Count; i++)
        {
            if (impulses[i] != Vector3.Zero)
                body.AddImpulse(impulses[i], _wheels[i].ContactPoint);
        }
    }

    private bool IsDriven(Wheel w) => Tuning.Drive switch
    {
        DriveWheels.Front => w.IsFront,
        DriveWheels.Rear => !w.IsFront,
        _ => true,
    };

    /// <summary>The mass a push along <paramref name="direction"/> at <paramref name="point"/> meets, rotation included.</summary>
    private static float EffectiveMass(RigidBody body, Vector3 point, Vector3 direction)
    {
        var inverse = 1f / body.Mass;
        if (body.InertiaTensor is Vector3 inertia)
        {
            var arm = Vector3.Cross(point - body.WorldCenterOfMass, direction);
            var local = body.Transform.InverseTransformDirection(arm);
            inverse += (local.X * local.X / inertia.X) + (local.Y * local.Y / inertia.Y) + (local.Z * local.Z / inertia.Z);
        }
        else
        {
            inverse *= 4;
        }
        return 1f / inverse;
    }

    private void UpdateWheelPoses(Transform t, float speed, float dt)
    {
        var up = t.Up;
        foreach (var w in _wheels)
        {
            w.PreviousSteerAngle = w.SteerAngle;
            w.PreviousDrop = w.Drop;
            w.SteerAngle = w.IsFront ? _steerAngle : 0;
            w.Drop = Tuning.SuspensionTravel - w.Compression;
            w.StepCenter = t.TransformPoint(w.LocalMount) - (up * w.Drop);
            w.SpinStep = w.IsGrounded || MathF.Abs(AppliedInput.Throttle) < 0.05f
                ? speed / w.Radius * dt
                : AppliedInput.Throttle * 20 * dt;
            w.SpinAngle = (w.SpinAngle + w.SpinStep) % (2 * MathF.PI);
            if (!w.HasPose)
            {
                w.HasPose = true;
                w.PreviousSteerAngle = w.SteerAngle;
                w.PreviousDrop = w.Drop;
                w.SpinStep = 0;
            }
            w.StepRotation = WheelRotation(t.Rotation, w.SteerAngle, w.SpinAngle);
        }
    }

    /// <summary>A wheel's pose for drawing now: between its last two physics poses when the body interpolates, on the car's current transform.</summary>
    internal (Vector3 Center, Quaternion Rotation) PoseNow(Wheel w)
    {
        var body = _body ?? GetComponent<RigidBody>();
        var interpolated = body is { Interpolate: true, IsKinematic: false, IsSimulated: true } && SceneObject.Runtime is not null;
        var f = interpolated ? Time.FixedStepFraction : 1f;
        var t = Transform;
        var drop = float.Lerp(w.PreviousDrop, w.Drop, f);
        var steer = float.Lerp(w.PreviousSteerAngle, w.SteerAngle, f);
        var spin = w.SpinAngle - (w.SpinStep * (1 - f));
        return (t.TransformPoint(w.LocalMount) - (t.Up * drop), WheelRotation(t.Rotation, steer, spin));
    }

    /// <summary>Spin first, then steer, then the car's own rotation; rolling forward (−Z) turns the wheel about −X.</summary>
    private static Quaternion WheelRotation(Quaternion car, float steer, float spin) =>
        Quaternion.Normalize(
            car
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spin));

    private void BuildWheels()
    {
        _wheels.Clear();
        var tuning = Tuning;
        // Mounted so that, at rest under the car's weight, the origin sits on the ground.
        var staticCompression = Math.Min(tuning.Mass * 9.81f / 4 / tuning.SpringRate, tuning.SuspensionTravel * 0.9f);
        var mountY = tuning.WheelRadius + tuning.SuspensionTravel - staticCompression;
        var x = tuning.TrackWidth / 2;
        var z = tuning.WheelBase / 2;
        _wheels.Add(new Wheel(new Vector3(-x, mountY, -z), tuning.WheelRadius, isFront: true, isLeft: true) { Owner = this });
        _wheels.Add(new Wheel(new Vector3(x, mountY, -z), tuning.WheelRadius, isFront: true, isLeft: false) { Owner = this });
        _wheels.Add(new Wheel(new Vector3(-x, mountY, z), tuning.WheelRadius, isFront: false, isLeft: true) { Owner = this });
        _wheels.Add(new Wheel(new Vector3(x, mountY, z), tuning.WheelRadius, isFront: false, isLeft: false) { Owner = this });
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);
}

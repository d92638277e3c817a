namespace DriveDash.Platform.Vehicle;

/// <summary>The four kinds of vehicle the car-selection screen offers.</summary>
public enum VehicleType
{
    Sedan = 0,
    Sports = 1,
    Utility = 2,
    Bus = 3,
}

/// <summary>
/// Dimensions and handling of a car, in metres, kilograms, newtons and seconds. The car's object
/// origin sits on the ground under the middle of the car when it stands at rest; forward is −Z.
/// </summary>
public sealed record CarTuning
{
    // ---- body ----
    public float Mass { get; init; } = 1200f;

    public float Width { get; init; } = 1.8f;

    public float Length { get; init; } = 4.2f;

    /// <summary>Roof height above the ground.</summary>
    public float Height { get; init; } = 1.4f;

    /// <summary>Height of the centre of mass above the ground; low keeps the car on its wheels.</summary>
    public float CenterOfMassHeight { get; init; } = 0.35f;

    /// <summary>Multiplies the box inertia of the body; above 1 makes the car calmer to turn and roll.</summary>
    public float InertiaScale { get; init; } = 1.2f;

    // ---- wheels and suspension ----
    public float WheelRadius { get; init; } = 0.35f;

    /// <summary>Distance between the front and rear axles.</summary>
    public float WheelBase { get; init; } = 2.6f;

    /// <summary>Distance between the left and right wheels of an axle.</summary>
    public float TrackWidth { get; init; } = 1.6f;

    /// <summary>Suspension travel from fully extended to fully compressed.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Spring rate per wheel, N/m.</summary>
    public float SpringRate { get; init; } = 35000f;

    /// <summary>Damper rate per wheel, N·s/m.</summary>
    public float DamperRate { get; init; } = 3500f;

    /// <summary>Anti-roll bar rate per axle, N per metre of left-right compression difference.</summary>
    public float AntiRollRate { get; init; } = 12000f;

    // ---- tyres ----
    /// <summary>Friction coefficient of the tyres: the most a wheel can push is this times its load.</summary>
    public float TyreGrip { get; init; } = 1.2f;

    /// <summary>Share of a wheel's sideways slip its tyre removes per step, 0 to 1.</summary>
    public float LateralStiffness { get; init; } = 0.75f;

    /// <summary>Rear grip while the handbrake is pulled, as a share of the normal grip.</summary>
    public float HandbrakeRearGrip { get; init; } = 0.45f;

    /// <summary>Grip on rough ground (a collider whose object is tagged <see cref="RoughGroundTag"/>), as a share of the normal grip.</summary>
    public float RoughGroundGrip { get; init; } = 0.45f;

    /// <summary>Drag of rough ground, per second: each wheel on it slows the car by this share of its speed per second, divided among the wheels.</summary>
    public float RoughGroundDrag { get; init; } = 0.6f;

    /// <summary>The tag of ground that is not road (grass, sand, snow): less grip, and it drags the car.</summary>
    public const string RoughGroundTag = "offroad";

    // ---- engine and brakes ----
    public DriveWheels Drive { get; init; } = DriveWheels.All;

    /// <summary>Total drive force at standstill, N.</summary>
    public float EngineForce { get; init; } = 11000f;

    /// <summary>m/s; the drive force fades to zero at this speed.</summary>
    public float TopSpeed { get; init; } = 28f;

    public float ReverseTopSpeed { get; init; } = 8f;

    /// <summary>Total brake force, N.</summary>
    public float BrakeForce { get; init; } = 16000f;

    /// <summary>Brake force of the handbrake on the rear wheels, N.</summary>
    public float HandbrakeForce { get; init; } = 7000f;

    /// <summary>Force against rolling while no pedal is pressed, N.</summary>
    public float RollingResistance { get; init; } = 250f;

    /// <summary>Downward force per (m/s)², pressing the car on the road at speed.</summary>
    public float Downforce { get; init; } = 1.5f;

    // ---- steering ----
    /// <summary>Largest front-wheel angle, degrees, at walking pace.</summary>
    public float MaxSteerAngle { get; init; } = 32f;

    /// <summary>Sideways acceleration full steering aims for at speed, m/s²; the steering angle shrinks with speed to match it.</summary>
    public float SteerLateralAcceleration { get; init; } = 11f;

    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerSpeed { get; init; } = 160f;

    // ---- boost ----
    /// <summary>Drive force multiplier while boosting.</summary>
    public float BoostForceFactor { get; init; } = 1.6f;

    /// <summary>Extra top speed while boosting, m/s.</summary>
    public float BoostExtraSpeed { get; init; } = 7f;

    /// <summary>Seconds of boost in a full tank.</summary>
    public float BoostDuration { get; init; } = 1.5f;

    /// <summary>Seconds for an empty tank to refill while not boosting.</summary>
    public float BoostRechargeTime { get; init; } = 6f;

    /// <summary>Layers the wheels stand on.</summary>
    public int GroundLayers { get; init; } = DriveDash.Engine.Physics.PhysicsWorld.AllLayers;

    public static CarTuning For(VehicleType type) => type switch
    {
        VehicleType.Sports => new CarTuning
        {
            Mass = 1100, Width = 1.85f, Length = 4.3f, Height = 1.2f, CenterOfMassHeight = 0.3f,
            WheelRadius = 0.33f, WheelBase = 2.65f, TrackWidth = 1.65f, SpringRate = 42000, DamperRate = 4000,
            EngineForce = 13000, TopSpeed = 31, TyreGrip = 1.3f,
        },
        VehicleType.Utility => new CarTuning
        {
            Mass = 1800, Width = 1.95f, Length = 4.6f, Height = 1.8f, CenterOfMassHeight = 0.5f,
            WheelRadius = 0.42f, WheelBase = 2.8f, TrackWidth = 1.7f, SuspensionTravel = 0.35f,
            SpringRate = 50000, DamperRate = 5200, AntiRollRate = 22000, EngineForce = 15000, TopSpeed = 26,
            BrakeForce = 22000, HandbrakeForce = 10000,
        },
        VehicleType.Bus => new CarTuning
        {
            Mass = 6000, Width = 2.5f, Length = 9f, Height = 3f, CenterOfMassHeight = 0.8f,
            WheelRadius = 0.5f, WheelBase = 6f, TrackWidth = 2.2f, SuspensionTravel = 0.3f,
            SpringRate = 180000, DamperRate = 18000, AntiRollRate = 120000, EngineForce = 42000, TopSpeed = 22,
            BrakeForce = 70000, HandbrakeForce = 30000, MaxSteerAngle = 38, SteerLateralAcceleration = 9,
            RollingResistance = 1200, Downforce = 4,
        },
        _ => new CarTuning(),
    };
}

public enum DriveWheels
{
    Front,
    Rear,
    All,
}

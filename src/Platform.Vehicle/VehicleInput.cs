namespace DriveDash.Platform.Vehicle;

/// <summary>
/// What a driver asks of a car for the next physics steps: the keyboard or gamepad, the on-screen
/// panel, or an autopilot fills it in. Throttle below zero brakes while rolling forwards and then
/// reverses; steer +1 is full right.
/// </summary>
public readonly record struct VehicleInput(float Throttle = 0, float Steer = 0, float Brake = 0, bool Handbrake = false, bool Boost = false)
{
    public static readonly VehicleInput None = default;

    /// <summary>Adds two drivers' inputs: axes sum and clamp, the brake takes the larger, the buttons either.</summary>
    public VehicleInput Combine(VehicleInput other) => new(
        Math.Clamp(Throttle + other.Throttle, -1, 1),
        Math.Clamp(Steer + other.Steer, -1, 1),
        Math.Clamp(Math.Max(Brake, other.Brake), 0, 1),
        Handbrake || other.Handbrake,
        Boost || other.Boost);

    /// <summary>The same input with every axis in its range.</summary>
    public VehicleInput Clamped() => new(Math.Clamp(Throttle, -1, 1), Math.Clamp(Steer, -1, 1), Math.Clamp(Brake, 0, 1), Handbrake, Boost);
}

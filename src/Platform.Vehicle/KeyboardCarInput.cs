using DriveDash.Engine.Core;
using DriveDash.Engine.Input;

namespace DriveDash.Platform.Vehicle;

/// <summary>
/// Drives <see cref="Car"/> from the keyboard and a gamepad, every frame: the "Vertical" axis
/// (up/down arrows, W/S, stick) is the throttle, "Horizontal" (left/right arrows, A/D, stick) the
/// steering, Space or the gamepad's west button the handbrake, Shift or the right shoulder the
/// boost, and the left shoulder brakes.
/// </summary>
public sealed class KeyboardCarInput : Component
{
    public CarController? Car { get; set; }

    /// <summary>Steering to the left turns right, and the other way round.</summary>
    public bool InvertSteering { get; set; }

    /// <summary>What was read this frame.</summary>
    public VehicleInput Last { get; private set; }

    protected override void OnStart() => Car ??= GetComponent<CarController>();

    protected override void OnFrame()
    {
        var input = Input;
        Last = new VehicleInput(
            Throttle: input.GetAxis("Vertical"),
            Steer: input.GetAxis("Horizontal") * (InvertSteering ? -1 : 1),
            Brake: input.IsHeld(GamepadButton.LeftShoulder) ? 1 : 0,
            Handbrake: input.IsHeld(Key.Space) || input.IsHeld(GamepadButton.West),
            Boost: input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift) || input.IsHeld(GamepadButton.RightShoulder));
        Car?.SetInput(this, Last);
    }

    protected override void OnEnd() => Car?.ClearInput(this);
}

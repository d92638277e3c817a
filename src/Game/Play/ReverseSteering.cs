using DriveDash.Engine.Core;
using DriveDash.Game.State;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play;

/// <summary>
/// The reverse-driving rule inside the vehicle's on-screen control panel, which asks it every
/// frame (the scene set-up hands the panel <see cref="Rule"/>): while
/// <see cref="GameConstants.isReverseOn"/> is set the second steering wheel is the one shown (in
/// steering-wheel mode) and the one read (in every mode).
/// </summary>
public sealed class ReverseSteering : ISteeringWheelRule
{
    /// <summary>The rule as the control panel takes it.</summary>
    public static readonly ReverseSteering Rule = new();

    private ReverseSteering() { }

    /// <summary>Steering-wheel mode: shows the wheel that steers and hides the other.</summary>
    public static void showWheels(SceneObject? firstWheel, SceneObject? secondWheel)
    {
        var reverse = GameConstants.isReverseOn;
        secondWheel?.SetActive(reverse);
        firstWheel?.SetActive(!reverse);
    }

    /// <summary>
    /// Every mode: the steering-wheel input, from the second wheel while reverse is on, else from
    /// the first. Null (no wheel input) when the panel has no first wheel; the first wheel's input
    /// when reverse is on but there is no second wheel.
    /// </summary>
    public static float? wheelInput(float? firstWheel, float? secondWheel)
    {
        if (firstWheel is null)
            return null;
        return GameConstants.isReverseOn && secondWheel is not null ? secondWheel : firstWheel;
    }

    void ISteeringWheelRule.ShowWheels(SceneObject? firstWheel, SceneObject? secondWheel) => showWheels(firstWheel, secondWheel);

    float? ISteeringWheelRule.WheelInput(float? firstWheel, float? secondWheel) => wheelInput(firstWheel, secondWheel);
}

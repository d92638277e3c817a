using DriveDash.Engine.Core;

namespace DriveDash.Platform.Vehicle;

/// <summary>
/// The game's say in the control panel's two steering wheels: which one is shown in steering-wheel
/// mode and which one's input steers, in every mode. The panel asks every frame.
/// </summary>
public interface ISteeringWheelRule
{
    /// <summary>Steering-wheel mode: shows the wheel that steers and hides the other.</summary>
    void ShowWheels(SceneObject? firstWheel, SceneObject? secondWheel);

    /// <summary>The steering-wheel input from the two wheels' inputs (null for a wheel the panel lacks); null for none.</summary>
    float? WheelInput(float? firstWheel, float? secondWheel);
}

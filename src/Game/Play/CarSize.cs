using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play;

/// <summary>A car's width, height and length, as its controller's tuning has them.</summary>
public static class CarSize
{
    /// <summary>The size of a car that says nothing of its own: width, height, length.</summary>
    public static readonly Vector3 Default = new(1.8f, 1.4f, 4.2f);

    public static Vector3 Of(SceneObject car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return car.GetComponent<CarController>()?.Tuning is { } tuning ? new Vector3(tuning.Width, tuning.Height, tuning.Length) : Default;
    }
}

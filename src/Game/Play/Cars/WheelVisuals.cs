using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play.Cars;

/// <summary>Puts each tyre of a car model where the car's controller has its wheel: suspension travel, steering and roll.</summary>
public sealed class WheelVisuals : Component
{
    private CarController? _car;

    /// <summary>Front left, front right, rear left, rear right, as the controller lists its wheels.</summary>
    public IReadOnlyList<SceneObject> Tyres { get; set; } = [];

    protected override void OnStart() => _car = GetComponent<CarController>();

    protected override void OnFrame()
    {
        if (_car is null)
            return;
        var wheels = _car.Wheels;
        for (var i = 0; i < wheels.Count && i < Tyres.Count; i++)
        {
            var tyre = Tyres[i].Transform;
            tyre.Position = wheels[i].WorldCenter;
            tyre.Rotation = wheels[i].WorldRotation;
        }
    }
}

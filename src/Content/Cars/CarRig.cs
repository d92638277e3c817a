using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Game.Play.Cars;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Cars;

/// <summary>
/// A drivable car for the gameplay scene: the catalogue's model on a body with the vehicle
/// package's controller (its handling from the body type, its size from the model), keyboard
/// driving, and wheels drawn where the controller says they are. Every object of the car carries
/// the tag "Player", so the track's triggers know it.
/// </summary>
public static class CarRig
{
    public const string PlayerTag = "Player";

    public static VehicleType TypeOf(CarBody body) => body switch
    {
        CarBody.Sports => VehicleType.Sports,
        CarBody.Utility => VehicleType.Utility,
        CarBody.Bus => VehicleType.Bus,
        _ => VehicleType.Sedan,
    };

    /// <summary>The handling of the body type, fitted to the model's size and wheels.</summary>
    public static CarTuning TuningFor(CarDesign car)
    {
        var shape = car.Shape;
        var preset = CarTuning.For(TypeOf(shape.Body));
        return preset with
        {
            Width = shape.Size.X,
            Length = shape.Size.Z,
            Height = shape.Size.Y,
            WheelRadius = shape.WheelRadius,
            WheelBase = shape.WheelBase,
            TrackWidth = shape.Track,
            EngineForce = preset.EngineForce * shape.EnginePower,
        };
    }

    public static CarController Build(Scene scene, CarDesign car, Transform? parent = null) =>
        BuildInto(scene, car, SceneKit.Empty(scene, $"Car {car.Number}", parent));

    /// <summary>
    /// A car's root now (inactive, tagged), and its model, body and driving the first time it is
    /// switched on, when <paramref name="built"/> gets its controller: a garage of many cars makes
    /// only the ones that are driven.
    /// </summary>
    public static SceneObject Prepare(Scene scene, CarDesign car, Transform? parent = null, Action<CarController>? built = null)
    {
        var root = SceneKit.Empty(scene, $"Car {car.Number}", parent);
        root.Tag = PlayerTag;
        root.SetActive(false);
        root.BuildWhenFirstActive(r =>
        {
            var controller = BuildInto(scene, car, r);
            built?.Invoke(controller);
        });
        return root;
    }

    private static CarController BuildInto(Scene scene, CarDesign car, SceneObject root)
    {
        var model = CarModel.BuildInto(scene, car, root);
        var controller = CarFactory.Build(root, TuningFor(car));
        root.AddComponent(new KeyboardCarInput { Car = controller });
        root.AddComponent(new EngineSound { Car = controller });
        var wheels = root.AddComponent<WheelVisuals>();
        wheels.Tyres = model.Tyres;
        foreach (var obj in root.SelfAndDescendants())
            obj.Tag = PlayerTag;
        return controller;
    }
}

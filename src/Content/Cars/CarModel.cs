using System.Collections.Concurrent;
using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Cars;

/// <summary>Where a wheel sits on a car model: front or back, left or right.</summary>
public enum WheelPosition
{
    FrontLeft,
    FrontRight,
    RearLeft,
    RearRight,
}

/// <summary>
/// A car model's objects: the root, the merged body, and for each wheel a pivot at the wheel's
/// centre with the tyre under it, which the car's wheel state turns and rolls.
/// </summary>
public sealed record CarModelParts(SceneObject Root, SceneObject Body, IReadOnlyList<SceneObject> WheelPivots, IReadOnlyList<SceneObject> Tyres)
{
    public SceneObject Pivot(WheelPosition wheel) => WheelPivots[(int)wheel];

    public SceneObject Tyre(WheelPosition wheel) => Tyres[(int)wheel];
}

/// <summary>
/// Builds the low-poly models of the garage's cars from the catalogue: the body's boxes merged
/// into one mesh coloured per part, and four wheels (tyre, rim and a spoke so that rolling shows).
/// Meshes are made once per car and shared. The model stands on the ground at its origin and
/// faces −Z.
/// </summary>
public static class CarModel
{
    private static readonly ConcurrentDictionary<int, Mesh> Bodies = new();
    private static readonly ConcurrentDictionary<float, Mesh> Wheels = new();
    private static readonly Lazy<Material> SharedMaterial = new(() => SceneKit.VertexColours("Car paint"));

    /// <summary>The material every car model is drawn with (the colours are in the meshes).</summary>
    public static Material Material => SharedMaterial.Value;

    public static Mesh BodyMesh(CarDesign car) => Bodies.GetOrAdd(car.Number, _ => BuildBody(car));

    public static Mesh WheelMesh(float radius) => Wheels.GetOrAdd(radius, BuildWheel);

    /// <summary>Where the wheel's centre sits in the car's space.</summary>
    public static Vector3 WheelCentre(CarShape shape, WheelPosition wheel)
    {
        var x = shape.Track / 2 * (wheel is WheelPosition.FrontLeft or WheelPosition.RearLeft ? -1 : 1);
        var z = shape.WheelBase / 2 * (wheel is WheelPosition.FrontLeft or WheelPosition.FrontRight ? -1 : 1);
        return new Vector3(x, shape.WheelRadius, z);
    }

    /// <summary>Builds the model's objects in <paramref name="scene"/>, under <paramref name="parent"/> when given.</summary>
    public static CarModelParts Build(Scene scene, CarDesign car, Transform? parent = null, string? name = null) =>
        BuildInto(scene, car, SceneKit.Empty(scene, name ?? $"Car {car.Number}", parent));

    /// <summary>Builds the model's body and wheels under <paramref name="root"/>, which becomes the model's root.</summary>
    public static CarModelParts BuildInto(Scene scene, CarDesign car, SceneObject root)
    {
        var body = SceneKit.Visual(scene, "Body", BodyMesh(car), Material, root.Transform);
        var pivots = new List<SceneObject>();
        var tyres = new List<SceneObject>();
        foreach (var wheel in Enum.GetValues<WheelPosition>())
        {
            var pivot = SceneKit.Empty(scene, $"Wheel {wheel}", root.Transform, WheelCentre(car.Shape, wheel));
            var tyre = SceneKit.Empty(scene, "Tyre", pivot.Transform);
            // Tyres on the left are turned half round so their rims face outwards too.
            var facing = wheel is WheelPosition.FrontLeft or WheelPosition.RearLeft
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)
                : Quaternion.Identity;
            SceneKit.Visual(scene, "Tyre mesh", WheelMesh(car.Shape.WheelRadius), Material, tyre.Transform, rotation: facing);
            tyres.Add(tyre);
            pivots.Add(pivot);
        }
        return new CarModelParts(root, body, pivots, tyres);
    }

    private static Mesh BuildBody(CarDesign car)
    {
        var builder = new MeshBuilder();
        foreach (var part in car.Shape.Parts)
            builder.Add(MeshBuilder.Box(part.Size), Matrix4x4.CreateTranslation(part.Centre), CarCatalog.ColourOf(part.Role, car.Paint));
        // A darker underside between the wheels, so the car does not look hollow from low angles.
        var size = car.Shape.Size;
        builder.Add(MeshBuilder.Box(new Vector3(size.X * 0.9f, 0.12f, size.Z * 0.8f)), Matrix4x4.CreateTranslation(0, car.Shape.WheelRadius * 0.9f, 0), Color.FromHex("#15151A"));
        return builder.Build($"{car.Name} body");
    }

    /// <summary>A tyre along the X axis (its axle), with a rim and a spoke on its outer (+X) face.</summary>
    private static Mesh BuildWheel(float radius)
    {
        var width = radius * 0.7f;
        var toAxle = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        var builder = new MeshBuilder();
        builder.Add(MeshBuilder.Cylinder(radius, width, 18), toAxle, Color.FromHex("#1C1C1F"));
        builder.Add(MeshBuilder.Cylinder(radius * 0.62f, 0.02f, 18), toAxle * Matrix4x4.CreateTranslation(width / 2, 0, 0), Color.FromHex("#C9CED6"));
        builder.Add(MeshBuilder.Box(new Vector3(0.03f, radius * 1.1f, radius * 0.18f)), Matrix4x4.CreateTranslation((width / 2) + 0.015f, 0, 0), Color.FromHex("#5D636B"));
        builder.Add(MeshBuilder.Box(new Vector3(0.03f, radius * 0.18f, radius * 1.1f)), Matrix4x4.CreateTranslation((width / 2) + 0.015f, 0, 0), Color.FromHex("#5D636B"));
        return builder.Build($"Wheel {radius:0.00}");
    }
}

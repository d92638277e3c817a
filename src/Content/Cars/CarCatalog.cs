/*
 * Describes cars as data: each shape is a list of boxes with roles, plus the dimensions and power
 * that driving uses. Static initialisation fills the paints and the four shapes, then Build pairs
 * them into the list behind All. CarModel merges a design's boxes into a mesh, asking ColourOf for
 * each box's colour, while CarRig feeds the size, wheel and power figures into the handling.
 * Static fields initialise in written order, so All has to stay below Paints and the shapes; above
 * them, Build would read nulls.
 */
using System.Numerics;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Cars;

/// <summary>
/// The member's name, lowercased, ends the car's display name, so renaming one renames cars.
/// CarRig.TypeOf gives a body without its own case the sedan's handling.
/// </summary>
public enum CarBody
{
    Sedan,
    Sports,
    Utility,
    Bus,
}

/// <summary>What a block of a car's model is, which decides its colour.</summary>
public enum CarPartRole
{
    Body,
    Cabin,
    Glass,
    Trim,
    HeadLight,
    TailLight,
}

/// <summary>One box of a low-poly car model, in the car's own space (forward −Z, metres).</summary>
public readonly record struct CarPart(CarPartRole Role, Vector3 Centre, Vector3 Size);

/// <summary>A body type's shape and handling.</summary>
public sealed record CarShape(
    CarBody Body,
    Vector3 Size,
    float Mass,
    float WheelRadius,
    float WheelBase,
    float Track,
    float EnginePower,
    IReadOnlyList<CarPart> Parts);

/// <summary>One of the garage's cars: a body type in a colour, with its garage price.</summary>
public sealed record CarDesign(int Number, string Name, CarShape Shape, Color Paint);

/// <summary>
/// The 24 cars of the garage: four body types, each in six colours. Car N (1-based) is
/// garage position N − 1.
/// </summary>
public static class CarCatalog
{
    public const int Count = 24;

    /// <summary>
    /// Build picks from here by index, so reordering the entries changes both the name and the
    /// colour of existing cars.
    /// </summary>
    private static readonly (string Name, string Hex)[] Paints =
    [
        ("Red", "#D62828"), ("Blue", "#1D4ED8"), ("Yellow", "#F2C14E"),
        ("Green", "#2A9D8F"), ("White", "#EDEDED"), ("Purple", "#7B2CBF"),
        ("Orange", "#F77F00"), ("Black", "#2B2D42"), ("Teal", "#00A6A6"),
        ("Pink", "#F15BB5"), ("Silver", "#A8AEB8"), ("Lime", "#8AC926"),
    ];

    /// <summary>
    /// Lights and glass straddle the face they sit on, so they show instead of sharing its plane:
    /// the body's front is at z = −2.1 and the headlights span −2.13 to −2.09.
    /// </summary>
    public static readonly CarShape Sedan = new(
        CarBody.Sedan, new Vector3(1.8f, 1.4f, 4.2f), 1200, 0.36f, 2.6f, 1.55f, 1.0f,
        [
            new(CarPartRole.Body, new(0, 0.55f, 0), new(1.8f, 0.55f, 4.2f)),
            new(CarPartRole.Cabin, new(0, 1.05f, 0.2f), new(1.6f, 0.5f, 2.1f)),
            new(CarPartRole.Glass, new(0, 1.05f, -0.86f), new(1.5f, 0.42f, 0.06f)),
            new(CarPartRole.Glass, new(0, 1.05f, 1.26f), new(1.5f, 0.42f, 0.06f)),
            new(CarPartRole.HeadLight, new(0.6f, 0.6f, -2.11f), new(0.35f, 0.15f, 0.04f)),
            new(CarPartRole.HeadLight, new(-0.6f, 0.6f, -2.11f), new(0.35f, 0.15f, 0.04f)),
            new(CarPartRole.TailLight, new(0.65f, 0.65f, 2.11f), new(0.3f, 0.15f, 0.04f)),
            new(CarPartRole.TailLight, new(-0.65f, 0.65f, 2.11f), new(0.3f, 0.15f, 0.04f)),
            new(CarPartRole.Trim, new(0, 0.32f, -2.12f), new(1.7f, 0.14f, 0.06f)),
        ]);

    /// <summary>
    /// The three trim boxes at the back form a wing: its posts start inside the body (top at 0.705)
    /// and end inside the blade, leaving no gap.
    /// </summary>
    public static readonly CarShape Sports = new(
        CarBody.Sports, new Vector3(1.9f, 1.15f, 4.3f), 1050, 0.36f, 2.55f, 1.6f, 1.25f,
        [
            new(CarPartRole.Body, new(0, 0.48f, 0), new(1.9f, 0.45f, 4.3f)),
            new(CarPartRole.Cabin, new(0, 0.88f, 0.35f), new(1.5f, 0.38f, 1.7f)),
            new(CarPartRole.Glass, new(0, 0.88f, -0.51f), new(1.4f, 0.32f, 0.06f)),
            new(CarPartRole.Trim, new(0, 0.95f, 2.0f), new(1.8f, 0.08f, 0.35f)),
            new(CarPartRole.Trim, new(0.8f, 0.8f, 2.0f), new(0.08f, 0.3f, 0.2f)),
            new(CarPartRole.Trim, new(-0.8f, 0.8f, 2.0f), new(0.08f, 0.3f, 0.2f)),
            new(CarPartRole.HeadLight, new(0.65f, 0.52f, -2.16f), new(0.4f, 0.1f, 0.04f)),
            new(CarPartRole.HeadLight, new(-0.65f, 0.52f, -2.16f), new(0.4f, 0.1f, 0.04f)),
            new(CarPartRole.TailLight, new(0, 0.58f, 2.16f), new(1.5f, 0.1f, 0.04f)),
        ]);

    /// <summary>
    /// Size is written by hand, not measured from the parts: the cabin's top is at 1.775 but the
    /// height is 1.9. Moving a part therefore leaves the handling's dimensions as they were.
    /// </summary>
    public static readonly CarShape Utility = new(
        CarBody.Utility, new Vector3(2.0f, 1.9f, 4.6f), 1700, 0.44f, 2.8f, 1.7f, 1.1f,
        [
            new(CarPartRole.Body, new(0, 0.75f, 0), new(2.0f, 0.75f, 4.6f)),
            new(CarPartRole.Cabin, new(0, 1.45f, -0.3f), new(1.85f, 0.65f, 2.2f)),
            new(CarPartRole.Glass, new(0, 1.45f, -1.41f), new(1.7f, 0.5f, 0.06f)),
            new(CarPartRole.Trim, new(0, 0.85f, 1.5f), new(1.9f, 0.12f, 1.4f)),
            new(CarPartRole.Trim, new(0, 0.42f, -2.33f), new(2.0f, 0.25f, 0.1f)),
            new(CarPartRole.HeadLight, new(0.7f, 0.9f, -2.31f), new(0.35f, 0.2f, 0.04f)),
            new(CarPartRole.HeadLight, new(-0.7f, 0.9f, -2.31f), new(0.35f, 0.2f, 0.04f)),
            new(CarPartRole.TailLight, new(0.8f, 0.95f, 2.31f), new(0.25f, 0.3f, 0.04f)),
            new(CarPartRole.TailLight, new(-0.8f, 0.95f, 2.31f), new(0.25f, 0.3f, 0.04f)),
        ]);

    /// <summary>
    /// One tall body box replaces body and cabin, so the whole bus takes the plain paint. The low
    /// trim is 0.04 larger than the body in width and length, which makes a band standing out 0.02
    /// all round.
    /// </summary>
    public static readonly CarShape Bus = new(
        CarBody.Bus, new Vector3(2.3f, 2.6f, 7.5f), 3200, 0.5f, 4.6f, 1.9f, 1.0f,
        [
            new(CarPartRole.Body, new(0, 1.35f, 0), new(2.3f, 2.1f, 7.5f)),
            new(CarPartRole.Glass, new(1.16f, 1.85f, 0.2f), new(0.04f, 0.7f, 6.2f)),
            new(CarPartRole.Glass, new(-1.16f, 1.85f, 0.2f), new(0.04f, 0.7f, 6.2f)),
            new(CarPartRole.Glass, new(0, 1.75f, -3.76f), new(2.0f, 0.9f, 0.04f)),
            new(CarPartRole.Trim, new(0, 0.75f, 0), new(2.34f, 0.12f, 7.54f)),
            new(CarPartRole.Trim, new(0, 2.45f, 0.5f), new(1.6f, 0.1f, 3.0f)),
            new(CarPartRole.HeadLight, new(0.8f, 0.7f, -3.76f), new(0.35f, 0.2f, 0.04f)),
            new(CarPartRole.HeadLight, new(-0.8f, 0.7f, -3.76f), new(0.35f, 0.2f, 0.04f)),
            new(CarPartRole.TailLight, new(0.9f, 0.8f, 3.76f), new(0.25f, 0.35f, 0.04f)),
            new(CarPartRole.TailLight, new(-0.9f, 0.8f, 3.76f), new(0.25f, 0.35f, 0.04f)),
        ]);

    /// <summary>Cars 1 to 24. Car 1 is a red sedan; the body types take turns so every price band has each.</summary>
    public static IReadOnlyList<CarDesign> All { get; } = Build();

    private static List<CarDesign> Build()
    {
        CarShape[] shapes = [Sedan, Sports, Utility, Bus];
        var cars = new List<CarDesign>();
        for (var i = 0; i < Count; i++)
        {
            var shape = shapes[i % shapes.Length];
            // The extra i / 4 shifts the paint by one each round, so a shape moves five paints at
            // a time: sedans get 0, 5, 10, 3, 8, 1. Without it the step would be four, and cars 13
            // to 24 would repeat 1 to 12.
            var (paintName, hex) = Paints[(i + (i / shapes.Length)) % Paints.Length];
            // The number must be unique, because CarModel caches body meshes by it.
            cars.Add(new CarDesign(i + 1, $"{paintName} {shape.Body.ToString().ToLowerInvariant()}", shape, Color.FromHex(hex)));
        }
        return cars;
    }

    /// <summary>
    /// Only body and cabin follow the paint; the cabin goes 15% of the way to white, so a channel
    /// of 0.5 becomes 0.575. A role without a case gets the plain paint.
    /// </summary>
    public static Color ColourOf(CarPartRole role, Color paint) => role switch
    {
        CarPartRole.Body => paint,
        CarPartRole.Cabin => Color.Lerp(paint, Color.White, 0.15f),
        CarPartRole.Glass => Color.FromHex("#22313F"),
        CarPartRole.Trim => Color.FromHex("#1E1E24"),
        CarPartRole.HeadLight => Color.FromHex("#FFF6C8"),
        CarPartRole.TailLight => Color.FromHex("#E63946"),
        _ => paint,
    };
}

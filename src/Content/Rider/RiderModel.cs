using System.Collections.Concurrent;
using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Rider;

/// <summary>One of the rider's costumes: its colours and the shape of its own that it wears.</summary>
public sealed record RiderCostume(int Number, string Name, Color Suit, Color Helmet, Color Trim, Color Accent, RiderShape Shape);

/// <summary>The shape a costume adds to the figure.</summary>
public enum RiderShape
{
    /// <summary>A long cape and a scarf blowing back.</summary>
    Cape,

    /// <summary>Ice spikes on the shoulders and the helmet.</summary>
    IceSpikes,

    /// <summary>Flames rising from the helmet and the back.</summary>
    Flames,

    /// <summary>Lightning stripes down the chest and legs and a fin on the helmet.</summary>
    BoltStripes,

    /// <summary>Curved horns on the helmet and blades on the forearms.</summary>
    Horns,
}

/// <summary>
/// The rider: a low-poly figure built in code (helmet with a visor, body, arms, legs), about
/// 1.8 units tall, standing at its origin and facing +Z. Its body mesh has four material slots
/// (0 suit, 1 helmet, 2 gloves and boots, 3 visor) so that a costume can be put on by changing
/// the suit's slot; each costume also has an accessory mesh of its own (cape, spikes, flames,
/// stripes or horns) drawn in vertex colours.
/// </summary>
public static class RiderModel
{
    public const int SuitSlot = 0;
    public const int HelmetSlot = 1;
    public const int TrimSlot = 2;
    public const int VisorSlot = 3;

    /// <summary>The five costumes, in costume order (names as the costume panel shows them).</summary>
    public static readonly IReadOnlyList<RiderCostume> Costumes =
    [
        new(1, "Wind Master", Color.FromHex("#2EC4B6"), Color.FromHex("#F1FAEE"), Color.FromHex("#1D3557"), Color.FromHex("#CBF3F0"), RiderShape.Cape),
        new(2, "Frost Man", Color.FromHex("#A8DADC"), Color.FromHex("#E0FBFC"), Color.FromHex("#457B9D"), Color.FromHex("#F0FCFF"), RiderShape.IceSpikes),
        new(3, "Flame Suit", Color.FromHex("#D62828"), Color.FromHex("#F77F00"), Color.FromHex("#2B2D42"), Color.FromHex("#FCBF49"), RiderShape.Flames),
        new(4, "Black Bolt", Color.FromHex("#1B1B1E"), Color.FromHex("#2D2D34"), Color.FromHex("#3A3A44"), Color.FromHex("#FFD60A"), RiderShape.BoltStripes),
        new(5, "Yellow Ripper", Color.FromHex("#FFC300"), Color.FromHex("#1B1B1E"), Color.FromHex("#6A040F"), Color.FromHex("#F8F9FA"), RiderShape.Horns),
    ];

    private static readonly Lazy<Mesh> Figure = new(BuildFigure);
    private static readonly ConcurrentDictionary<RiderShape, Mesh> Accessories = new();
    private static readonly ConcurrentDictionary<(int, int), Material> Materials = new();
    private static readonly Lazy<Material> AccessoryMaterial = new(() => SceneKit.VertexColours("Rider accessory"));

    /// <summary>The shared body mesh (four sub-meshes, see the slots).</summary>
    public static Mesh FigureMesh => Figure.Value;

    public static Mesh AccessoryMesh(RiderShape shape) => Accessories.GetOrAdd(shape, BuildAccessory);

    public static RiderCostume Costume(int number) => Costumes[Math.Clamp(number, 1, Costumes.Count) - 1];

    /// <summary>The costume's material for <paramref name="slot"/> (shared; one per costume and slot).</summary>
    public static Material Material(RiderCostume costume, int slot) => Materials.GetOrAdd((costume.Number, slot), key => SceneKit.Lit(
        key.Item2 switch
        {
            SuitSlot => costume.Suit,
            HelmetSlot => costume.Helmet,
            TrimSlot => costume.Trim,
            _ => Color.FromHex("#10151C"),
        },
        $"{costume.Name} {(key.Item2 switch { SuitSlot => "suit", HelmetSlot => "helmet", TrimSlot => "trim", _ => "visor" })}"));

    /// <summary>The costume's four slot materials, in slot order.</summary>
    public static Material[] SlotMaterials(RiderCostume costume) => [.. Enumerable.Range(0, 4).Select(s => Material(costume, s))];

    /// <summary>
    /// A rider in <paramref name="costume"/> under <paramref name="parent"/>: an object with the
    /// body (its renderer is on the returned object) and, unless <paramref name="withAccessory"/>
    /// is false, a child "Accessory" with the costume's own shape.
    /// </summary>
    public static SceneObject Build(Scene scene, RiderCostume costume, Transform? parent = null, string? name = null, bool withAccessory = true)
    {
        var rider = SceneKit.Empty(scene, name ?? $"Rider {costume.Name}", parent);
        rider.AddComponent(new MeshFilter { Mesh = FigureMesh });
        var renderer = rider.AddComponent<MeshRenderer>();
        renderer.Materials = SlotMaterials(costume);
        if (withAccessory)
            AddAccessory(scene, costume, rider.Transform);
        return rider;
    }

    /// <summary>The costume's own shape as a child of <paramref name="parent"/>.</summary>
    public static SceneObject AddAccessory(Scene scene, RiderCostume costume, Transform parent, string name = "Accessory") =>
        SceneKit.Visual(scene, name, AccessoryMesh(costume.Shape), AccessoryMaterial.Value, parent);

    private static Mesh BuildFigure()
    {
        var b = new MeshBuilder();
        var box = MeshBuilder.Box(Vector3.One);
        var limb = MeshBuilder.Cylinder(0.5f, 1, 10);
        var ball = MeshBuilder.Sphere(0.5f, 16, 10);
        void Part(Mesh mesh, Vector3 at, Vector3 size, int slot, float tiltX = 0, float tiltZ = 0) =>
            b.Add(mesh, at, Quaternion.CreateFromYawPitchRoll(0, tiltX, tiltZ), size, null, slot);

        // Suit: torso, hips, arms, legs.
        Part(box, new Vector3(0, 1.22f, 0), new Vector3(0.5f, 0.56f, 0.28f), SuitSlot);
        Part(box, new Vector3(0, 0.9f, 0), new Vector3(0.44f, 0.18f, 0.26f), SuitSlot);
        foreach (var side in new[] { -1f, 1f })
        {
            Part(ball, new Vector3(side * 0.3f, 1.44f, 0), new Vector3(0.2f), SuitSlot);
            Part(limb, new Vector3(side * 0.35f, 1.16f, 0.02f), new Vector3(0.15f, 0.56f, 0.15f), SuitSlot, 0, side * 0.1f);
            Part(limb, new Vector3(side * 0.12f, 0.5f, 0), new Vector3(0.2f, 0.78f, 0.2f), SuitSlot);
            // Gloves and boots.
            Part(ball, new Vector3(side * 0.39f, 0.86f, 0.03f), new Vector3(0.15f), TrimSlot);
            Part(box, new Vector3(side * 0.12f, 0.1f, 0.05f), new Vector3(0.2f, 0.2f, 0.32f), TrimSlot);
        }
        // Belt, neck and helmet with its visor.
        Part(box, new Vector3(0, 0.99f, 0), new Vector3(0.51f, 0.07f, 0.29f), TrimSlot);
        Part(limb, new Vector3(0, 1.54f, 0), new Vector3(0.16f, 0.1f, 0.16f), SuitSlot);
        Part(ball, new Vector3(0, 1.72f, 0), new Vector3(0.38f, 0.38f, 0.4f), HelmetSlot);
        Part(box, new Vector3(0, 1.73f, 0.16f), new Vector3(0.28f, 0.11f, 0.1f), VisorSlot);
        return b.Build("Rider");
    }

    private static Mesh BuildAccessory(RiderShape shape)
    {
        var b = new MeshBuilder();
        var box = MeshBuilder.Box(Vector3.One);
        var cone = MeshBuilder.Cylinder(0.5f, 1, 8, topRadius: 0);
        var costume = Costumes.First(c => c.Shape == shape);
        var accent = costume.Accent;
        void Part(Mesh mesh, Vector3 at, Vector3 size, Color colour, float pitch = 0, float roll = 0, float yaw = 0) =>
            b.Add(mesh, at, Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), size, colour);

        switch (shape)
        {
            case RiderShape.Cape:
                // A cape from the shoulders down the back, flaring out, and a scarf tail blowing sideways.
                Part(box, new Vector3(0, 1.0f, -0.22f), new Vector3(0.56f, 0.84f, 0.03f), accent, -0.18f);
                Part(box, new Vector3(0, 0.6f, -0.32f), new Vector3(0.66f, 0.3f, 0.03f), accent, -0.32f);
                Part(box, new Vector3(0, 1.45f, 0), new Vector3(0.3f, 0.06f, 0.3f), costume.Trim);
                Part(box, new Vector3(0.2f, 1.4f, -0.2f), new Vector3(0.08f, 0.04f, 0.36f), costume.Trim, 0.3f, 0, 0.7f);
                break;
            case RiderShape.IceSpikes:
                foreach (var side in new[] { -1f, 1f })
                {
                    Part(cone, new Vector3(side * 0.3f, 1.5f, 0), new Vector3(0.1f, 0.26f, 0.1f), accent, 0, -side * 0.5f);
                    Part(cone, new Vector3(side * 0.24f, 1.5f, -0.06f), new Vector3(0.07f, 0.18f, 0.07f), accent, -0.3f, -side * 0.3f);
                }
                for (var i = 0; i < 5; i++)
                    Part(cone, new Vector3(0, 1.8f - (i * 0.035f), 0.06f - (i * 0.07f)), new Vector3(0.06f, 0.2f - (i * 0.02f), 0.06f), accent, -0.5f * i / 4);
                break;
            case RiderShape.Flames:
                var flameColours = new[] { Color.FromHex("#FCBF49"), Color.FromHex("#F77F00"), Color.FromHex("#FFE066") };
                for (var i = 0; i < 5; i++)
                {
                    var x = (i - 2) * 0.07f;
                    Part(cone, new Vector3(x, 1.84f, -0.04f - (MathF.Abs(i - 2) * 0.02f)), new Vector3(0.09f, 0.22f + ((2 - MathF.Abs(i - 2)) * 0.06f), 0.09f), flameColours[i % 3], -0.45f);
                }
                for (var i = 0; i < 3; i++)
                    Part(cone, new Vector3((i - 1) * 0.12f, 1.2f, -0.17f), new Vector3(0.12f, 0.4f, 0.06f), flameColours[(i + 1) % 3], -0.2f);
                break;
            case RiderShape.BoltStripes:
                // A zigzag bolt down the chest, stripes down the legs and a fin over the helmet.
                Part(box, new Vector3(0.04f, 1.3f, 0.135f), new Vector3(0.07f, 0.2f, 0.01f), accent, 0, 0.5f);
                Part(box, new Vector3(-0.02f, 1.15f, 0.135f), new Vector3(0.16f, 0.05f, 0.01f), accent, 0, 0.2f);
                Part(box, new Vector3(0.02f, 1.01f, 0.135f), new Vector3(0.07f, 0.2f, 0.01f), accent, 0, 0.5f);
                foreach (var side in new[] { -1f, 1f })
                    Part(box, new Vector3(side * 0.2f, 0.52f, 0), new Vector3(0.02f, 0.6f, 0.1f), accent);
                Part(box, new Vector3(0, 1.82f, -0.04f), new Vector3(0.04f, 0.08f, 0.34f), accent);
                break;
            case RiderShape.Horns:
                foreach (var side in new[] { -1f, 1f })
                {
                    Part(cone, new Vector3(side * 0.17f, 1.8f, 0), new Vector3(0.08f, 0.2f, 0.08f), accent, 0, -side * 0.6f);
                    Part(cone, new Vector3(side * 0.24f, 1.92f, 0), new Vector3(0.05f, 0.14f, 0.05f), accent, 0, side * 0.2f);
                    // Blades along the forearms.
                    Part(cone, new Vector3(side * 0.42f, 1.0f, -0.04f), new Vector3(0.05f, 0.3f, 0.05f), Color.FromHex("#ADB5BD"), 0, -side * 0.35f);
                }
                Part(box, new Vector3(0, 1.1f, 0.135f), new Vector3(0.3f, 0.04f, 0.01f), costume.Trim);
                break;
        }
        return b.Build($"Rider {shape}");
    }
}

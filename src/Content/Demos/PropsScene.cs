/*
 * Builds a scene of moving and kickable props in one pass through SetUp. It sets sky, sun, camera
 * and ground, then calls four private builders that each add one group of props, and ends with the
 * click handler and the interface. Nothing here runs per frame: movement comes from the components
 * the builders attach and from the rigid bodies in the heap. The builders hand nothing to each
 * other and share only the scene and the convention that the floor is at y = 0.
 */
using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Content.Levels;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Behaviours;

namespace DriveDash.Content.Demos;

/// <summary>
/// The animated props ("Props"): gems that pulse in size on their pedestals, wheels spinning about
/// the world X axis, a stream of lava whose texture flows, and a heap of crates, barrels and balls
/// of different masses that a click or tap recolours and kicks along the ray.
/// </summary>
public static class PropsScene
{
    public const string Name = "Props";

    public static void SetUp(Scene scene)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#2E4057"), Color.FromHex("#F6D8AE"), Color.FromHex("#4B3F72"), "Props sky");
        settings.AmbientIntensity = 0.55f;
        SceneKit.Sun(scene, new Vector3(-0.45f, -1f, -0.5f), Color.FromHex("#FFF4E0"), 0.9f);
        // The camera stands at z = 19 and looks towards negative Z, so the lava at z = 5.5 lies in
        // front of the heap and the wheels at z = -12 behind it.
        SceneKit.MainCamera(scene, new Vector3(0, 9, 19), new Vector3(0, 1.5f, 0), 55f);

        // One unit thick and centred at -0.5, so its top is y = 0; the heights in the builders are
        // measured from there.
        var ground = SceneKit.Box(scene, "Ground", new Vector3(120, 1, 120), SceneKit.Lit("#8D99AE", "Stone"), position: new Vector3(0, -0.5f, 0));
        // The collider exists because Box adds one unless told collide: false.
        ground.GetComponent<BoxCollider>()!.Friction = 0.8f;

        BuildPulsingGems(scene);
        BuildWheels(scene);
        BuildLavaStream(scene);
        BuildHeap(scene);

        var hit = SceneKit.Lit("#FF3CAC", "Hit");
        scene.Create("Touch to shoot").AddComponent<TouchToShoot>().hitMaterial = hit;

        var canvas = UiBuilder.AddCanvas(scene, "Props canvas");
        var chip = UiBuilder.AddPanel(canvas.SceneObject, "Title chip", UiKit.PanelColour, 24);
        chip.GetComponent<RectTransform>()!.Place(UiAnchor.TopLeft, new Vector2(32, 32), new Vector2(840, 170));
        UiKit.Label(chip, "Title", "Props", 72, UiAnchor.TopLeft, new Vector2(32, 14), new Vector2(600, 90), UiKit.Gold, TextAlign.Left);
        // Label positions are relative to the chip: 32 + 800 stays within its width of 840, and
        // 104 + 48 within its height of 170.
        UiKit.Label(chip, "Hint", "Click or tap a crate, barrel or ball to kick it.", 30, UiAnchor.TopLeft, new Vector2(32, 104), new Vector2(800, 48), Color.White, TextAlign.Left);
        DemoKit.AddReturnToHub(scene);
    }

    private static void BuildPulsingGems(Scene scene)
    {
        var pedestal = SceneKit.Lit("#EDF2F4", "Pedestal");
        (Vector3 At, string Colour, float Start, float Speed)[] gems =
        [
            (new(-14, 0, 2), "#06D6A0", 3, 1.2f),
            (new(-11, 0, -1), "#FFD166", 2, 0.8f),
            (new(11, 0, -1), "#118AB2", 1, 1.0f),
            (new(14, 0, 2), "#EF476F", 3, 2.0f),
        ];
        foreach (var (at, colour, start, speed) in gems)
        {
            // The pedestal's top is at 1.4, which leaves the gem's centre at 2.6 floating 1.2
            // above it.
            SceneKit.Box(scene, "Pedestal", new Vector3(1.2f, 1.4f, 1.2f), pedestal, position: at + new Vector3(0, 0.7f, 0));
            var gem = SceneKit.Visual(scene, "Pulsing gem", MeshBuilder.Sphere(0.5f, 20, 12), SceneKit.Lit(colour, "Gem"), position: at + new Vector3(0, 2.6f, 0));
            gem.Transform.LocalScale = new Vector3(0.5f);
            // No two gems have the same pair of start and speed, so they don't all pulse alike.
            gem.AddComponent(new ScalingObject { startSize = start, speed = speed });
        }
    }

    private static void BuildWheels(Scene scene)
    {
        var rim = SceneKit.Lit("#F4A261", "Wheel");
        var spoke = SceneKit.Lit("#264653", "Spoke");
        (Vector3 At, int Speed)[] wheels = [(new(-12, 3.2f, -12), 90), (new(12, 3.2f, -12), 180)];
        foreach (var (at, speed) in wheels)
        {
            // The post reaches from the floor to hub height. Its 0.6 offset leaves 0.15 between
            // its face and the spokes, which reach 0.25 from the wheel's centre.
            SceneKit.Box(scene, "Post", new Vector3(0.4f, at.Y, 0.4f), spoke, position: new Vector3(at.X - 0.6f, at.Y / 2, at.Z));
            // Its axle lies along world X, the axis it spins about.
            var wheel = SceneKit.Empty(scene, "Spinning wheel", position: at);
            // The quarter turn about Z lays the cylinder's axis along X. It is applied to the
            // child, so the wheel object that spins keeps its own X axis on world X.
            SceneKit.Visual(scene, "Rim", MeshBuilder.Cylinder(2.2f, 0.4f, 32), rim, wheel.Transform, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            // Each bar runs through the hub, so three at 0, 60 and 120 degrees look like six
            // spokes. Half of 4.6 is 2.3, so the tips show 0.1 beyond the rim's radius of 2.2.
            for (var i = 0; i < 3; i++)
                SceneKit.Visual(scene, "Spoke", MeshBuilder.Box(new Vector3(0.5f, 4.6f, 0.3f)), spoke, wheel.Transform, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.PI / 3));
            wheel.AddComponent(new RotateObject { RotationSpeed = speed });
        }

        // A striped drum lying along X, rolling backwards in front of the camera.
        var drum = SceneKit.Empty(scene, "Spinning drum", position: new Vector3(0, 4.4f, -14));
        SceneKit.Visual(scene, "Drum", MeshBuilder.Cylinder(1.2f, 7f, 32), SceneKit.Lit("#E76F51", "Drum"), drum.Transform, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        for (var i = 0; i < 4; i++)
        {
            // Quarter turns put the slats at the top, one side, the bottom and the other side; a
            // slat centred at 1.15 and 0.3 thick stands 0.1 proud of the drum's 1.2 radius.
            var angle = i * MathF.PI / 2;
            SceneKit.Visual(scene, "Slat", MeshBuilder.Box(new Vector3(7.1f, 0.3f, 0.5f)), spoke, drum.Transform, new Vector3(0, MathF.Cos(angle) * 1.15f, MathF.Sin(angle) * 1.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle));
        }
        // The posts' inner faces are at 3.6 from the middle and the slats end at 3.55, so the drum
        // turns clear of them.
        SceneKit.Box(scene, "Drum post", new Vector3(0.4f, 4.4f, 0.4f), spoke, position: new Vector3(-3.8f, 2.2f, -14));
        SceneKit.Box(scene, "Drum post", new Vector3(0.4f, 4.4f, 0.4f), spoke, position: new Vector3(3.8f, 2.2f, -14));
        drum.AddComponent(new RotateObject { RotationSpeed = -60 });
    }

    private static void BuildLavaStream(Scene scene)
    {
        var lava = SceneKit.Unlit(Color.White, "Flowing lava");
        lava.MainTexture = LevelTextures.Molten;
        lava.MainTextureScale = new Vector2(6, 1);
        // The bed's top is at 0.2 and the lava plane at 0.22, a gap that keeps the two surfaces
        // from flickering. Without a collider the bed doesn't stop kicked items.
        SceneKit.Box(scene, "Stream bed", new Vector3(44, 0.3f, 4.4f), SceneKit.Lit("#3D3B3C", "Basalt"), position: new Vector3(0, 0.05f, 5.5f), collide: false);
        var stream = SceneKit.Visual(scene, "Lava stream", MeshBuilder.Plane(42, 3.6f), lava, position: new Vector3(0, 0.22f, 5.5f));
        stream.AddComponent(new MoveShaderOffset { scrollSpeed = 0.25f });
    }

    private static void BuildHeap(Scene scene)
    {
        var heap = scene.Create("Heap");
        var crate = SceneKit.Lit("#C08552", "Crate");
        var barrel = SceneKit.Lit("#2A9D8F", "Barrel");
        var ball = SceneKit.Lit("#E9C46A", "Ball");
        var heavy = SceneKit.Lit("#6D597A", "Heavy crate");
        // Meshes and materials are shared between items, but each call needs a new collider, as it
        // becomes a component of that one object. The yaw comes from X, so the heap looks uneven
        // yet is the same on each run: X = 1.1 gives 0.77 radians, about 44 degrees.
        SceneObject Item(string name, Vector3 at, Mesh mesh, Material material, Collider collider, float mass)
        {
            var obj = SceneKit.Empty(scene, name, heap.Transform, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.X * 0.7f));
            SceneKit.AddVisual(obj, mesh, material);
            obj.AddComponent(collider);
            // A kick sends it off at 50 m/s: continuous collision keeps it from passing through the pen.
            obj.AddComponent(new RigidBody { Mass = mass, ContinuousCollision = true });
            return obj;
        }

        // A low pen round the heap keeps what is kicked in view.
        var pen = SceneKit.Lit("#5C677D", "Pen");
        // The walls have no rigid body, so they stay put when hit. The side facing the camera is
        // left open.
        SceneKit.Box(scene, "Pen back", new Vector3(18, 3.5f, 1.5f), pen, heap.Transform, new Vector3(0, 1.75f, -3.6f));
        SceneKit.Box(scene, "Pen left", new Vector3(1.5f, 2f, 8), pen, heap.Transform, new Vector3(-8.2f, 1f, 0.4f));
        SceneKit.Box(scene, "Pen right", new Vector3(1.5f, 2f, 8), pen, heap.Transform, new Vector3(8.2f, 1f, 0.4f));

        var crateMesh = MeshBuilder.Box(new Vector3(1));
        var barrelMesh = MeshBuilder.Cylinder(0.45f, 1.1f, 20);
        var ballMesh = MeshBuilder.Sphere(0.4f, 20, 12);
        // Four crates rest on the floor, centred on X = 0 at -1.65, -0.55, 0.55 and 1.65.
        for (var i = 0; i < 4; i++)
            Item("Crate", new Vector3(-1.65f + (i * 1.1f), 0.5f, 0), crateMesh, crate, new BoxCollider { Size = Vector3.One, Friction = 0.7f }, 20);
        // Half a step across from the row below, so each crate sits over a joint.
        for (var i = 0; i < 3; i++)
            Item("Crate", new Vector3(-1.1f + (i * 1.1f), 1.5f, 0), crateMesh, crate, new BoxCollider { Size = Vector3.One, Friction = 0.7f }, 20);
        Item("Heavy crate", new Vector3(0, 2.5f, 0), crateMesh, heavy, new BoxCollider { Size = Vector3.One, Friction = 0.7f }, 200);
        // The middle barrel stands 0.9 nearer the camera. The box collider is slightly narrower
        // than the drawn barrel, and its flat sides keep a fallen one from rolling freely.
        for (var i = 0; i < 3; i++)
            Item("Barrel", new Vector3(3.2f + (i * 1.0f), 0.55f, -0.6f + (i % 2 * 0.9f)), barrelMesh, barrel, new BoxCollider { Size = new Vector3(0.8f, 1.1f, 0.8f), Friction = 0.6f }, 60);
        // i % 2 picks the column and the whole-number i / 2 the layer: i = 3 gives (-3.5, 1.2,
        // 0.1), one ball diameter above i = 1.
        for (var i = 0; i < 4; i++)
            Item("Ball", new Vector3(-4.4f + (i % 2 * 0.9f), 0.4f + (i / 2 * 0.8f), 0.6f - (i % 2 * 0.5f)), ballMesh, ball, new SphereCollider { Radius = 0.4f, Friction = 0.6f }, 2);
    }
}

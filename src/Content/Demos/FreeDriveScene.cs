using System.Numerics;
using DriveDash.Content.Cars;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Behaviours;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Demos;

/// <summary>
/// The free-drive test ground ("FreeDrive"): a grass field with a loop road, ramps, bumps and rows
/// of cones to knock over, and the four vehicles of the car selection at the start, of which
/// <see cref="LPPV_GameManager"/> shows the selected one. The chase camera follows it; the
/// keyboard, a gamepad and the on-screen control panel drive it. Escape or the button goes back
/// to the selection.
/// </summary>
public static class FreeDriveScene
{
    public const string Name = "FreeDrive";

    /// <summary>The loop road's centre-line radius and width.</summary>
    public const float LoopRadius = 42f;

    public const float RoadWidth = 10f;

    public const float StraightLength = 80f;

    /// <summary>Where the vehicles start: at the beginning of a straight of the loop, facing along it (−Z).</summary>
    public static readonly Vector3 Start = new(LoopRadius + 2.5f, 0.05f, 30);

    public static void SetUp(Scene scene)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#4A7FB5"), Color.FromHex("#D7E8F2"), Color.FromHex("#6B705C"), "Free drive sky");
        settings.AmbientIntensity = 0.55f;
        SceneKit.Sun(scene, new Vector3(-0.4f, -1f, -0.3f), Color.FromHex("#FFF4E0"), 0.95f);

        BuildGround(scene);
        BuildRamps(scene);
        BuildBumps(scene);
        BuildCones(scene);

        var cars = new List<CarController>();
        var carsRoot = scene.Create("Vehicles");
        foreach (var design in CarSelectionScene.Designs)
        {
            var car = CarRig.Build(scene, design, carsRoot.Transform);
            car.Transform.Position = Start;
            cars.Add(car);
        }
        var manager = scene.Create("LPPV_GameManager").AddComponent<LPPV_GameManager>();
        manager.sedan = cars[0].SceneObject;
        manager.sports = cars[1].SceneObject;
        manager.utility = cars[2].SceneObject;
        manager.bus = cars[3].SceneObject;

        var camera = SceneKit.MainCamera(scene, Start + new Vector3(0, 4, 9), Start, 60f);
        camera.FarClipPlane = 800f;
        var follow = camera.SceneObject.AddComponent<LPPV_Follow>();
        // The follow moves in physics steps; smoothing it matches the interpolated car.
        camera.SceneObject.AddComponent<TransformInterpolator>();

        var controls = scene.Create("Player canvas");
        var panel = VehicleControlPanel.Build(controls, null);
        var driving = scene.Create("Driving").AddComponent<DriveShownVehicle>();
        driving.Vehicles = cars;
        driving.Panel = panel;
        driving.Follow = follow;

        var righting = driving.SceneObject.AddComponent(new RightTheVehicle { Driving = driving });

        var canvas = UiBuilder.AddCanvas(scene, "Free drive canvas");
        UiKit.Button(canvas.SceneObject, "Right button", "Flip back (R)", righting.SetUpright, UiAnchor.TopRight, new Vector2(-32, 136), new Vector2(260, 84), 32, Color.FromHex("#D8DEE9"));
        UiKit.Label(canvas.SceneObject, "Hint", "Arrows or WASD drive · Space handbrake · Shift boost · Escape: back to the cars", 30, UiAnchor.Top, new Vector2(0, 24), new Vector2(1600, 44));
        DemoKit.AddReturnToHub(scene, CarSelectionScene.Name, "← Cars");
    }

    private static void BuildGround(Scene scene)
    {
        var grass = SceneKit.Lit(Color.White, "Grass");
        grass.MainTexture = Texture.Checker(64, 64, 32, Color.FromHex("#7DA35B"), Color.FromHex("#739A52"), "Grass checker");
        grass.MainTextureScale = new Vector2(60, 60);
        var ground = SceneKit.Box(scene, "Ground", new Vector3(400, 1, 400), grass, position: new Vector3(0, -0.5f, 0));
        ground.GetComponent<BoxCollider>()!.Friction = 0.9f;

        var line = LoopCentreLine();
        SceneKit.Visual(scene, "Loop road", Band(line, RoadWidth, 0.02f, "Loop road"), SceneKit.Lit("#55575C", "Road"));
        // A dashed centre line: every other stretch of it painted.
        var paint = SceneKit.Lit("#F1F1EC", "Road paint");
        for (var i = 0; i < line.Count; i += 4)
        {
            var from = line[i];
            var to = line[(i + 2) % line.Count];
            var yaw = MathF.Atan2(to.X - from.X, to.Z - from.Z);
            SceneKit.Box(scene, "Dash", new Vector3(0.25f, 0.02f, Vector3.Distance(from, to)), paint, position: ((from + to) / 2) + new Vector3(0, 0.03f, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), collide: false);
        }
    }

    private static void BuildRamps(Scene scene)
    {
        var ramp = SceneKit.Lit("#E9C46A", "Ramp");
        // (where, heading, length, rise): a box tilted up towards its far end, its near edge in the ground.
        (Vector3 At, float Yaw, float Length, float Rise)[] ramps =
        [
            (new(0, 0, 12), 0, 10, 1.6f),
            (new(-14, 0, -6), 70, 12, 2.4f),
            (new(16, 0, -14), -30, 8, 1.0f),
            (new(-LoopRadius, 0, 8), 180, 9, 1.2f),
        ];
        foreach (var (at, yaw, length, rise) in ramps)
        {
            var pitch = MathF.Asin(rise / length);
            var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, pitch, 0);
            var centre = at + Vector3.Transform(new Vector3(0, (rise / 2) - 0.25f, -length / 2 * MathF.Cos(pitch)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180));
            SceneKit.Box(scene, "Ramp", new Vector3(5, 0.5f, length), ramp, position: centre, rotation: rotation);
        }
    }

    private static void BuildBumps(Scene scene)
    {
        var bump = SceneKit.Lit("#B08968", "Bump");
        for (var i = 0; i < 5; i++)
        {
            // Wide spheres sunk into the ground leave low, smooth humps 0.35 m high.
            const float radius = 3.5f;
            var obj = SceneKit.Visual(scene, "Bump", MeshBuilder.Sphere(radius, 32, 16), bump, position: new Vector3(-LoopRadius + (MathF.Sin(i) * 0.5f), 0.35f - radius, -8 - (i * 6)));
            obj.AddComponent(new SphereCollider { Radius = radius, Friction = 0.9f });
        }
    }

    private static void BuildCones(Scene scene)
    {
        var orange = SceneKit.Lit("#F77F00", "Cone");
        var mesh = MeshBuilder.Cylinder(0.28f, 0.75f, 16, 0.04f, name: "Cone");
        var cones = scene.Create("Cones");
        void Cone(Vector3 at)
        {
            var cone = SceneKit.Empty(scene, "Cone", cones.Transform, at);
            SceneKit.Visual(scene, "Cone mesh", mesh, orange, cone.Transform, new Vector3(0, 0.375f, 0));
            cone.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.75f, 0.4f), Center = new Vector3(0, 0.375f, 0), Friction = 0.6f });
            cone.AddComponent(new RigidBody { Mass = 4 });
        }

        // A slalom down the straight inside the loop, and a wall of cones across the road.
        for (var i = 0; i < 8; i++)
            Cone(new Vector3(LoopRadius - 14 + ((i % 2) * 3), 0, 14 - (i * 5)));
        for (var i = 0; i < 11; i++)
            Cone(new Vector3(LoopRadius - 3 + (i * 0.6f), 0, -28));
    }

    /// <summary>
    /// The loop road's centre line, closed, anticlockwise seen from above: two straights along Z at
    /// x = ±<see cref="LoopRadius"/>, <see cref="StraightLength"/> long, joined by half circles.
    /// </summary>
    public static IReadOnlyList<Vector3> LoopCentreLine(int pointsPerBend = 48)
    {
        var points = new List<Vector3>();
        var half = StraightLength / 2;
        void Straight(float x, float fromZ, float toZ)
        {
            const int steps = 30;
            for (var i = 0; i < steps; i++)
                points.Add(new Vector3(x, 0, fromZ + ((toZ - fromZ) * i / steps)));
        }
        void Bend(float centreZ, float fromAngle)
        {
            for (var i = 0; i < pointsPerBend; i++)
            {
                var angle = fromAngle + (MathF.PI * i / pointsPerBend);
                points.Add(new Vector3(MathF.Cos(angle) * LoopRadius, 0, centreZ - (MathF.Sin(angle) * LoopRadius)));
            }
        }
        Straight(LoopRadius, half, -half);
        Bend(-half, 0);
        Straight(-LoopRadius, -half, half);
        Bend(half, MathF.PI);
        return points;
    }

    /// <summary>A flat band <paramref name="width"/> wide along a closed centre line, at <paramref name="y"/>, facing up.</summary>
    private static Mesh Band(IReadOnlyList<Vector3> centre, float width, float y, string name)
    {
        var n = centre.Count;
        var vertices = new Vector3[(n + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var i = 0; i <= n; i++)
        {
            var here = centre[i % n];
            var along = Vector3.Normalize(centre[(i + 1) % n] - centre[(i + n - 1) % n]);
            var side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY)) * (width / 2);
            vertices[2 * i] = here - side + new Vector3(0, y, 0);
            vertices[(2 * i) + 1] = here + side + new Vector3(0, y, 0);
            normals[2 * i] = normals[(2 * i) + 1] = Vector3.UnitY;
            uv[2 * i] = new Vector2(0, i);
            uv[(2 * i) + 1] = new Vector2(1, i);
        }
        var indices = new List<int>(n * 6);
        for (var i = 0; i < n; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            // Counter-clockwise seen from above, whichever way the line runs.
            var up = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]).Y > 0;
            indices.AddRange(up ? [a, c, b, b, c, d] : [a, b, c, b, d, c]);
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, UV = uv, Triangles = [.. indices] };
        mesh.RecalculateBounds();
        return mesh;
    }
}

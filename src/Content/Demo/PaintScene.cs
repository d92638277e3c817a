using System.Numerics;
using DriveDash.Content.Cars;
using DriveDash.Content.Demos;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Drawing;

namespace DriveDash.Content.Demo;

/// <summary>
/// "Paint": a white car on a turntable stand in front of a wall, painted by holding the pointer
/// on it (anything with a collider takes paint). A colour and size picker chooses the brush; a
/// small second camera draws the painting into a render texture shown at the right; Save writes
/// that image to the data folder and says where.
/// </summary>
public static class PaintScene
{
    public const string Name = "Paint";

    public static readonly (string Name, string Hex)[] Colours =
    [
        ("red", "#E63946"), ("orange", "#F4A261"), ("yellow", "#FFD166"),
        ("green", "#06D6A0"), ("blue", "#118AB2"), ("purple", "#8338EC"), ("black", "#1B1B1E"),
    ];

    public static readonly float[] Sizes = [0.1f, 0.2f, 0.35f, 0.5f];

    public static void SetUp(Scene scene)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#6FA8DC"), Color.FromHex("#DCE8F2"), Color.FromHex("#8A9099"), "Paint sky");
        SceneKit.MainCamera(scene, new Vector3(4.6f, 3.4f, 6.6f), new Vector3(-0.5f, 0.9f, -0.4f), 46);
        SceneKit.Sun(scene, new Vector3(-0.4f, -1f, -0.55f), intensity: 1.05f);

        SceneKit.Box(scene, "Floor", new Vector3(24, 0.1f, 24), SceneKit.Lit("#B9BEC6", "Floor"), position: new Vector3(0, -0.05f, 0));
        SceneKit.Box(scene, "Wall", new Vector3(14, 6, 0.3f), SceneKit.Lit("#F1EFEA", "Wall"), position: new Vector3(0, 3, -3.6f));
        var stand = SceneKit.Visual(scene, "Stand", MeshBuilder.Cylinder(2.7f, 0.25f, 40), SceneKit.Lit("#4A4E57", "Stand"), position: new Vector3(0, 0.125f, 0));
        AddMeshCollider(stand);

        var car = CarModel.Build(scene, new CarDesign(101, "Canvas sedan", CarCatalog.Sedan, Color.FromHex("#F4F4F2")), name: "Car");
        car.Root.Transform.Position = new Vector3(0, 0.25f, 0);
        car.Root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.5f);
        foreach (var part in car.Root.SelfAndDescendants().Where(o => o.GetComponent<MeshFilter>() is not null).ToList())
            AddMeshCollider(part);

        var texture = new RenderTexture(480, 300, "Painting");
        var painter = SceneKit.Empty(scene, "Painting camera", position: new Vector3(-4.4f, 2.6f, 3.0f));
        painter.Transform.LookAt(new Vector3(0, 0.8f, -0.2f));
        var paintingCamera = painter.AddComponent<Camera>();
        paintingCamera.FieldOfView = 50;
        paintingCamera.TargetTexture = texture;

        var paintable = scene.Create("Painting").AddComponent<Paintable>();
        paintable.RTexture = texture;
        var dab = MeshBuilder.Sphere(0.5f, 6, 4, "Dab");
        var brushes = Colours.Select(c =>
        {
            var material = SceneKit.Lit(c.Hex, $"Paint {c.Name}");
            return new Template($"Dab {c.Name}", () =>
            {
                var d = new SceneObject();
                SceneKit.AddVisual(d, dab, material);
                return d;
            });
        }).ToList();

        var canvas = UiBuilder.AddCanvas(scene, "Paint canvas");
        var root = canvas.SceneObject;
        var panel = UiBuilder.AddPanel(root, "Panel", UiKit.PanelColour, 24);
        panel.GetComponent<RectTransform>()!.Place(UiAnchor.TopLeft, new Vector2(28, 28), new Vector2(600, 560));
        UiKit.Label(panel, "Title", "Paint", 64, UiAnchor.TopLeft, new Vector2(32, 18), new Vector2(540, 80), UiKit.Gold, TextAlign.Left);
        UiKit.Label(panel, "Hint", "Hold the mouse button (or a finger) on the car, the stand or the wall.", 28, UiAnchor.TopLeft, new Vector2(32, 100), new Vector2(540, 80), UiKit.Sky, TextAlign.Left);

        var picker = panel.AddComponent<BrushPicker>();
        picker.paintable = paintable;
        picker.brushes = brushes;
        picker.brushNames = [.. Colours.Select(c => c.Name)];
        picker.sizes = [.. Sizes];
        for (var i = 0; i < Colours.Length; i++)
        {
            var index = i;
            UiKit.Button(panel, $"Colour {Colours[i].Name}", "", () => picker.PickBrush(index), UiAnchor.TopLeft, new Vector2(32 + (i * 76), 196), new Vector2(64, 64), 20, Color.FromHex(Colours[i].Hex));
        }
        string[] sizeNames = ["S", "M", "L", "XL"];
        for (var i = 0; i < Sizes.Length; i++)
        {
            var index = i;
            UiKit.Button(panel, $"Size {sizeNames[i]}", sizeNames[i], () => picker.PickSize(index), UiAnchor.TopLeft, new Vector2(32 + (i * 104), 280), new Vector2(92, 64), 32, Color.FromHex("#D8DEE9"));
        }
        picker.label = UiKit.Label(panel, "Brush", "", 32, UiAnchor.TopLeft, new Vector2(32, 362), new Vector2(540, 46), Color.White, TextAlign.Left);
        UiKit.Button(panel, "Save button", "Save", paintable.Save, UiAnchor.TopLeft, new Vector2(32, 420), new Vector2(200, 80), 40);
        paintable.SaveMessage = UiKit.Label(panel, "Save message", "", 24, UiAnchor.TopLeft, new Vector2(250, 420), new Vector2(330, 120), Color.White, TextAlign.Left);
        paintable.BrushSize = Sizes[1];

        var frame = UiBuilder.AddImage(root, "Painting frame", new Color(0.08f, 0.1f, 0.14f, 0.9f), 12);
        frame.Rect.Place(UiAnchor.Right, new Vector2(-28, 40), new Vector2(504, 350));
        var view = UiBuilder.AddImage(frame.SceneObject, "Painting view", Color.White, 0, texture);
        view.Rect.Place(UiAnchor.Bottom, new Vector2(0, -12), new Vector2(480, 300));
        UiKit.Label(frame.SceneObject, "Painting label", "The painting camera (what Save writes)", 22, UiAnchor.Top, new Vector2(0, 6), new Vector2(480, 30), UiKit.Sky);

        DemoKit.AddReturnToHub(scene);
    }

    private static void AddMeshCollider(SceneObject obj)
    {
        var mesh = obj.GetComponent<MeshFilter>()!.Mesh!;
        var indices = new List<int>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
            indices.AddRange(mesh.GetIndexSpan(s).ToArray());
        var collider = obj.AddComponent<MeshCollider>();
        collider.SetMesh(mesh.Vertices, [.. indices]);
    }
}

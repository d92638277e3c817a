using System.Numerics;
using DriveDash.Content.Cars;
using DriveDash.Content.Kit;
using DriveDash.Content.Menus;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Behaviours;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Demos;

/// <summary>
/// The vehicle package's car-selection screen ("CarSelection"): the four vehicle types (sedan,
/// sports, utility, bus) one at a time on a turning stage, with their handling figures; the arrows
/// browse, Drive picks the one on show and goes on to "FreeDrive" by its position in the scene list.
/// </summary>
public static class CarSelectionScene
{
    public const string Name = "CarSelection";

    /// <summary>The model of each vehicle type: the first four cars of the garage, one of each body.</summary>
    public static IReadOnlyList<CarDesign> Designs => [.. CarCatalog.All.Take(4)];

    public static void SetUp(Scene scene)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#264653"), Color.FromHex("#E9C46A"), Color.FromHex("#2B2D42"), "Selection sky");
        settings.AmbientIntensity = 0.6f;
        SceneKit.Sun(scene, new Vector3(-0.5f, -0.8f, -0.6f), Color.FromHex("#FFF1DC"), 0.95f);
        SceneKit.MainCamera(scene, new Vector3(3.4f, 3.2f, 11f), new Vector3(3.4f, 0.9f, 0), 45f);
        SceneKit.Visual(scene, "Ground", MeshBuilder.Plane(400, 400), SceneKit.Lit("#3D405B", "Selection ground"), position: new Vector3(0, -0.02f, 0));
        SceneKit.Visual(scene, "Stage", MeshBuilder.Cylinder(4.8f, 0.2f, 48), SceneKit.Lit("#E9ECEF", "Stage"), position: new Vector3(0, 0.08f, 0));
        var turntable = SceneKit.Empty(scene, "Turntable", position: new Vector3(0, 0.18f, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        turntable.AddComponent<Spinner>().DegreesPerSecond = 20f;

        var choices = new List<VehicleChoice>();
        foreach (var design in Designs)
        {
            var model = CarModel.Build(scene, design, turntable.Transform).Root;
            // The bus is long: shrink it to fit the stage.
            model.Transform.LocalScale = new Vector3(MathF.Min(1f, 7f / design.Shape.Size.Z));
            var type = CarRig.TypeOf(design.Shape.Body);
            choices.Add(new VehicleChoice(type, TypeName(type), CarRig.TuningFor(design), model));
        }

        var manager = scene.Create("LPPV_GameManager").AddComponent<LPPV_GameManager>();
        var canvas = UiBuilder.AddCanvas(scene, "Selection canvas");
        var root = canvas.SceneObject;
        var screen = root.AddComponent<CarSelectionScreen>();
        screen.Choices = choices;
        screen.GameManager = manager;
        screen.NextScene = scene.Runtime.Scenes.IndexOf(FreeDriveScene.Name);

        UiKit.Label(root, "Title", "Choose your vehicle", 96, UiAnchor.Top, new Vector2(0, 40), new Vector2(1400, 120), UiKit.Gold);
        var card = UiBuilder.AddPanel(root, "Figures card", UiKit.PanelColour, 28);
        card.GetComponent<RectTransform>()!.Place(UiAnchor.Right, new Vector2(-60, -20), new Vector2(560, 600));
        screen.NameText = UiKit.Label(card, "Vehicle name", "", 72, UiAnchor.Top, new Vector2(0, 30), new Vector2(500, 90), UiKit.Gold);
        screen.FiguresText = UiKit.Label(card, "Figures", "", 38, UiAnchor.Top, new Vector2(0, 140), new Vector2(480, 400), Color.White, TextAlign.Left);
        UiKit.Label(card, "Hint", "← → browse · Enter drives", 28, UiAnchor.Bottom, new Vector2(0, -24), new Vector2(500, 40), UiKit.Sky);

        UiKit.Button(root, "Previous button", "←", screen.Previous, UiAnchor.Bottom, new Vector2(-620, -130), new Vector2(150, 120), 64, Color.FromHex("#D8DEE9"));
        UiKit.Button(root, "Drive button", "Drive", screen.Drive, UiAnchor.Bottom, new Vector2(-330, -130), new Vector2(380, 130), 64);
        UiKit.Button(root, "Next button", "→", screen.Next, UiAnchor.Bottom, new Vector2(-40, -130), new Vector2(150, 120), 64, Color.FromHex("#D8DEE9"));

        DemoKit.AddReturnToHub(scene);
    }

    public static string TypeName(VehicleType type) => type switch
    {
        VehicleType.Sports => "Sports",
        VehicleType.Utility => "Utility",
        VehicleType.Bus => "Bus",
        _ => "Sedan",
    };
}

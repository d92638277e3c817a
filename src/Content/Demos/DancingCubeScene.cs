using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Effects.Meshes;

namespace DriveDash.Content.Demos;

/// <summary>
/// The dancing cube ("DancingCube"): the <see cref="HappyCube"/> on a wide chequered floor among a
/// few pillars, moved by the arrow keys, WASD or a gamepad's stick, with a follow view that keeps
/// north up the screen.
/// </summary>
public static class DancingCubeScene
{
    public const string Name = "DancingCube";

    public static void SetUp(Scene scene)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#5E60CE"), Color.FromHex("#F9C74F"), Color.FromHex("#277DA1"), "Dance sky");
        settings.AmbientIntensity = 0.5f;
        SceneKit.Sun(scene, new Vector3(-0.4f, -1f, 0.5f), Color.FromHex("#FFF4E0"), 0.95f);

        var floor = SceneKit.Lit(Color.White, "Dance floor");
        floor.MainTexture = Texture.Checker(64, 64, 32, Color.FromHex("#F8F9FA"), Color.FromHex("#ADB5BD"), "Dance floor checker");
        floor.MainTextureScale = new Vector2(50, 50);
        SceneKit.Visual(scene, "Floor", MeshBuilder.Plane(400, 400), floor);
        var pillar = SceneKit.Lit("#F3722C", "Pillar");
        for (var i = 0; i < 16; i++)
        {
            var angle = i * MathF.PI / 8;
            var radius = 14 + (i % 2 * 12);
            SceneKit.Visual(scene, "Pillar", MeshBuilder.Cylinder(0.6f, 3, 16), pillar, position: new Vector3(MathF.Cos(angle) * radius, 1.5f, MathF.Sin(angle) * radius));
        }

        var cube = scene.Create("Dancing cube");
        cube.AddComponent<MeshRenderer>().SharedMaterial = SceneKit.Lit("#43AA8B", "Cube");
        cube.AddComponent<HappyCube>();

        var camera = SceneKit.MainCamera(scene, new Vector3(0, 6, -10), new Vector3(0, 1, 0), 55f);
        camera.SceneObject.AddComponent(new OffsetFollow { target = cube.Transform, offset = new Vector3(0, 6.5f, -11) });

        var canvas = UiBuilder.AddCanvas(scene, "Dance canvas");
        var chip = UiBuilder.AddPanel(canvas.SceneObject, "Title chip", UiKit.PanelColour, 24);
        chip.GetComponent<RectTransform>()!.Place(UiAnchor.TopLeft, new Vector2(32, 32), new Vector2(840, 170));
        UiKit.Label(chip, "Title", "Dancing cube", 72, UiAnchor.TopLeft, new Vector2(32, 14), new Vector2(780, 90), UiKit.Gold, TextAlign.Left);
        UiKit.Label(chip, "Hint", "Arrows, WASD or the stick move the cube.", 34, UiAnchor.TopLeft, new Vector2(32, 104), new Vector2(800, 48), Color.White, TextAlign.Left);
        DemoKit.AddReturnToHub(scene);
    }
}

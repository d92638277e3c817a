/*
 * Builds two light menu scenes in code, a main menu and a level selection. Each SetUp reads a
 * number from the runtime's store, has MenuBackdrop make the sky, the camera and a car on a
 * turntable, and then lays a canvas over the view. The buttons call SceneLinks, which sits on the
 * canvas root beside CoinBalanceText, the component that fills the coin label. The car and the
 * level caption reflect what was stored when SetUp ran.
 */
using System.Globalization;
using System.Numerics;
using DriveDash.Content.Cars;
using DriveDash.Content.Kit;
using DriveDash.Content.Levels;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Menus;
using DriveDash.Game.Play;
using DriveDash.Game.State;

namespace DriveDash.Content.Menus;

/// <summary>The main menu: the game's name over a turning car, the coin balance and a Play button that leads to the level selection.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void SetUp(Scene scene)
    {
        // With no car stored yet, car 1 is shown. A stored number outside the catalogue does no
        // harm here, because Build clamps it.
        MenuBackdrop.Build(scene, Store(scene).GetInt(GameConstants.lastActiveCar, 1));
        var canvas = UiBuilder.AddCanvas(scene, "Menu canvas");
        var root = canvas.SceneObject;
        UiKit.Label(root, "Title", "DriveDash", 170, UiAnchor.Top, new Vector2(0, 60), new Vector2(1400, 210), UiKit.Gold);
        UiKit.Label(root, "Subtitle", "Drive, dodge the lava, grab the coins.", 48, UiAnchor.Top, new Vector2(0, 270), new Vector2(1400, 70));
        var coins = UiKit.Label(root, "Coins", "", 46, UiAnchor.TopRight, new Vector2(-48, 40), new Vector2(520, 64), UiKit.Gold, TextAlign.Right);
        // The label is created empty; this component supplies its text.
        root.AddComponent<CoinBalanceText>().Target = coins;

        var links = root.AddComponent<SceneLinks>();
        UiKit.Button(root, "Play button", "Play", links.ToLevelSelection, UiAnchor.Bottom, new Vector2(0, -110), new Vector2(420, 140), 64);
        UiKit.Button(root, "Demos button", "Demos", links.ToDemos, UiAnchor.BottomRight, new Vector2(-48, -48), new Vector2(260, 110), 44, Color.FromHex("#D8DEE9"));
    }

    private static Engine.Storage.KeyValueStore Store(Scene scene) => scene.Runtime.Store;
}

/// <summary>The level selection: the level the game will play (the stored progress), a Play button to the gameplay scene and a way back.</summary>
public static class LevelSelectionScene
{
    public const string Name = "LevelSelection";

    public static void SetUp(Scene scene)
    {
        // A player with no stored progress gets level 1. The same number picks the car on the
        // stage and the caption.
        var level = scene.Runtime.Store.GetInt(GameConstants.unlockedLevels, 1);
        MenuBackdrop.Build(scene, LevelManager.carForLevel(level, 1));
        var canvas = UiBuilder.AddCanvas(scene, "Selection canvas");
        var root = canvas.SceneObject;
        UiKit.Label(root, "Title", "Level Selection", 110, UiAnchor.Top, new Vector2(0, 60), new Vector2(1400, 140), UiKit.Gold);
        var caption = $"Level {level.ToString(CultureInfo.InvariantCulture)}";
        var names = LevelCatalog.Names;
        // Names exist for the catalogue's levels alone. Level 1 reads names[0]; a stored level of
        // 0, or one past the last name, keeps the plain "Level N" caption instead of failing on
        // the index.
        if (level >= 1 && level <= names.Count)
            caption += $" · {names[level - 1]}";
        UiKit.Label(root, "Level caption", caption, 72, UiAnchor.Top, new Vector2(0, 220), new Vector2(1400, 100));
        var coins = UiKit.Label(root, "Coins", "", 46, UiAnchor.TopRight, new Vector2(-48, 40), new Vector2(520, 64), UiKit.Gold, TextAlign.Right);
        root.AddComponent<CoinBalanceText>().Target = coins;

        var links = root.AddComponent<SceneLinks>();
        UiKit.Button(root, "Play button", "Play", links.ToGamePlay, UiAnchor.Bottom, new Vector2(0, -110), new Vector2(420, 140), 64);
        UiKit.Button(root, "Back button", "Back", links.ToMainMenu, UiAnchor.BottomLeft, new Vector2(48, -48), new Vector2(260, 110), 44, Color.FromHex("#D8DEE9"));
    }
}

/// <summary>The menus' 3D scene: a sky, a sun, a round stage and a car turning on it.</summary>
internal static class MenuBackdrop
{
    /// <summary>
    /// Sets up the view and puts the given car on the turntable. Car numbers count from 1.
    /// </summary>
    public static void Build(Scene scene, int carNumber)
    {
        var settings = RenderSettings.For(scene.Runtime);
        settings.Skybox = Material.Sky(Color.FromHex("#1D3557"), Color.FromHex("#F4A261"), Color.FromHex("#2B2D42"), "Menu sky");
        settings.AmbientIntensity = 0.65f;
        SceneKit.Sun(scene, new Vector3(-0.5f, -0.8f, -0.6f), Color.FromHex("#FFE8C8"), 0.95f);
        SceneKit.MainCamera(scene, new Vector3(0, 2.6f, 8.5f), new Vector3(0, 0.6f, 0), 45f);
        SceneKit.Visual(scene, "Ground", MeshBuilder.Plane(400, 400), SceneKit.Lit("#3D405B", "Menu ground"), position: new Vector3(0, -0.02f, 0));
        // The top of the stage is at 0.08 + 0.1 = 0.18, which is also the turntable's height, so
        // the wheels rest on it.
        SceneKit.Visual(scene, "Stage", MeshBuilder.Cylinder(3.6f, 0.2f, 48), SceneKit.Lit("#E9ECEF", "Stage"), position: new Vector3(0, 0.08f, 0));
        var turntable = SceneKit.Empty(scene, "Turntable", position: new Vector3(0, 0.18f, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        // One full turn takes 360 / 20 = 18 seconds.
        turntable.AddComponent<Spinner>().DegreesPerSecond = 20f;
        var cars = CarCatalog.All;
        // Clamping turns 0 or a negative number into the first car and a number past the end into
        // the last. The catalogue needs at least one car, since Math.Clamp throws when the upper
        // bound is below 1.
        var car = cars[Math.Clamp(carNumber, 1, cars.Count) - 1];
        var model = CarModel.Build(scene, car, turntable.Transform);
        // A bus is long: shrink it to fit the stage.
        var scale = MathF.Min(1f, 4.6f / car.Shape.Size.Z);
        model.Root.Transform.LocalScale = new Vector3(scale);
    }
}

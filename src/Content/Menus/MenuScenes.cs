using System.Globalization;
using System.Numerics;
using DriveDash.Content.Boot;
using DriveDash.Content.Cars;
using DriveDash.Content.Kit;
using DriveDash.Content.Levels;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.State;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Menus;

/// <summary>The buttons that move between the menu scenes, with a click sound.</summary>
public sealed class SceneLinks : Component
{
    private AudioSource? _click;

    protected override void OnSceneLoad()
    {
        _click = AddComponent<AudioSource>();
        _click.Clip = ClipGenerator.Click();
    }

    public void ToLevelSelection() => Go(LevelSelectionScene.Name);

    public void ToMainMenu() => Go(MainMenuScene.Name);

    public void ToGamePlay() => Go(GameContent.GamePlayScene);

    public void ToDemos() => Go(Demos.DemosScene.Name);

    private void Go(string scene)
    {
        _click?.Play();
        Scenes.LoadScene(scene);
    }
}

/// <summary>Shows the stored coin balance in a text.</summary>
public sealed class CoinBalanceText : Component
{
    public Text? Target { get; set; }

    protected override void OnFrame()
    {
        if (Target is not null)
            Target.Value = $"Coins: {Store.GetInt(GameConstants.currency).ToString(CultureInfo.InvariantCulture)}";
    }
}

/// <summary>Turns its object about the up axis at a steady rate.</summary>
public sealed class Turntable : Component
{
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180 * Time.DeltaTime));
}

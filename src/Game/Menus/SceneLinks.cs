/*
 * Each public method hands a scene name to Go, which starts the click and then asks for that scene
 * to load.
 */
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Game.Play;

namespace DriveDash.Game.Menus;

/// <summary>The buttons that move between the menu scenes, with a click sound.</summary>
public sealed class SceneLinks : Component
{
    public const string LevelSelectionScene = "LevelSelection";
    public const string DemosScene = "Demos";

    private AudioSource? _click;

    /// <summary>
    /// Makes the audio source and its generated clip in code, so no sound has to be wired; before
    /// this runs, Go loads scenes silently.
    /// </summary>
    protected override void OnSceneLoad()
    {
        _click = AddComponent<AudioSource>();
        _click.Clip = ClipGenerator.Click();
    }

    public void ToLevelSelection() => Go(LevelSelectionScene);

    public void ToMainMenu() => Go(LevelSession.MainMenuScene);

    public void ToGamePlay() => Go(LevelSession.GamePlayScene);

    public void ToDemos() => Go(DemosScene);

    private void Go(string scene)
    {
        _click?.Play();
        Scenes.LoadScene(scene);
    }
}

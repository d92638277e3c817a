/*
 * Checks the order in which the scenes are registered, and the way from the main menu through the
 * level selection into a level while one simulated ad network lives on across the loads. The
 * constructor clears the static state, installs the platform services and registers the scenes on
 * a new host. Press clicks a button by name and runs two frames, so a scene change it asks for is
 * done before the next check.
 */
using DriveDash.Content.Menus;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Scenes;

/// <summary>
/// The tests change static game state; xUnit does not run the classes of one collection in parallel
/// with each other.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class MenuTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-menus-");

    public MenuTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        PlatformServices.Install(_host.Runtime, _folder.FullName);
        GameContent.RegisterScenes(_host.Runtime);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    private EngineRuntime Runtime => _host.Runtime;

    private void Press(string button)
    {
        Assert.True(Runtime.Find(button)!.GetComponent<Button>()!.Click(), $"{button} did not click");
        _host.RunFrames(2);
    }

    [Fact]
    public void TheSceneListStartsWithTheGamesScenesInTheirKnownPositions()
    {
        // Only the first five positions are fixed, so scenes registered after them do not break
        // this test.
        Assert.Equal(["MainMenu", "LevelSelection", "GamePlay", "Boot", "Sandbox"], Runtime.Scenes.Names.Take(5));
        Assert.Equal("MainMenu", GameContent.FirstScene);
    }

    [Fact]
    public void PlayLeadsFromTheMenuThroughTheSelectionToTheStoredLevelAndOneAdNetworkSurvivesEveryLoad()
    {
        Runtime.Store.SetInt(GameConstants.unlockedLevels, 3);
        Runtime.LoadSceneNow(GameContent.FirstScene);
        _host.RunFrames(2);
        var shared = Assert.IsType<SimulatedAdNetwork>(GameServices.Ads);

        Press("Play button");
        Assert.Equal(LevelSelectionScene.Name, Runtime.Scenes.Active!.Name);
        Assert.Equal("Level 3 · Frost Pass", Runtime.Find("Level caption")!.GetComponent<Text>()!.Value);

        Press("Back button");
        Assert.Equal(MainMenuScene.Name, Runtime.Scenes.Active!.Name);
        Press("Play button");
        // The first press opens the selection, and the second presses the selection's own Play
        // button and starts the level.
        Press("Play button");

        Assert.Equal(GamePlay.Name, Runtime.Scenes.Active!.Name);
        Assert.Same(shared, GameServices.Ads);
        Assert.False(shared.IsDestroyed);
        // Visiting the main menu twice must not leave a second network behind; inactive ones are
        // counted too.
        Assert.Equal([shared], Runtime.FindObjectsOfType<SimulatedAdNetwork>(includeInactive: true));
        Assert.Same(shared.SceneObject.Scene, Runtime.Scenes.Persistent);
    }
}

/*
 * Drives the main menu and the level selection on a headless host, clicking buttons looked up by
 * name and then reading the scene, the key-value store and the static GameConstants. Start stands
 * for a launch of the app: it ends the run before it, resets the statics and builds a new host
 * over the same store.json, so what one run saved is what the next one finds. Click and Shown work
 * on the runtime that Start built last, so a test calls Start before either of them.
 */
using DriveDash.Content.Menus;
using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;
using DriveDash.Engine.UI;
using DriveDash.Game.Menus;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Scenes;

/// <summary>The main menu across restarts of the app on one data folder: the privacy answer, the costume panel, the level selection.</summary>
[Collection(GameStateCollection.Name)]
public sealed class FrontDoorTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-front-");
    private HeadlessHost _host = null!;
    /// <summary>
    /// Null until Start has installed the services, which is how Start and Dispose tell whether
    /// there is a run to end.
    /// </summary>
    private PlatformServices? _services;

    public void Dispose()
    {
        _services?.Finish();
        _folder.Delete(recursive: true);
    }

    private EngineRuntime Runtime => _host.Runtime;

    /// <summary>A start of the app: a fresh run on the data folder's store, the main menu loaded.</summary>
    private void Start(string scene = MainMenuScene.Name)
    {
        if (_services is not null)
        {
            // Runtime reads _host, so the old run has to be ended before _host is replaced below.
            Runtime.Quit();
            _services.Finish();
        }
        // GameConstants is static and outlives the host; without the reset a value such as
        // activeCharacter would carry over into the new run.
        GameConstants.ResetForNewRun();
        var log = new Log();
        _host = new HeadlessHost(1f / 60f, new RuntimeOptions { Store = KeyValueStore.Open(Path.Combine(_folder.FullName, "store.json"), log), Log = log });
        _services = PlatformServices.Install(Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Online });
        GameContent.RegisterScenes(Runtime);
        Runtime.LoadSceneNow(scene);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Only asks whether Find returns an object; ActiveSelf is not looked at.
    /// </summary>
    private bool Shown(string name) => Runtime.Find(name) is not null;

    private void Click(string button)
    {
        Assert.True(Runtime.Find(button)!.GetComponent<Button>()!.Click(), $"{button} did not click");
        _host.RunFrames(2);
    }

    [Fact]
    public void DeclineAsksAgainNextStartAndAcceptGoesStraightToTheMenuWithPersonalisedAds()
    {
        Start();
        Assert.True(Shown("Privacy panel"));
        Click("Decline button");
        Assert.False(Shown("Privacy panel"));
        // The default of -1 tells a stored 0 from a missing key: declining has to write the answer
        // down.
        Assert.Equal(0, Runtime.Store.GetInt(ORNAdHandler.ConsentSetKey, -1));

        Start();
        Assert.True(Shown("Privacy panel"));
        Click("Accept button");
        Assert.Equal((1, 1), (Runtime.Store.GetInt(GameConstants.privacy), Runtime.Store.GetInt(ORNAdHandler.ConsentSetKey)));

        Start();
        Assert.False(Shown("Privacy panel"));
        Assert.True(Shown("Play button"));
        _host.RunSeconds(3);
        var requests = _services!.Ads.Requests;
        // Assert.All passes on an empty list, so the list has to be shown to hold requests first.
        Assert.NotEmpty(requests);
        Assert.All(requests, r => Assert.False(r.Extras.ContainsKey("npa"), r.ToString()));
    }

    [Fact]
    public void TheCostumePanelShowsTheLockedPriceAndUnlocksForCoinsThroughTheDialog()
    {
        Start();
        Click("Accept button");
        Click("Later button");
        // Written after the opening panels are gone, so the balance is exact: 6000 less the price
        // of 5000 leaves the 1000 checked below.
        Runtime.Store.SetInt(GameConstants.currency, 6000);
        Click("Costumes button");
        Assert.True(Shown("Costume 1"));
        Assert.False(Shown("Menu rider"));

        Click("Next costume button");
        Assert.Equal("Frost Man", Runtime.Find("Costume name")!.GetComponent<Text>()!.Value);
        Assert.Equal("5000", Runtime.Find("Price")!.GetComponent<Text>()!.Value);
        Assert.True(Shown("Padlock"));
        Click("Unlock button");
        Assert.True(Shown("Dialog"));
        Assert.Equal("Congratulations You Have Unlocked the Frost Man Costume!", Runtime.Find("Message")!.GetComponent<Text>()!.Value);
        Assert.Equal(1000, Runtime.Store.GetInt(GameConstants.currency));
        Assert.Equal("Coins: 1000", Runtime.Find("Coins")!.GetComponent<Text>()!.Value);

        Click("Dialog OK button");
        // Runs a tenth of a second past the closing time, so the dialog is gone when it is looked
        // for.
        _host.RunSeconds(DialogScript.CloseSeconds + 0.1);
        Assert.False(Shown("Dialog"));
        Click("Select button");
        Assert.True(Shown("Menu rider"));
        // Costumes count from 1: the panel opened on costume 1 and one step forward makes 2.
        Assert.Equal(2, GameConstants.activeCharacter);
    }

    [Fact]
    public void TheLevelSelectionMarksTheLevelsReachedAndShowsTheRiderInTheChosenCostume()
    {
        Start();
        // Both values are set before the selection is loaded, because the scene is checked as it
        // was built from them.
        Runtime.Store.SetInt(GameConstants.unlockedLevels, 3);
        GameConstants.activeCharacter = 3;
        Runtime.LoadSceneNow(LevelSelectionScene.Name);
        _host.RunFrames(2);

        Assert.Equal("Level 3 · Frost Pass", Runtime.Find("Level caption")!.GetComponent<Text>()!.Value);
        // With 3 levels unlocked a tile is in one of three states: 1 and 2 are reached, 3 is
        // highlighted as the current one, and 4 is locked.
        Assert.Equal(
            [true, true, false, false, false, false],
            Enumerable.Range(1, 6).Select(n => Runtime.Find($"Level {n} tile")!.Transform.Find("Reached")!.SceneObject.ActiveSelf));
        Assert.True(Shown("Level 3 highlight"));
        Assert.False(Shown("Level 2 highlight"));
        Assert.True(Runtime.Find("Level 4 tile")!.Transform.Find("Locked")!.SceneObject.ActiveSelf);
        var rider = Runtime.Find("Rider")!.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.Equal("Flame Suit suit", rider.Materials[0]!.Name);
        Assert.True(Shown("Flame Suit flag"));
    }
}

/*
 * Drives the demo hub through its scenes with scripted clicks and keys, and holds the scene list,
 * the catalogue and the card pictures to one another. The constructor resets the shared game state
 * and registers the game's scenes on a headless host; each test then loads the scene it starts
 * from. Frames must run after a click or key tap before the active scene is checked.
 */
using DriveDash.Content.Demos;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.UI;
using DriveDash.Game.Demos;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Content.Tests.Demos;

[Collection(GameStateCollection.Name)]
public sealed class DemoHubTests : IDisposable
{
    /// <summary>The game's own scenes and the hub itself: not demos.</summary>
    private static readonly string[] NotDemos = ["MainMenu", "LevelSelection", "GamePlay", "Boot", DemosScene.Name];

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so host and input start fresh, while
    /// static game state has to be reset by hand.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();

    public DemoHubTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        _host.Runtime.Input.Source = _input;
        GameContent.RegisterScenes(_host.Runtime);
    }

    public void Dispose() => GameServices.Uninstall();

    private EngineRuntime Runtime => _host.Runtime;

    private string Active => Runtime.Scenes.Active!.Name;

    [Fact]
    public void EveryDemoSceneInTheSceneListHasACardInTheCatalogueAndEveryCardsSceneIsThere()
    {
        // A newly registered scene counts as a demo unless it is named in one of these two
        // exclusion lists, so forgetting its catalogue entry fails the test.
        var demos = Runtime.Scenes.Names.Except(NotDemos).Except(DemoCatalog.ReachedFromADemo).ToList();
        var listed = DemoCatalog.All.Select(e => e.Scene).ToList();

        // Both lists are sorted first, so the order of the catalogue does not matter here.
        Assert.True(demos.Order().SequenceEqual(listed.Order()), $"scene list demos [{string.Join(", ", demos)}] vs catalogue [{string.Join(", ", listed)}]: add a DemoEntry for a new demo scene");
        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.All(DemoCatalog.All, e => Assert.False(string.IsNullOrWhiteSpace(e.Description)));
    }

    [Fact]
    public void ANewPlayerReachesEveryDemoFromTheMainMenuAndGetsBackToTheHubWithEscape()
    {
        Runtime.LoadSceneNow(GameContent.FirstScene);
        _host.RunFrames(2);
        Assert.True(Runtime.Find("Demos button")!.GetComponent<Button>()!.Click());
        _host.RunFrames(2);
        Assert.Equal(DemosScene.Name, Active);

        // Each pass must end back in the hub, because the next pass looks up its card there.
        foreach (var entry in DemoCatalog.All)
        {
            var card = Runtime.Find($"{entry.Scene} card")!.GetComponent<Button>()!;
            Assert.True(card.Click(), $"the {entry.Scene} card did not click");
            _host.RunFrames(3);
            Assert.Equal(entry.Scene, Active);

            _input.Tap(Key.Escape);
            _host.RunFrames(3);
            Assert.Equal(DemosScene.Name, Active);
        }

        _input.Tap(Key.Escape);
        _host.RunFrames(3);
        Assert.Equal(GameContent.FirstScene, Active);
    }

    [Fact]
    public void TheKeyboardMovesTheFocusBetweenTheCardsAndEnterOpensOne()
    {
        Runtime.LoadSceneNow(DemosScene.Name);
        _host.RunFrames(2);

        _input.Tap(Key.Right).Tap(Key.Enter);
        _host.RunFrames(6);

        // Index 1 is the second card: focus starts on the first, and one press of Right moves it
        // one along.
        Assert.Equal(DemoCatalog.All[1].Scene, Active);
    }

    [Fact]
    public void EveryCardShowsItsPictureAndADamagedPictureIsLoggedAndLeftOut()
    {
        Runtime.LoadSceneNow(DemosScene.Name);
        _host.RunFrame();
        foreach (var entry in DemoCatalog.All)
        {
            var picture = Runtime.Find($"{entry.Scene} card")!.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;
            Assert.True(picture.Texture is { Width: > 0 }, $"{entry.Scene} has no picture in {DemoPictures.Folder}");
        }

        var folder = Directory.CreateTempSubdirectory("drivedash-demo-pictures").FullName;
        try
        {
            var damaged = Path.Combine(folder, "Damaged.png");
            // Begins with the first four bytes of the PNG signature but goes wrong at the fifth,
            // so the file looks like a PNG only at first.
            File.WriteAllBytes(damaged, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
            var warnings = new List<string>();
            var log = new Log();
            log.AddSink(new Sink(warnings));

            Assert.Null(DemoPictures.Read(damaged, log));
            Assert.Null(DemoPictures.Read(Path.Combine(folder, "Missing.png"), log));
            // One message for each unreadable file; the sink records every level, so an extra
            // message of any kind would also break the count.
            Assert.Equal(2, warnings.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private sealed class Sink(List<string> into) : ILogSink
    {
        public void Write(LogLevel level, string message) => into.Add(message);
    }
}

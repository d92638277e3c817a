/*
 * Loads the real gameplay scene and inspects the objects and references it hands to the session
 * controller, the level loader and the track, with hardly any play. The constructor stores level 2
 * as unlocked before loading, so most tests see the second level, at index 1, with the car at
 * index 2. The long series test changes a static option and loads the scene again, and the photo
 * test reloads to compare two scenes of one run. Since static state is shared, the class belongs
 * to the game state collection, and Dispose uninstalls the services before their folder is
 * deleted.
 */
using DriveDash.Platform;
using DriveDash.Content.Cars;
using DriveDash.Content.Levels;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.UI;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform.Ads;

namespace DriveDash.Content.Tests.Play;

/// <summary>The gameplay scene's set-up: what the session controller, the level loader and the track components are handed.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GamePlayWiringTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-wiring-");

    public GamePlayWiringTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        PlatformServices.Install(_host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(_host.Runtime);
        // This must precede the load, because the scene picks its level from the store while it is
        // set up.
        _host.Runtime.Store.SetInt(GameConstants.unlockedLevels, 2);
        _host.Runtime.LoadSceneNow(GamePlay.Name);
        _host.RunFrames(2);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    private GamePlayManager Gpm => _host.Runtime.FindObjectOfType<GamePlayManager>()!;

    [Fact]
    public void TheControllerAndTheLoaderGetEveryListAndTheSecondLevelDrivesCarThree()
    {
        var gpm = Gpm;
        var lm = gpm.lm!;
        Assert.Equal(24, lm.levels.Length);
        Assert.Equal(24, lm.startingPoints.Length);
        Assert.Equal(CarCatalog.Count, lm.playerCars.Length);
        Assert.True(lm.skyboxes.Length >= 4);
        // Comparing the count of distinct names with the length shows that no sky is listed twice.
        Assert.Equal(lm.skyboxes.Length, lm.skyboxes.Select(s => s!.Name).Distinct().Count());
        // Keeps the indices of active levels, so the expected [1] means that the second level is
        // on and the others are off.
        Assert.Equal([1], lm.levels.Select((l, i) => (l, i)).Where(p => p.l!.ActiveSelf).Select(p => p.i));
        // Car three is at index 2; the session's player must be that same object, not a copy of
        // it.
        Assert.Same(lm.playerCars[2], gpm.player);
        Assert.Equal([2], lm.playerCars.Select((c, i) => (c, i)).Where(p => p.c!.ActiveSelf).Select(p => p.i));
        Assert.Equal(lm.startingPoints[1]!.Transform.Position, gpm.player!.Transform.Position);
        // The tag is needed on the car's child objects as well as its root, so the whole hierarchy
        // is checked.
        Assert.All(gpm.player.SelfAndDescendants(), o => Assert.Equal("Player", o.Tag));

        SceneObject?[] single = [gpm.mainCam, gpm.mainCanvas, gpm.playerCanvas, gpm.levelFailPanel, gpm.levelCompletePanel, gpm.mainMenuPanel, gpm.rateUsPanel, gpm.vehiclePanel, gpm.objectivePanel, gpm.carSelectionPanel, gpm.CSClaimBtn, gpm.CSCoinbtn, gpm.skipBtn, gpm.skipBtn2, gpm.lostITbtn];
        Assert.All(single, Assert.NotNull);
        Assert.All(new object?[] { gpm.playerCurrency, gpm.objText, gpm.levelTxt, gpm.CScoinTxt, gpm.gemCollect, gpm.carHit, gpm.levelCompletion, gpm.levelFailure, gpm.analyticsObject, gpm.sceneLight }, Assert.NotNull);
        Assert.Equal((3, 24, 24, 23), (gpm.heart.Length, gpm.highlightImg.Length, gpm.carImg.Length, gpm.locks.Length));
        Assert.Equal("2", gpm.levelTxt!.Value);
        Assert.False(gpm.levelFailPanel!.ActiveSelf || gpm.levelCompletePanel!.ActiveSelf || gpm.lostITbtn!.ActiveSelf || gpm.carSelectionPanel!.ActiveSelf);
    }

    [Fact]
    public void TheLongSeriesHoldsItsOwnControllerWithAPictureOfEveryCarThatCanBeOffered()
    {
        // The series decides which controller the scene builds, so it is set before the scene is
        // loaded again. It is static, and the finally block restores it even when an assertion
        // fails, or later tests would get the wrong controller.
        ContentOptions.Series = ContentOptions.LongSeries;
        try
        {
            _host.Runtime.Store.SetInt(GameConstants.unlockedLevels, 12);
            _host.Runtime.LoadSceneNow(GamePlay.Name);
            _host.RunFrames(2);

            // The lookup goes by the base type and IsType accepts no other class, so this proves
            // which controller was built; the next line shows that the short series' one is
            // absent.
            var gpm = Assert.IsType<GamePlayManager2>(_host.Runtime.FindObjectOfType<LevelSession>());
            Assert.Null(_host.Runtime.FindObjectOfType<GamePlayManager>());
            Assert.Same(gpm, gpm.lm!.gpm);
            Assert.NotNull(gpm.player);
            Assert.Equal(CarCatalog.Count, gpm.levelCompletionCarImg.Length);
            // Pictures before the first claimable position are left out of this check, as they
            // need not carry a texture.
            Assert.All(gpm.levelCompletionCarImg.Skip(GamePlayManager2.FirstClaimPosition), p => Assert.NotNull(p!.GetComponent<Image>()!.Texture));
            Assert.All(gpm.levelCompletionCarImg.Skip(1), p => Assert.False(p!.ActiveSelf));
            // The offer panel stands on its own, outside the completion panel.
            Assert.DoesNotContain(gpm.vehiclePanel, gpm.levelCompletePanel!.SelfAndDescendants());
            // The level's clock starts from the level's own time (110 s on level 12).
            var clock = _host.Runtime.FindObjectOfType<Game.Play.Timer>()!;
            // Two frames have run since the load, so a little under 110 s may remain; 110 s reads
            // as 1:50 in the label.
            Assert.InRange(clock.timeLeft, 109, 110);
            Assert.Equal("1:50", clock.text!.Value);
        }
        finally
        {
            ContentOptions.Series = ContentOptions.ShortSeries;
        }
    }

    [Fact]
    public void OnlyThePlayedLevelIsBuiltAndTheGaragePicturesAreTakenOncePerRun()
    {
        var lm = Gpm.lm!;
        // A level without pending content has been built. Only index 1 may appear here, which
        // keeps loading from paying for levels that are not played.
        Assert.Equal([1], Enumerable.Range(0, lm.levels.Length).Where(i => lm.levels[i] is { HasPendingContent: false }));
        Assert.All(lm.startingPoints, Assert.NotNull);   // every level's start point is there before it is built

        // This reference is kept across the reload below, so that the first studio's pictures can
        // be compared with those of the second.
        var studio = _host.Runtime.FindObjectOfType<Game.Play.Cars.CarPhotoStudio>()!;
        _host.RunFrames(3);
        Assert.True(studio.Done);
        _host.Runtime.LoadSceneNow(GamePlay.Name);
        _host.RunFrame();
        var again = _host.Runtime.FindObjectOfType<Game.Play.Cars.CarPhotoStudio>()!;
        Assert.NotSame(studio, again);
        // The studio is new but the picture set is the same object, so it was carried over and not
        // taken again; the new studio therefore has no cameras.
        Assert.Same(studio.Pictures, again.Pictures);
        Assert.Empty(again.Cameras);
    }

    [Fact]
    public void EachLevelsTrackObjectsCarryTheirTagsAndComponents()
    {
        var lm = Gpm.lm!;
        for (var i = 0; i < 6; i++)
        {
            var data = LevelCatalog.Levels[i];
            var root = lm.levels[i]!;
            root.BuildPendingContent();   // a level is built when first played; look inside this one now
            var coins = root.GetComponentsInChildren<CoinHelper>(includeInactive: true);
            // Counts coins with both ends included: a row from 10 to 30 every 5 gives 20 / 5 = 4,
            // plus 1, so 5 coins. The 1e-3 keeps a quotient that rounding left just below a whole
            // number from losing the last coin.
            Assert.Equal(data.Coins.Sum(r => (int)MathF.Floor(((r.To - r.From) / r.Every) + 1e-3f) + 1), coins.Count);
            var obstacles = root.GetComponentsInChildren<Obstacle>(includeInactive: true);
            Assert.Equal(data.Obstacles.Count, obstacles.Count);
            // Obstacles need solid colliders so that the car hits them, while lava below needs
            // triggers so that the car can enter it.
            Assert.All(obstacles, o => Assert.True(o.SceneObject.CompareTag("obstacle") && o.GetComponent<BoxCollider>() is { IsTrigger: false }));
            var lava = root.GetComponentsInChildren<LavaTrigger>(includeInactive: true);
            // At least one trigger per pool is required, so a level may hold more of them than its
            // data lists as pools.
            Assert.True(lava.Count >= data.Lava.Count);
            Assert.All(lava, l => Assert.True(l.SceneObject.CompareTag("lava") && l.GetComponent<BoxCollider>() is { IsTrigger: true }));
            var helpers = root.GetComponentsInChildren<AnimationHelper>(includeInactive: true);
            Assert.Equal(data.Gates.Count, helpers.Count(h => h.isTicketCollector && h.anim is not null));
            // Single fails on none as well as on several, so each of these levels has exactly one
            // finish line.
            var finish = Assert.Single(helpers, h => h.isEndLine);
            Assert.Equal(2, finish.confettiParticles.Length);
            // The confetti must start switched off; LevelPlayTests expects it active once the
            // level is completed.
            Assert.All(finish.confettiParticles, c => Assert.False(c!.ActiveSelf));
        }
    }

    [Fact]
    public void AGarageTileSelectsItsCarAndShowsItsPriceAndBuyButton()
    {
        var gpm = Gpm;
        var tile = _host.Runtime.Scenes.Active!.Find("Tile 1")!.Transform.Find("Tile button")!.SceneObject.GetComponent<Button>()!;
        _host.Runtime.Find("Garage button")!.GetComponent<Button>()!.Click();
        _host.RunFrame();

        Assert.True(tile.Click());

        // No frame runs between the click and these checks, so the selection must take effect
        // within the click itself.
        Assert.Equal(1, gpm.activeCar);
        Assert.Equal("1000", gpm.CScoinTxt!.Value);
        Assert.True(gpm.CSCoinbtn!.ActiveSelf);
        // The car is sold for coins, so the buy button shows and the claim button stays hidden.
        Assert.False(gpm.CSClaimBtn!.ActiveSelf);
        Assert.True(gpm.highlightImg[1]!.ActiveSelf && gpm.carImg[1]!.ActiveSelf);
        Assert.False(gpm.highlightImg[2]!.ActiveSelf);
        // Not owned: the car of the level stays the driven one.
        Assert.Same(gpm.lm!.playerCars[2], gpm.player);
    }
}

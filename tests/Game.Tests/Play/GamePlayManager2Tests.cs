/*
 * Plays levels under GamePlayManager2 and checks progress, light, car buying, car offers, rewards
 * and the rating prompt. World attaches the controller to a PlayWorld, writes the starting level
 * and offer count to the store and only then loads the scene, because loading reads them. Tests
 * act through world.Session or touch the finish line with Complete, then read the store, the
 * panels and the event list. Progress lives both in the store and in the static GameConstants,
 * which carry values from one scene to the next.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

/// <summary>The 24-level controller: what it does differently from the six-level one.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GamePlayManager2Tests
{
    /// <summary>
    /// Set on the light before the controller starts, so reading it back means that the level left
    /// the light alone.
    /// </summary>
    private const float SetUpLight = 0.8f;

    /// <summary>
    /// A null offersMade leaves the offer count unwritten. Store values a test sets after this
    /// returns reach only code that reads the store later.
    /// </summary>
    private static PlayWorld World(int level, int? offersMade = null)
    {
        var world = new PlayWorld(controller: obj =>
        {
            var gpm = obj.AddComponent<GamePlayManager2>();
            var sun = new SceneObject("Sun");
            sun.Transform.SetParent(obj.Transform, keepWorld: false);
            gpm.sceneLight = sun.AddComponent<Light>();
            gpm.sceneLight.Intensity = SetUpLight;
            // Indexed by car position, 0 to 23, whereas locks starts at position 1. The pictures
            // begin hidden, so a shown one was switched on by the controller.
            gpm.levelCompletionCarImg = [.. Enumerable.Range(0, 24).Select(i =>
            {
                var picture = new SceneObject($"CompletionCar{i}");
                picture.Transform.SetParent(obj.Transform, keepWorld: false);
                picture.SetActive(false);
                return picture;
            })];
            return gpm;
        });
        world.Store.SetInt(GameConstants.unlockedLevels, level);
        if (offersMade is { } count)
            world.Store.SetInt(GameConstants.unlockCarCount, count);
        world.Load();
        return world;
    }

    private static GamePlayManager2 Gpm2(PlayWorld world) => (GamePlayManager2)world.Session;

    private static void Complete(PlayWorld world)
    {
        world.Touch(world.FinishLine.SceneObject);
        // The completion follows the touch by 2 seconds, so 2.1 carries the run just past it.
        world.Host.RunSeconds(2.1);
        Assert.True(GameConstants.isLevelComplete);
    }

    [Theory]
    [InlineData(24, 24, 1, 0)] // the wrap, reported with level 0
    [InlineData(6, 6, 7, 6)] // no wrap at 6
    [InlineData(12, 20, 13, 12)] // a level played again does not move the stored level
    public void ACompletionMovesTheLevelOnAndWrapsOnlyAfter24(int level, int stored, int next, int reported)
    {
        var world = World(level);
        world.Store.SetInt(GameConstants.unlockedLevels, stored);

        Complete(world);

        Assert.Equal(next, GameConstants.activeLevel);
        // Traced by row: 24 wraps to 1 and resets the store to 1; 6 gives max(6, 7) = 7; 12 gives
        // max(20, 13) = 20. The reported level is the next level minus one, which makes the wrap
        // report 0.
        Assert.Equal(next == 1 ? 1 : Math.Max(stored, next), world.Store.GetInt(GameConstants.unlockedLevels));
        Assert.Contains($"progression:Complete:GamePlay:Level:{reported}", world.Events);
        Assert.Equal(LevelSession.CompletionCoins, world.Store.GetInt(GameConstants.currency));
    }

    [Theory]
    [InlineData(5, GamePlayManager2.DimLight, true)]
    [InlineData(11, GamePlayManager2.DimLight, true)]
    [InlineData(17, GamePlayManager2.DimLight, true)]
    [InlineData(23, SetUpLight, true)]
    [InlineData(24, SetUpLight, false)]
    public void LevelsFive11And17StartDimAnd24HidesTheSkipButtons(int level, float light, bool skipShown)
    {
        var world = World(level);
        world.Host.RunFrame();

        Assert.Equal(light, world.Session.sceneLight!.Intensity);
        Assert.Equal(skipShown, world.Session.skipBtn!.ActiveSelf);
        Assert.Equal(skipShown, world.Session.skipBtn2!.ActiveSelf);
    }

    [Fact]
    public void TheStartIsReportedAtOnceWithoutTheAppEventsOrTheBanner()
    {
        var world = World(7);
        world.RunUntilSceneTime(1);
        world.Session.toMainMenu();
        world.Host.RunSeconds(6);

        Assert.Equal("MainMenu", world.Scene);
        // Leaving after 1 second still gives the three events, and the 6 seconds that follow would
        // show up a delayed report, because the whole list is compared.
        Assert.Equal(["design:screenName:GamePlay:7", "progression:Start:GamePlay:Level:7", "design:LevelStart:FreeMode:7"], world.Events);
        Assert.Equal((0, 0), (world.AppEvents.InitCalls, world.AppEvents.Activations));
        Assert.Equal(0, world.Ads.BannerHides);
        Assert.Equal(0, world.AnalyticsCopies);
    }

    [Fact]
    public void ReverseSteeringSwitchedOnInALevelStaysOnInTheNext()
    {
        var world = World(3);
        world.Session.toggleReverse(true);
        world.Session.gotoLevelSelection();
        // The requested scene change is carried out while frames run, so the next session exists
        // only after them.
        world.Host.RunFrames(2);

        Assert.True(GameConstants.isReverseOn);
        Assert.IsType<GamePlayManager2>(world.Session);
    }

    [Fact]
    public void Buying3WithExactly3000PaysAndDrivesItButLeavesTheLockTheButtonAndTheLastCar()
    {
        var world = World(8);
        world.Store.SetInt(GameConstants.currency, 3000);
        world.Store.SetInt(GameConstants.lastActiveCar, 1);
        var gpm = world.Session;
        gpm.showCarSelection(3);
        Assert.True(gpm.CSCoinbtn!.ActiveSelf);
        Assert.Equal("3000", gpm.CScoinTxt!.Value);

        gpm.buyUnlockCar();

        Assert.Equal(1, world.Store.GetInt("car3"));
        // The price is position x 1000, so 3000 - 3000 leaves 0: a balance equal to the price is
        // enough.
        Assert.Equal(0, world.Store.GetInt(GameConstants.currency));
        Assert.Same(world.Car(3), gpm.player);
        Assert.Equal(world.Start(8).Transform.Position, gpm.player!.Transform.Position);
        Assert.True(gpm.objectivePanel!.ActiveSelf);
        Assert.Equal(LevelSession.CarUnlockedMessage, gpm.objText!.Value);
        Assert.Equal(1, world.Store.GetInt(GameConstants.lastActiveCar));
        // Locks are indexed by position minus one.
        Assert.True(gpm.locks[2]!.ActiveSelf);
        Assert.True(gpm.CSCoinbtn.ActiveSelf);

        // The next selection catches up.
        gpm.showCarSelection(3);
        Assert.False(gpm.CSCoinbtn.ActiveSelf);
        // The stored value is the position plus one: 3 becomes 4.
        Assert.Equal(4, world.Store.GetInt(GameConstants.lastActiveCar));
    }

    [Fact]
    public void Position5IsOnlyClaimedNeverBought()
    {
        var world = World(8);
        world.Store.SetInt(GameConstants.currency, 99999);
        var gpm = world.Session;
        // Selecting 4 first puts 4000 in the price text; position 5 then leaves that text as it
        // was, and the buy call does nothing although the balance would cover it.
        gpm.showCarSelection(4);
        Assert.Equal("4000", gpm.CScoinTxt!.Value);

        gpm.showCarSelection(5);

        Assert.True(gpm.CSClaimBtn!.ActiveSelf);
        Assert.False(gpm.CSCoinbtn!.ActiveSelf);
        Assert.Equal("4000", gpm.CScoinTxt.Value);
        gpm.buyUnlockCar();
        Assert.Equal(0, world.Store.GetInt("car5"));
        Assert.Equal(99999, world.Store.GetInt(GameConstants.currency));
    }

    [Fact]
    public void The21stOfferIsTheLastAndAfterItACompletionShowsNoCompletionPanel()
    {
        // Twenty offers made before the load let it make the 21st, so the count reaches 21 and one
        // car is on offer.
        var world = World(9, offersMade: 20);
        Assert.NotEqual(0, world.Session.unlockCarID);
        Assert.InRange(world.Session.unlockCarID, 5, 23);
        Assert.Equal(21, world.Store.GetInt(GameConstants.unlockCarCount));

        world.Load();
        Assert.Equal(0, world.Session.unlockCarID);
        Assert.Equal(21, world.Store.GetInt(GameConstants.unlockCarCount));

        // Hidden by hand so that finding it open afterwards shows that the completion opened it.
        world.Session.vehiclePanel!.SetActive(false);
        Complete(world);
        Assert.True(world.Session.vehiclePanel.ActiveSelf);
        Assert.False(world.Session.levelCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void ACompletionWithACarOnOfferShowsItsPictureOnTheCompletionPanel()
    {
        var world = World(10);
        var gpm = world.Session;
        // Loading has picked an offer of its own; a fixed 9 makes the expected picture known.
        gpm.unlockCarID = 9;

        Complete(world);

        Assert.True(gpm.levelCompletionCarImg[9]!.ActiveSelf);
        Assert.Single(gpm.levelCompletionCarImg, p => p!.ActiveSelf);
        Assert.True(gpm.levelCompletePanel!.ActiveSelf);
        Assert.False(gpm.vehiclePanel!.ActiveSelf);
    }

    [Fact]
    public void ClaimingTheOfferedCarAfterACompletionOwnsItAndOffersAnother()
    {
        var world = World(10);
        var gpm = world.Session;
        var offered = gpm.unlockCarID;
        Assert.NotEqual(0, offered);
        Complete(world);
        // Read after the completion, so the later difference of 1 comes from the claim alone.
        var offers = world.Store.GetInt(GameConstants.unlockCarCount);

        gpm.ShowRewardedAd(LevelSession.ClaimOfferedCarReward);

        Assert.Equal(1, world.Store.GetInt($"car{offered}"));
        Assert.False(gpm.locks[offered - 1]!.ActiveSelf);
        Assert.NotEqual(offered, gpm.unlockCarID);
        Assert.False(gpm.isCarOwned(gpm.unlockCarID));
        Assert.Equal(offers + 1, world.Store.GetInt(GameConstants.unlockCarCount));
        Assert.False(gpm.vehiclePanel!.ActiveSelf);
        Assert.True(gpm.levelCompletePanel!.ActiveSelf);
        Assert.Equal(LevelSession.AnotherCarUnlockedMessage, gpm.objText!.Value);
        // The completion has moved the active level to 11, and the reward is reported one below
        // it, as 10.
        Assert.Equal(["design:RewardedVideo:claimCar:10", "ad:RewardReceived:RewardedVideo:GamePlay:10"], world.Events.Where(e => e.Contains("claimCar") || e.StartsWith("ad:", StringComparison.Ordinal)).ToArray());
    }

    [Fact]
    public void RewardCode4GrantsNothingButTheReport()
    {
        var world = World(8);
        var gpm = world.Session;
        gpm.showCarSelection(9);
        world.Events.Clear();

        gpm.ShowRewardedAd(LevelSession.ClaimSelectedCarReward);

        Assert.Equal(0, world.Store.GetInt("car9"));
        Assert.Equal(["ad:RewardReceived:RewardedVideo:GamePlay:7"], world.Events);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheRatingPromptOpensAtTheFourthCompletionUnlessRated(int rated, bool opens)
    {
        var world = World(1);
        world.Store.SetInt(GameConstants.rateUs, rated);
        for (var completion = 1; completion <= 4; completion++)
        {
            // Hidden before each completion so that only this one can open it.
            world.Session.rateUsPanel!.SetActive(false);
            Complete(world);
            Assert.Equal(completion == 4 && opens, world.Session.rateUsPanel.ActiveSelf);
            // The counter runs 1, 2, 3, 0 even when the player has rated; being static, it lasts
            // across the scene changes.
            Assert.Equal(completion % 4, GameConstants.rateUsCount);
            world.Session.gotoLevelSelection();
            world.Host.RunFrames(2);
        }
    }

    [Fact]
    public void TheOfferPanelOpensAndCloses()
    {
        var world = World(2);
        world.Session.toggleUnlockPanel(false);
        Assert.False(world.Session.vehiclePanel!.ActiveSelf);
        world.Session.toggleUnlockPanel(true);
        Assert.True(world.Session.vehiclePanel.ActiveSelf);
    }
}

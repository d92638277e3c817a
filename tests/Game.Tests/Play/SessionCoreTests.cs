/*
 * Runs the shared session logic under LongSeries, a small controller whose overrides give it other
 * limits and mostly empty presentation hooks. Long passes that controller to PlayWorld and stores
 * the starting level; each test then loads the scene and acts through the LevelSession type or by
 * putting the car into a track object. Results are read from the session, the store, GameConstants
 * and the reported events, and Gpm must not be used here, as its cast to GamePlayManager would
 * fail.
 */
using DriveDash.Engine.Core;
using DriveDash.Game.Play;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

/// <summary>
/// The session core under a controller other than <see cref="GamePlayManager"/>: the track's
/// components and the level loader find it through the shared type, its own series length and
/// rating rhythm hold, and presentation learns of the session's changes through its events.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SessionCoreTests
{
    /// <summary>A controller of a longer series, shaped as a second controller would be.</summary>
    private sealed class LongSeries : LevelSession
    {
        /// <summary>
        /// Counts the calls of offerDrawn, so that a test can tell how often a car was drawn.
        /// </summary>
        public int Offers { get; private set; }

        public override int LastLevel => 24;

        public override int RatePromptEvery => 4;

        public override int FirstClaimOnlyPosition => 5;

        /// <summary>
        /// False lets GameConstants.isReverseOn survive the start of a level, which the lava test
        /// relies on.
        /// </summary>
        protected override bool ClearsReverseAtStart => false;

        protected override void reportLevelStart() { }

        /// <summary>
        /// The completion panel opens only while a car is on offer, since an unlockCarID of 0 means
        /// there is none.
        /// </summary>
        protected override void showCompletion() => levelCompletePanel?.SetActive(unlockCarID != 0);

        /// <summary>
        /// Makes the bought car the driven one at once; the event test sees this as "player Car1"
        /// right after the purchase.
        /// </summary>
        protected override void afterPurchase() => setActiveCar();

        protected override void offerDrawn(int position) => Offers++;

        public override void toggleUnlockPanel(bool val) => vehiclePanel?.SetActive(val);

        protected override void claimOfferedCar() => ownCar(unlockCarID);

        protected override void claimSelectedCar() { }
    }

    /// <summary>
    /// Leaves loading to the caller, so that a test can still change the store or GameConstants
    /// before the level starts.
    /// </summary>
    private static PlayWorld Long(int level)
    {
        var world = new PlayWorld(controller: obj => obj.AddComponent<LongSeries>());
        world.Store.SetInt(GameConstants.unlockedLevels, level);
        return world;
    }

    [Fact]
    public void TheLoaderAndTheTrackFindAnyControllerAndItsSeriesWrapsAfterItsLastLevel()
    {
        var world = Long(24);
        world.Load();
        var session = world.Session;
        Assert.IsType<LongSeries>(session);
        Assert.Same(session, world.Lm.gpm);
        Assert.Same(world.Lm.playerCars[0], session.player);

        // The touch completes level 24, the last one, so the next is 1. The completion is reported
        // as the new level less one, hence "Level:0".
        world.Touch(world.FinishLine.SceneObject);
        world.RunUntilSceneTime(2.5);

        Assert.True(session.adCheck);
        Assert.Equal(1, GameConstants.activeLevel);
        Assert.Equal(1, world.Store.GetInt(GameConstants.unlockedLevels));
        Assert.Equal(LevelSession.CompletionCoins, world.Store.GetInt(GameConstants.currency));
        Assert.Contains("progression:Complete:GamePlay:Level:0", world.Events);
    }

    [Fact]
    public void LavaFailsItAndReverseSteeringCarriesOverWhereTheControllerKeepsIt()
    {
        var world = Long(6);
        // Must come after Long, whose PlayWorld resets GameConstants, and before Load, so that the
        // level starts with reverse already on.
        GameConstants.isReverseOn = true;
        world.Load();
        world.Host.RunFrame();
        Assert.True(GameConstants.isReverseOn);

        world.Touch(world.Lava);
        world.RunUntilSceneTime(1);

        Assert.True(world.Session.levelFailPanel!.ActiveSelf);
        Assert.Contains("progression:Fail:GamePlay:Level:6", world.Events);
    }

    [Fact]
    public void ItsRatingPromptOpensAtEveryFourthCompletion()
    {
        var world = Long(7);
        world.Load();
        var shown = new List<bool>();
        for (var i = 0; i < 8; i++)
        {
            // Closing first makes ActiveSelf tell about this round alone, not a panel left open by
            // an earlier one. Only the opening calls count: with RatePromptEvery at 4 the panel
            // shows in rounds 4 and 8.
            world.Session.toggleRatePanel(false);
            world.Session.toggleRatePanel(true);
            shown.Add(world.Session.rateUsPanel!.ActiveSelf);
        }
        Assert.Equal([false, false, false, true, false, false, false, true], shown);
    }

    [Fact]
    public void TheSessionRaisesItsEventsAsTheLevelGoesOn()
    {
        var world = Long(7);
        world.Load();
        var session = world.Session;
        var seen = new List<string>();
        // The handlers are attached after Load, so what the session raised while loading, such as
        // the first offer, is not in the list.
        session.BalanceChanged += coins => seen.Add($"balance {coins}");
        session.GarageSelectionChanged += position => seen.Add($"garage {position}");
        session.OfferChanged += position => seen.Add($"offer {position}");
        session.PlayerChanged += car => seen.Add($"player {car.Name}");
        session.ReverseChanged += on => seen.Add($"reverse {on}");
        session.Completed += () => seen.Add("completed");
        session.Failed += () => seen.Add("failed");
        world.Host.RunFrame();

        // Balance changes are noticed once a frame: the second frame at 1000 adds no entry. The
        // purchase and the completion fall between two frames, so they show up together as 300,
        // which is 1000 less the car's price of 1000 plus 300 for completing.
        world.Store.SetInt(GameConstants.currency, 1000);
        world.Host.RunFrame();
        world.Host.RunFrame();
        session.showCarSelection(1);
        session.buyUnlockCar();
        var offered = session.unlockCarID;
        Assert.NotEqual(0, offered);
        // Claiming raises the garage event with the selected position, still 1, and not with the
        // claimed car's.
        session.ShowRewardedAd(LevelSession.ClaimOfferedCarReward);
        session.toggleReverse(true);
        session.LevelComplete();
        // The level is already completed, so this must not raise Failed; the expected list has no
        // such entry.
        session.GameOver();
        world.Host.RunFrame();

        // Bought: the garage changes and the car is driven; claimed: the garage changes again.
        Assert.Equal(
            ["balance 0", "balance 1000", "garage 1", "garage 1", "player Car1", "garage 1", "reverse True", "completed", "balance 300"],
            seen.Where(e => !e.StartsWith("offer", StringComparison.Ordinal) || e == $"offer {offered}"));
        Assert.Equal(1, ((LongSeries)session).Offers);
        Assert.True(CarOwnership.isOwned(world.Store, offered));
    }
}

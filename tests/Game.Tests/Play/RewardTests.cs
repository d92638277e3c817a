/*
 * Drives rewarded videos through the gameplay controller on a headless host and checks what each
 * reward code grants, reports and shows. Tests start from Loaded, which seeds the store, builds
 * the scene and empties the event list; ShowRewardedAd then reaches FakeAds, which answers inside
 * the call unless told to hold. Store and GameConstants outlast a scene load, while Gpm and Lm are
 * replaced by each build of the scene, so they are read afresh from the world after a frame has
 * run.
 */
using System.Numerics;
using DriveDash.Game.Play;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

/// <summary>
/// GameConstants is static and PlayWorld's constructor resets it, so these tests share a
/// collection: xUnit runs the tests of one collection one after another, not in parallel.
/// </summary>
[Collection(GameStateCollection.Name)]
public class RewardTests
{
    /// <summary>
    /// The order matters: the level and whatever the callback stores must be in place before Load,
    /// since the controller picks level and car offer from the store. Events are cleared last, so
    /// that the exact lists asserted later hold nothing reported during loading.
    /// </summary>
    private static PlayWorld Loaded(int level, Action<PlayWorld>? before = null)
    {
        var world = new PlayWorld();
        world.Store.SetInt("unlockedLevels", level);
        before?.Invoke(world);
        world.Load();
        world.Events.Clear();
        return world;
    }

    /// <summary>
    /// The second row is the wrap: level 6 is followed by 1. The reported number is one less than
    /// the level moved to, so 4 gives 3 and 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(6, 1, 0)]
    public void SkippingALevelPlaysTheNextOne(int level, int next, int reported)
    {
        var world = Loaded(level);

        world.Gpm.ShowRewardedAd(GamePlayManager.SkipLevelReward);
        world.Host.RunFrame();

        Assert.Equal(next, world.Store.GetInt("unlockedLevels"));
        Assert.Equal(next, GameConstants.activeLevel);
        // Level numbers start at 1 and the array at 0, hence next - 1. Lm is read after the frame,
        // because building the scene again replaces it.
        Assert.True(world.Lm.levels[next - 1]!.ActiveSelf);
        Assert.Equal([$"design:RewardedVideo:skipLevel:{reported}", $"ad:RewardReceived:RewardedVideo:GamePlay:{reported}"], world.Events);
    }

    [Fact]
    public void TripleCoinsOnTheCompletionPanelAdds600AndPlaysTheNextLevel()
    {
        var world = Loaded(3);
        world.Gpm.LevelComplete();
        world.Events.Clear();

        world.Gpm.ShowRewardedAd(GamePlayManager.TripleCoinsReward);
        world.Host.RunFrame();

        // Completing the level pays 300 and the reward adds 600, which makes 900.
        Assert.Equal(900, world.Store.GetInt("currency"));
        Assert.Equal(4, GameConstants.activeLevel);
        Assert.Equal(["design:RewardedVideo:trippleCoins:3", "ad:RewardReceived:RewardedVideo:GamePlay:3"], world.Events);
    }

    [Fact]
    public void ClaimingTheCarOnOfferUnlocksItAndOffersAnother()
    {
        // Of the cars from 6 to 23 just 12 and 20 stay locked. Cars 1 to 5 are not owned either,
        // but the expected offer shows that they are not drawn.
        var world = Loaded(3, w =>
        {
            for (var p = 6; p < 24; p++)
            {
                if (p is not 12 and not 20)
                    w.Store.SetInt($"car{p}", 1);
            }
        });
        // Loading may have drawn 12 or 20, so the offer is set by hand. Once 12 is claimed, 20 is
        // the sole car left to draw and the outcome no longer depends on chance.
        world.Gpm.unlockCarID = 12;

        world.Gpm.ShowRewardedAd(GamePlayManager.ClaimOfferedCarReward);

        Assert.Equal(1, world.Store.GetInt("car12"));
        // Car 0 has no lock, so the lock of car p sits at index p - 1.
        Assert.False(world.Gpm.locks[11]!.ActiveSelf);
        Assert.Equal(20, world.Gpm.unlockCarID);
        Assert.False(world.Gpm.vehiclePanel!.ActiveSelf);
        Assert.Equal(GamePlayManager.AnotherCarUnlockedMessage, world.Gpm.objText!.Value);
        Assert.Equal(["design:RewardedVideo:claimCar:2", "ad:RewardReceived:RewardedVideo:GamePlay:2"], world.Events);
        Assert.Equal("GamePlay", world.Scene);
    }

    [Fact]
    public void ClaimingTheLastLockedCarLeavesNoOffer()
    {
        var world = Loaded(7, w =>
        {
            for (var p = 6; p < 23; p++)
                w.Store.SetInt($"car{p}", 1);
        });
        // With 6 to 22 owned, the draw at load can only give 23. After the claim nothing is left,
        // and an offer of 0 stands for none.
        Assert.Equal(23, world.Gpm.unlockCarID);

        world.Gpm.ShowRewardedAd(GamePlayManager.ClaimOfferedCarReward);

        Assert.Equal(1, world.Store.GetInt("car23"));
        Assert.Equal(0, world.Gpm.unlockCarID);
    }

    [Fact]
    public void ClaimingTheCarOnOfferWithNoCarOnOfferGrantsNoCar()
    {
        var world = Loaded(7, w =>
        {
            for (var p = 6; p < 24; p++)
                w.Store.SetInt($"car{p}", 1);
        });
        // Counting the keys catches a grant to whichever car, including a stray "car0" written for
        // the empty offer. The reward itself is still reported, but without a design line.
        var keys = world.Store.Keys.Count();

        world.Gpm.ShowRewardedAd(GamePlayManager.ClaimOfferedCarReward);

        Assert.Equal(keys, world.Store.Keys.Count());
        Assert.False(world.Gpm.objectivePanel!.ActiveSelf);
        Assert.Equal(["ad:RewardReceived:RewardedVideo:GamePlay:6"], world.Events);
    }

    [Fact]
    public void ClaimingTheSelectedCarDrivesItFromTheStart()
    {
        var world = Loaded(7);
        world.Gpm.showCarSelection(9);
        // The old car is moved far from the start, so the claimed car can match the start position
        // only by being placed there, not by taking over where the old one stood.
        world.Car(0).Transform.Position = new Vector3(500, 0, 0);

        world.Gpm.ShowRewardedAd(GamePlayManager.ClaimSelectedCarReward);

        Assert.Equal(1, world.Store.GetInt("car9"));
        Assert.Same(world.Car(9), world.Gpm.player);
        Assert.Equal(world.Start(7).Transform.Position, world.Car(9).Transform.Position);
        Assert.False(world.Car(0).ActiveSelf);
        // The store keeps the driven car as position + 1, so car 9 is saved as 10.
        Assert.Equal(10, world.Store.GetInt("lastActiveCar"));
        Assert.False(world.Gpm.CSClaimBtn!.ActiveSelf);
        Assert.False(world.Gpm.locks[8]!.ActiveSelf);
        Assert.NotEqual(9, world.Gpm.unlockCarID);
        Assert.Equal(["design:RewardedVideo:claimCar:6", "ad:RewardReceived:RewardedVideo:GamePlay:6"], world.Events);
    }

    [Fact]
    public void AnUnknownCodeOnlyReportsTheReward()
    {
        var world = Loaded(5);
        // A copy of the whole store shows that a code with no reward behind it changes, adds and
        // removes no key.
        var before = world.Store.Keys.ToDictionary(k => k, k => world.Store.GetInt(k));

        world.Gpm.ShowRewardedAd(7);
        world.Host.RunFrame();

        Assert.Equal(["ad:RewardReceived:RewardedVideo:GamePlay:4"], world.Events);
        Assert.Equal(before, world.Store.Keys.ToDictionary(k => k, k => world.Store.GetInt(k)));
        Assert.False(world.Gpm.objectivePanel!.ActiveSelf);
    }

    [Fact]
    public void WithoutAVideoThePlayerIsToldAndNothingIsGranted()
    {
        var world = Loaded(3);
        world.Ads.Next = FakeAds.Answer.Fail;

        world.Gpm.ShowRewardedAd(GamePlayManager.TripleCoinsReward);
        world.Host.RunFrame();

        Assert.Equal(GamePlayManager.NoVideoMessage, world.Gpm.objText!.Value);
        Assert.True(world.Gpm.objectivePanel!.ActiveSelf);
        // A failed video is reported with the level itself, 3, whereas a received reward on the
        // same level reports 2.
        Assert.Equal(["ad:FailedShow:RewardedVideo:GamePlay:3"], world.Events);
        Assert.Equal(0, world.Store.GetInt("currency"));
        Assert.Equal(GamePlayManager.TripleCoinsReward, world.Gpm.activeReward);
    }

    [Fact]
    public void ANewRequestReplacesTheCodeOfAnEarlierOne()
    {
        var world = Loaded(3);
        world.Ads.Next = FakeAds.Answer.Hold;
        world.Gpm.ShowRewardedAd(GamePlayManager.SkipLevelReward);
        world.Gpm.ShowRewardedAd(GamePlayManager.TripleCoinsReward);

        // FakeAds keeps only the callback of the latest request. Answering it pays 600 and leaves
        // unlockedLevels at 3, so the earlier skip is dropped, not granted as well.
        world.Ads.HeldReward!();
        world.Host.RunFrame();

        Assert.Equal(600, world.Store.GetInt("currency"));
        Assert.Equal(3, world.Store.GetInt("unlockedLevels"));
    }

    [Fact]
    public void AnAnswerArrivingAfterTheSceneWasReplacedGrantsNothing()
    {
        var world = Loaded(3);
        world.Ads.Next = FakeAds.Answer.Hold;
        world.Gpm.ShowRewardedAd(GamePlayManager.TripleCoinsReward);
        world.Gpm.gotoLevelSelection();
        // The frame lets the scene change take effect before the answer arrives, so the callback
        // runs on a controller whose scene is gone and must pay nothing.
        world.Host.RunFrame();

        world.Ads.HeldReward!();

        Assert.Equal(0, world.Store.GetInt("currency"));
        Assert.DoesNotContain(world.Events, e => e.StartsWith("RewardedVideo", StringComparison.Ordinal));
    }
}

using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

// Rewarded videos: a button passes a reward code, the advertising service answers with success or failure.
public abstract partial class LevelSession
{
    public const string AnotherCarUnlockedMessage = "Congratulation Another Car is Unlocked!";
    public const string NoVideoMessage = "Rewarded Video Not Available or No Internet!";

    /// <summary>Reward codes passed by the buttons that offer a video.</summary>
    public const int SkipLevelReward = 1, TripleCoinsReward = 2, ClaimOfferedCarReward = 3, ClaimSelectedCarReward = 4;

    /// <summary>What the triple-coins video adds to the completion's coins.</summary>
    public const int TripleCoinsBonus = 600;

    /// <summary>Requests a rewarded video; a later request replaces the code of an earlier one.</summary>
    public void ShowRewardedAd(int val)
    {
        activeReward = val;
        // The service may call back after the scene is gone; a replaced controller grants nothing.
        GameServices.Ads.showRewardedVideo(
            () =>
            {
                if (!IsDestroyed)
                    testReward();
            },
            () =>
            {
                if (!IsDestroyed)
                    failure();
            });
    }

    /// <summary>Grants the reward of the last request.</summary>
    public void testReward()
    {
        switch (activeReward)
        {
            case SkipLevelReward:
                nextLevel();
                gotoLevelSelection();
                Analytics.LogEvent(AnalyticsEvents.RewardedVideo, AnalyticsEvents.skipLevel, GameConstants.activeLevel - 1);
                break;
            case TripleCoinsReward:
                AddCoins(TripleCoinsBonus);
                Analytics.LogEvent(AnalyticsEvents.RewardedVideo, AnalyticsEvents.trippleCoins, GameConstants.activeLevel - 1);
                gotoLevelSelection();
                break;
            case ClaimOfferedCarReward when unlockCarID != 0:
                claimOfferedCar();
                break;
            case ClaimSelectedCarReward:
                claimSelectedCar();
                break;
        }
        Analytics.rewardGivenToUser(AnalyticsEvents.GamePlay, GameConstants.activeLevel - 1);
    }

    /// <summary>Reward code 3: the car on offer becomes the player's.</summary>
    protected abstract void claimOfferedCar();

    /// <summary>Reward code 4: the car selected in the garage.</summary>
    protected abstract void claimSelectedCar();

    /// <summary>No video could be shown: the player is told, nothing is granted.</summary>
    public void failure()
    {
        showObjectiveBox(NoVideoMessage);
        Analytics.rewardedVideoFailed(AnalyticsEvents.GamePlay, GameConstants.activeLevel);
    }

    public void loadRewardedVideo() => Invoke(loadRewardListener, 2f);

    public void loadRewardListener() { }

    /// <summary>Marks the car at <paramref name="position"/> owned, for a reward.</summary>
    protected void ownCar(int position)
    {
        CarOwnership.own(Store, position);
        Store.Save();
        GarageSelectionChanged?.Invoke(activeCar);
    }

    /// <summary>The reward report of a claimed car.</summary>
    protected static void reportClaimedCar() =>
        Analytics.LogEvent(AnalyticsEvents.RewardedVideo, AnalyticsEvents.claimCar, GameConstants.activeLevel - 1);
}

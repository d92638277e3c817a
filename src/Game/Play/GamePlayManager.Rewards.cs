using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

// Rewarded videos: a button passes a reward code, the advertising service answers with success or failure.
public sealed partial class GamePlayManager
{
    public const string AnotherCarUnlockedMessage = "Congratulation Another Car is Unlocked!";
    public const string NoVideoMessage = "Rewarded Video Not Available or No Internet!";

    /// <summary>Reward codes passed by the buttons that offer a video.</summary>
    public const int SkipLevelReward = 1, TripleCoinsReward = 2, ClaimOfferedCarReward = 3, ClaimSelectedCarReward = 4;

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
                AddCoins(600);
                Analytics.LogEvent(AnalyticsEvents.RewardedVideo, AnalyticsEvents.trippleCoins, GameConstants.activeLevel - 1);
                gotoLevelSelection();
                break;
            case ClaimOfferedCarReward when unlockCarID != 0:
                Store.SetInt(GameConstants.carKey(unlockCarID), 1);
                Store.Save();
                showObjectiveBox(AnotherCarUnlockedMessage);
                showCarLocks();
                getNextUnlockCar();
                vehiclePanel?.SetActive(false);
                Analytics.LogEvent(AnalyticsEvents.RewardedVideo, AnalyticsEvents.claimCar, GameConstants.activeLevel - 1);
                break;
            case ClaimSelectedCarReward:
                Store.SetInt(GameConstants.carKey(activeCar), 1);
                Store.Save();
                showCarSelection(activeCar);
                showObjectiveBox(AnotherCarUnlockedMessage);
                showCarLocks();
                CSClaimBtn?.SetActive(false);
                getNextUnlockCar();
                Analytics.LogEvent(AnalyticsEvents.RewardedVideo, AnalyticsEvents.claimCar, GameConstants.activeLevel - 1);
                break;
        }
        Analytics.rewardGivenToUser(AnalyticsEvents.GamePlay, GameConstants.activeLevel - 1);
    }

    /// <summary>No video could be shown: the player is told, nothing is granted.</summary>
    public void failure()
    {
        showObjectiveBox(NoVideoMessage);
        Analytics.rewardedVideoFailed(AnalyticsEvents.GamePlay, GameConstants.activeLevel);
    }

    public void loadRewardedVideo() => Invoke(loadRewardListener, 2f);

    public void loadRewardListener() { }
}

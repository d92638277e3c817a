using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.State;

namespace DriveDash.Game.Menus;

/// <summary>
/// The daily reward of a menu scene. Its start step opens the reward panel when a reward is due
/// (always until the component has ended once, afterwards one whole day after the stored
/// "savedTime" unless a claim is still marked); the claim button pays the day's reward and
/// moves to the next day of the cycle (as long as there are borders); the end step, when its
/// scene ends or the app quits, restarts the day clock after a claim made with a reward due.
/// Local date and time come from the engine's clock only.
/// </summary>
public sealed class DateMaster : Component
{
    /// <summary>The tint of the tiles of days already claimed.</summary>
    public static readonly Color ClaimedTint = new(0.5f, 0.5f, 0.5f, 1f);

    public SceneObject? rewardPanel;
    public List<SceneObject?> dailyRewards = [];
    public List<SceneObject?> rewardsBorders = [];
    public int activeRewardDay = 1;
    public DateTime currentDate;
    public TimeSpan difference;

    private bool _ended;

    private TimeZoneInfo Zone => Runtime.Clock.LocalZone;

    protected override void OnStart() => Q01();

    public void Q01()
    {
        currentDate = Time.LocalNow;
        if (!Store.HasKey(GameConstants.savedTime))
            Store.SetString(GameConstants.savedTime, StoredMoment.Write(currentDate, Zone));
        var saved = StoredMoment.Read(Store.GetString(GameConstants.savedTime), Zone);
        if (saved is null)
        {
            Log.Warning($"Daily reward: the stored \"{GameConstants.savedTime}\" is not a moment; the day clock starts now.");
            Store.SetString(GameConstants.savedTime, StoredMoment.Write(currentDate, Zone));
            saved = currentDate;
        }
        difference = currentDate - saved.Value;
        if (Store.GetInt(GameConstants.firstTimeDailyReward) != 1)
        {
            showDailyReward();
            return;
        }
        if (difference.Days < 1)
            return;
        if (Store.GetInt(GameConstants.isDailyRewardGiven) == 1)
            return;
        showDailyReward();
    }

    public void showDailyReward()
    {
        rewardPanel?.SetActive(true);
        activeRewardDay = Store.GetInt(GameConstants.lastDailyReward, 1);
        var border = activeRewardDay - 1;
        if (border >= 0 && border < rewardsBorders.Count)
            rewardsBorders[border]?.SetActive(false);
        for (var i = 0; i <= activeRewardDay - 2 && i < dailyRewards.Count; i++)
        {
            if (dailyRewards[i]?.GetComponent<Image>() is { } tile)
                tile.Color = ClaimedTint;
        }
    }

    public void claimDailyReward()
    {
        rewardPanel?.SetActive(false);
        giveReward();
        activeRewardDay++;
        if (activeRewardDay > rewardsBorders.Count)
            activeRewardDay = 1;
        Store.SetInt(GameConstants.lastDailyReward, activeRewardDay);
        Store.SetInt(GameConstants.isDailyRewardGiven, 1);
        Store.Save();
    }

    public void giveReward()
    {
        var coins = activeRewardDay switch
        {
            >= 1 and <= 6 => activeRewardDay * 100,
            8 => 110,
            9 => 150,
            _ => 0,
        };
        if (activeRewardDay == 7)
            Store.SetInt(GameConstants.car2, 1);
        else if (coins > 0)
            CoinBalance.Add(Store, coins);
        else
            return;
        Store.Save();
    }

    /// <summary>The coins (or, for day 7, none: a car) that claiming <paramref name="day"/> pays.</summary>
    public static string RewardText(int day) => day switch
    {
        >= 1 and <= 6 => (day * 100).ToString(System.Globalization.CultureInfo.InvariantCulture),
        7 => "Car",
        8 => "110",
        9 => "150",
        _ => "",
    };

    protected override void OnQuit() => EndStep();

    protected override void OnEnd() => EndStep();

    private void EndStep()
    {
        if (_ended)
            return;
        _ended = true;
        if (difference.Days >= 1 && Store.GetInt(GameConstants.isDailyRewardGiven) == 1)
        {
            Store.SetString(GameConstants.savedTime, StoredMoment.Write(Time.LocalNow, Zone));
            Store.SetInt(GameConstants.isDailyRewardGiven, 0);
            Store.Save();
        }
        Store.SetInt(GameConstants.firstTimeDailyReward, 1);
        Store.SetInt(GameConstants.isDailyRewardGiven, 0);
        Store.Save();
    }
}

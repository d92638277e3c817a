/*
 * Checks the daily reward against a manual clock and a store that outlives restarts: when the
 * panel opens, what a claim pays, and when the saved moment moves. World builds the scene without
 * loading it, Load starts it, and Restart begins a new run on the same store at a chosen time.
 * Three stored values carry the state between runs: the saved moment, the next reward day and the
 * flag for a claim made. A claim sets the flag, and in a due scene the end step then stamps the
 * moment and clears it.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using DriveDash.Game.Menus;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Menus;

[Collection(GameStateCollection.Name)]
public sealed class DateMasterTests
{
    private static readonly DateTime FirstStart = new(2026, 3, 1, 9, 0, 0);

    private DateMaster _reward = null!;

    /// <summary>
    /// Returns before loading, so callers decide when the scene starts. The set-up runs again for
    /// every load and points _reward at the new scene's component, so a reference kept from before
    /// a restart would be stale.
    /// </summary>
    private MenuWorld World(DateTime? start = null, TimeZoneInfo? zone = null) =>
        new(scene =>
        {
            var panel = scene.Create("Reward panel");
            panel.SetActive(false);
            var menu = scene.Create("Daily reward");
            _reward = menu.AddComponent<DateMaster>();
            _reward.rewardPanel = panel;
            // Tiles and borders are added in day order, which puts day n at index n - 1 in both
            // lists.
            for (var day = 1; day <= 7; day++)
            {
                var tile = scene.Create($"Day {day}", panel.Transform);
                tile.AddComponent<Image>();
                _reward.dailyRewards.Add(tile);
                _reward.rewardsBorders.Add(scene.Create($"Border {day}", tile.Transform));
            }
        }, start ?? FirstStart, zone);

    private bool PanelOpen => _reward.rewardPanel!.ActiveSelf;

    private static int Coins(MenuWorld w) => w.Store.GetInt(GameConstants.currency);

    [Fact]
    public void TheFirstStartOpensDayOneAndAClaimThereLeavesTheDayClockAtTheFirstStart()
    {
        var world = World().Load();
        Assert.True(PanelOpen);
        Assert.Equal(1, _reward.activeRewardDay);
        Assert.False(_reward.rewardsBorders[0]!.ActiveSelf);
        var firstMoment = world.Store.GetString(GameConstants.savedTime);
        Assert.Equal(StoredMoment.Write(FirstStart, world.Zone), firstMoment);

        _reward.claimDailyReward();
        Assert.False(PanelOpen);
        Assert.Equal(100, Coins(world));
        // The stored number is the day to offer next, not the one just claimed, so claiming day 1
        // leaves 2.
        Assert.Equal(2, world.Store.GetInt(GameConstants.lastDailyReward));

        // One minute short of a day keeps the panel shut, and the unchanged moment shows that the
        // claim in the first scene did not restart the clock.
        world.Restart(FirstStart.AddHours(23).AddMinutes(59)).Load();
        Assert.False(PanelOpen);
        Assert.Equal(firstMoment, world.Store.GetString(GameConstants.savedTime));

        world.Restart(FirstStart.AddDays(1)).Load();
        Assert.True(PanelOpen);
        Assert.Equal(2, _reward.activeRewardDay);
        Assert.Equal(DateMaster.ClaimedTint, _reward.dailyRewards[0]!.GetComponent<Image>()!.Color);
        Assert.NotEqual(DateMaster.ClaimedTint, _reward.dailyRewards[1]!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void LeavingTheFirstSceneWithoutAClaimOffersDayOneAgainADayAfterTheFirstStart()
    {
        var world = World().Load();
        world.Restart(FirstStart.AddHours(5)).Load();
        Assert.False(PanelOpen);
        Assert.Equal(1, world.Store.GetInt(GameConstants.firstTimeDailyReward));

        // This is 26 hours after the first start but only 21 after the second, so the panel opens
        // only because the second start left the clock alone. With no claim made, the day is still
        // 1.
        world.Restart(FirstStart.AddDays(1).AddHours(2)).Load();
        Assert.True(PanelOpen);
        Assert.Equal(1, _reward.activeRewardDay);
    }

    /// <summary>
    /// The rows are 1439 and 1440 minutes, the last minute before a full day and the full day
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(23 * 60 + 59, false)]
    [InlineData(24 * 60, true)]
    public void ARewardIsDueAfterOneWholeDay(int minutes, bool due)
    {
        var world = World().Load();
        world.Restart(FirstStart.AddHours(1)).Load(); // an ordinary later start
        // Writing the first start back makes the gap at the next load equal to the given minutes,
        // whatever the starts in between stored.
        world.Store.SetString(GameConstants.savedTime, StoredMoment.Write(FirstStart, world.Zone));

        world.Restart(FirstStart.AddMinutes(minutes)).Load();

        Assert.Equal(due, PanelOpen);
    }

    [Fact]
    public void DaySevenGivesTheCarAndTheCycleWrapsToDayOne()
    {
        var world = World().Load();
        world.Store.SetInt(GameConstants.lastDailyReward, 7);
        world.Store.SetInt(GameConstants.currency, 40);
        // The store was changed after the scene had started, so the panel is shown again to bring
        // up day 7 before the claim.
        _reward.showDailyReward();

        _reward.claimDailyReward();

        Assert.Equal(1, world.Store.GetInt(GameConstants.car2));
        // The balance stays at 40 because day 7 pays with the car instead of coins.
        Assert.Equal(40, Coins(world));
        Assert.Equal(1, world.Store.GetInt(GameConstants.lastDailyReward));
    }

    [Fact]
    public void AClaimInADueSceneRestartsTheClockWhenTheSceneEnds()
    {
        var world = World().Load();
        world.Restart(FirstStart.AddDays(2)).Load();
        Assert.True(PanelOpen);
        _reward.claimDailyReward();
        // Half a minute between claim and scene end separates the two moments: a clock stamped at
        // the claim would fall outside the 29 to 31 second window.
        world.Host.RunSeconds(30);
        // Loading the scene again ends the current one, so its end step runs without quitting the
        // app.
        world.Runtime.LoadSceneNow(MenuWorld.Scene);

        var saved = StoredMoment.Read(world.Store.GetString(GameConstants.savedTime), world.Zone)!.Value;
        Assert.InRange(saved, FirstStart.AddDays(2).AddSeconds(29), FirstStart.AddDays(2).AddSeconds(31));
        Assert.Equal(0, world.Store.GetInt(GameConstants.isDailyRewardGiven));
    }

    [Fact]
    public void AStopAfterAClaimButBeforeTheEndStepShowsNoPanelAndThatScenesEndRestartsTheClock()
    {
        var world = World().Load();
        world.Restart(FirstStart.AddDays(2)).Load();
        _reward.claimDailyReward();
        world.Restart(FirstStart.AddDays(3), quitCleanly: false).Load(); // killed: no end step

        // The claim flag survived in the store, and while it is 1 no panel opens, though the saved
        // moment is more than a day old.
        Assert.False(PanelOpen);
        Assert.Equal(1, world.Store.GetInt(GameConstants.isDailyRewardGiven));
        world.Runtime.Quit();
        // Only the calendar dates are compared, so the frame run by Load makes no difference.
        Assert.Equal(FirstStart.AddDays(3).AddSeconds(1 / 60.0).Date, StoredMoment.Read(world.Store.GetString(GameConstants.savedTime), world.Zone)!.Value.Date);
        Assert.Equal(0, world.Store.GetInt(GameConstants.isDailyRewardGiven));
    }

    [Fact]
    public void AStoredMomentInTheFutureGivesNothingUntilADayPastIt()
    {
        var world = World().Load();
        world.Store.SetString(GameConstants.savedTime, StoredMoment.Write(FirstStart.AddDays(10), world.Zone));

        world.Restart(FirstStart.AddDays(10).AddHours(-1)).Load();
        Assert.False(PanelOpen);
        // The clock is one hour before the saved moment, so the difference is negative rather than
        // clamped to zero.
        Assert.True(_reward.difference < TimeSpan.Zero);

        world.Restart(FirstStart.AddDays(11)).Load();
        Assert.True(PanelOpen);
    }

    [Theory]
    [InlineData("last tuesday")]
    [InlineData("")]
    public void AGarbageSavedTimeIsTreatedAsAbsentLoggedAndNothingElseIsLost(string garbage)
    {
        var world = World().Load();
        world.Store.SetInt(GameConstants.currency, 777);
        world.Store.SetInt(GameConstants.lastDailyReward, 4);
        world.Store.SetString(GameConstants.savedTime, garbage);
        var later = FirstStart.AddDays(5);

        // Restart and Load are separate calls here because the sink must be attached to the new
        // runtime's log before the scene starts and reads the bad value.
        world.Restart(later);
        var lines = new List<string>();
        world.Runtime.Log.AddSink(new ListSink(lines));
        world.Load();

        Assert.Equal(StoredMoment.Write(later, world.Zone), world.Store.GetString(GameConstants.savedTime));
        Assert.False(PanelOpen); // the day clock starts again now
        Assert.Equal(777, Coins(world));
        Assert.Equal(4, world.Store.GetInt(GameConstants.lastDailyReward));
        Assert.Single(lines, l => l.Contains("savedTime", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDayCountsInLocalTimeAcrossADaylightSavingChange()
    {
        var zone = StoredMomentTests.Central;
        var before = new DateTime(2026, 3, 28, 12, 0, 0); // the day before clocks go forward
        var world = World(before, zone).Load();
        world.Restart(before.AddHours(1)).Load();

        world.Restart(new DateTime(2026, 3, 29, 12, 0, 0)).Load(); // 23 real hours later, one local day

        // Noon to noon counts as 24 hours on the local clock; measuring the 23 real hours would
        // fall short of a day and keep the panel shut.
        Assert.True(PanelOpen);
    }

    /// <summary>
    /// Keeps the message texts in the caller's list and drops the level.
    /// </summary>
    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message) => lines.Add(message);
    }
}

/*
 * Plays levels from start to end under the controller in world.Gpm and checks what ends them, what
 * is stored and what is reported. An end comes either from touching scene objects, where lava and
 * the finish line act after a delay in game time, or from calling LevelComplete or GameOver
 * directly, which act at once. Running frames moves game time forward, so the timed checks depend
 * on how far the world has run. Values in the static GameConstants survive a scene load unless the
 * start clears them.
 */
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class LevelSessionTests
{
    /// <summary>Things that happen to the car during a level, at a game time after the scene loaded.</summary>
    public enum Happening
    {
        Lava,
        Finish,
        Obstacle,
        Failure, // any failure: an obstacle, the third hit
    }

    [Theory]
    [InlineData(Happening.Lava, 0.0, Happening.Finish, 0.3, false)] // the failure is due at 0.5, the completion at 2.3
    [InlineData(Happening.Finish, 0.0, Happening.Lava, 1.8, true)] // the completion at 2.0 comes before the failure at 2.3
    [InlineData(Happening.Finish, 0.0, Happening.Failure, 2.5, true)] // a failure after the completion does nothing
    [InlineData(Happening.Obstacle, 0.0, Happening.Finish, 0.5, false)] // a completion after the failure does nothing
    public void WhicheverEndRunsFirstEndsTheLevel(Happening first, double firstAt, Happening second, double secondAt, bool completed)
    {
        var world = new PlayWorld();
        world.Load();
        // The pairs must be in rising order of time, because the world only runs forward.
        foreach (var (what, at) in new[] { (first, firstAt), (second, secondAt) })
        {
            // Both times shift by 0.1, which lets the scene run first and keeps the gap between
            // the two events.
            world.RunUntilSceneTime(at + 0.1);
            switch (what)
            {
                case Happening.Lava:
                    world.Touch(world.Lava);
                    break;
                case Happening.Finish:
                    world.Touch(world.FinishLine.SceneObject);
                    break;
                case Happening.Obstacle:
                    world.Touch(world.Obstacle);
                    break;
                default:
                    world.Gpm.GameOver();
                    break;
            }
        }
        // Both ends fall due within 2.6 seconds in every row, so by 5 each has had its chance and
        // the loser must have left no trace.
        world.RunUntilSceneTime(5);

        Assert.Equal(completed, GameConstants.isLevelComplete);
        // A failed level stores neither coins nor progress; the test wrote neither key, so both
        // read 0.
        Assert.Equal(completed ? 300 : 0, world.Store.GetInt("currency"));
        Assert.Equal(completed ? 2 : 0, world.Store.GetInt("unlockedLevels"));
        Assert.Equal(completed ? 2 : 1, GameConstants.activeLevel);
        Assert.Equal(!completed, world.Gpm.levelFailPanel!.ActiveSelf);
        Assert.Equal(completed ? 1 : 0, world.Plays(world.Gpm.levelCompletion));
        Assert.Equal(completed ? 0 : 1, world.Plays(world.Gpm.levelFailure));
        Assert.Equal(completed, world.Events.Contains("progression:Complete:GamePlay:Level:1"));
        Assert.Equal(!completed, world.Events.Contains("progression:Fail:GamePlay:Level:1"));
        Assert.Equal(completed, world.Gpm.lostITbtn!.ActiveSelf);
    }

    [Fact]
    public void LavaFailsTheLevelHalfASecondLater()
    {
        var world = new PlayWorld();
        world.Load();
        world.Host.RunFrames(3);
        world.Touch(world.Lava);
        Assert.True(GameConstants.isLevelFail);
        // The delay is measured from this moment, and 0.45 and 0.55 bracket the expected 0.5 with
        // room for whole frames.
        var touched = world.Runtime.Time.TimeSinceSceneLoad;

        world.RunUntilSceneTime(touched + 0.45);
        Assert.False(world.Gpm.levelFailPanel!.ActiveSelf);
        world.RunUntilSceneTime(touched + 0.55);
        Assert.True(world.Gpm.levelFailPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 3, 4, 4, 3)]
    [InlineData(6, 6, 1, 1, 0)]
    [InlineData(2, 5, 3, 5, 2)] // a level below the highest reached, through the loader's test mode
    public void ACompletionAdvancesTheLevelAndStoresItOnlyFromTheHighestReached(int level, int stored, int nextLevel, int storedAfter, int reported)
    {
        // Test mode is what lets the played level differ from the stored one. Playing 2 with 5
        // stored moves on to 3 but leaves 5, whereas completing 6 wraps both to 1 and reports 1 -
        // 1 = 0.
        var world = new PlayWorld(loader: lm =>
        {
            lm.testMode = true;
            lm.level = level;
        });
        world.Store.SetInt("unlockedLevels", stored);
        world.Store.SetInt("currency", 50);
        world.Load();

        world.Gpm.LevelComplete();

        Assert.Equal(nextLevel, GameConstants.activeLevel);
        Assert.Equal(storedAfter, world.Store.GetInt("unlockedLevels"));
        Assert.Equal(350, world.Store.GetInt("currency"));
        Assert.Contains($"progression:Complete:GamePlay:Level:{reported}", world.Events);
    }

    [Theory]
    [InlineData(0, false, true, false, true)]
    [InlineData(1, false, false, false, false)]
    public void TheRatingPromptOpensAtEverySecondCompletionUntilRated(int rated, params bool[] shown)
    {
        var world = new PlayWorld();
        world.Store.SetInt("rateUs", rated);
        world.Store.SetInt("unlockedLevels", 8);
        var seen = new List<bool>();
        // The scene is loaded anew each round, so the count of completions has to come from the
        // static counter; it goes 1, 0, 1, 0, and the prompt belongs to the 0.
        for (var completion = 0; completion < 4; completion++)
        {
            world.Load();
            world.Gpm.LevelComplete();
            seen.Add(world.Gpm.rateUsPanel!.ActiveSelf);
        }
        Assert.Equal(shown, seen);
        Assert.Equal(0, GameConstants.rateUsCount);
    }

    [Fact]
    public void RatingOpensTheStorePageRemembersItAndClosesThePrompt()
    {
        var world = new PlayWorld();
        world.Load();
        // One completion already counted makes the next one the second, which opens the prompt.
        GameConstants.rateUsCount = 1;
        world.Gpm.LevelComplete();
        Assert.True(world.Gpm.rateUsPanel!.ActiveSelf);

        world.Gpm.RateUs();

        Assert.False(world.Gpm.rateUsPanel.ActiveSelf);
        Assert.Equal(1, world.Store.GetInt("rateUs"));
        Assert.Equal([GameConstants.rateUsLink], ((Engine.Core.RecordingLinkOpener)world.Runtime.Links).Opened);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(30, "MinutesPlayed:GreaterThanZero")]
    [InlineData(60, "MinutesPlayed:GreaterThanZero")]
    [InlineData(60.25, "MinutesPlayed:GreaterThanOne")]
    [InlineData(120, "MinutesPlayed:GreaterThanOne")]
    [InlineData(300, "MinutesPlayed:GreaterThanFour")]
    [InlineData(300.25, "MinutesPlayed:GreaterThanFive")]
    [InlineData(600, "MinutesPlayed:GreaterThanFive")]
    public void QuittingReportsTheMinutesPlayedBandThenTheExit(double seconds, string? band)
    {
        // Quarter-second frames are exact in binary, so the sums carry no rounding: 240 frames
        // give exactly 60 seconds, still in the lower band, and one more frame crosses the strict
        // limit.
        var world = new PlayWorld(frameSeconds: 0.25f);
        world.Load();
        world.Host.RunSeconds(seconds);
        // Removes the events of the start and the run, leaving only what quitting reports.
        world.Events.Clear();

        world.Runtime.Quit();

        string[] expected = band is null ? ["design:GameExitted:GamePlay:1"] : [$"design:GamePlay:{band}:1", "design:GameExitted:GamePlay:1"];
        Assert.Equal(expected, world.Events);
    }

    [Theory]
    [InlineData(4.9, false)]
    [InlineData(5.1, true)]
    public void TheLevelStartIsReportedOnlyWhenTheSceneLastsFiveSeconds(double leaveAfter, bool reported)
    {
        var world = new PlayWorld();
        world.Store.SetInt("unlockedLevels", 7);
        world.Load();
        world.RunUntilSceneTime(leaveAfter);
        world.Gpm.toMainMenu();
        // Time runs on past the five-second mark in the menu, which shows that leaving cancels a
        // report still pending.
        world.Host.RunSeconds(10);

        Assert.Equal("MainMenu", world.Scene);
        Assert.Equal(reported ? 1 : 0, world.AnalyticsCopies);
        string[] expected = reported ? ["design:screenName:GamePlay:7", "progression:Start:GamePlay:Level:7", "design:LevelStart:FreeMode:7"] : [];
        Assert.Equal(expected, world.Events);
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(23, true)]
    [InlineData(1, true)]
    public void Level24HidesBothSkipButtons(int level, bool shown)
    {
        var world = new PlayWorld();
        world.Store.SetInt("unlockedLevels", level);
        world.Load();

        Assert.Equal((shown, shown), (world.Gpm.skipBtn!.ActiveSelf, world.Gpm.skipBtn2!.ActiveSelf));
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), world.Gpm.levelTxt!.Value);
    }

    [Fact]
    public void TheStartClearsTheLevelsStateHidesTheBannerAndTheFrameShowsTheBalance()
    {
        var world = new PlayWorld();
        // These values are the opposite of what a fresh level needs, so one that the start does
        // not touch would fail the checks.
        GameConstants.isLevelFail = true;
        GameConstants.isLevelComplete = true;
        GameConstants.isReverseOn = true;
        GameConstants.collisionCount = 2;
        GameConstants.isStafing = false;
        world.Load();

        Assert.False(GameConstants.isLevelFail || GameConstants.isLevelComplete || GameConstants.isReverseOn);
        Assert.Equal(0, GameConstants.collisionCount);
        Assert.True(GameConstants.isStafing);
        Assert.Equal(1, world.Ads.BannerHides);
        Assert.Equal(300, world.Runtime.Time.TargetFrameRate);

        // Written after the load, so the text can only match if the frame reads the store again.
        world.Store.SetInt("currency", 1234);
        world.Host.RunFrame();
        Assert.Equal("1234", world.Gpm.playerCurrency!.Value);
    }

    [Fact]
    public void RestartAfterACompletionLowersTheLevelBeforeTheReloadWhichPlaysTheStoredLevel()
    {
        var world = new PlayWorld();
        world.Store.SetInt("unlockedLevels", 3);
        world.Load();
        world.Gpm.LevelComplete();
        // Game time is stopped, yet the reload must still go through and the scale must be back at
        // 1 afterwards.
        world.Runtime.Time.TimeScale = 0;

        // The completion moved both levels to 4. The restart lowers only the static one to 3, and
        // the reload on the next frame takes 4 from the store again, so level 4 is what gets
        // played.
        world.Gpm.restartGame();
        Assert.Equal(3, GameConstants.activeLevel);
        world.Host.RunFrame();

        Assert.Equal(4, GameConstants.activeLevel);
        Assert.Equal(1f, world.Runtime.Time.TimeScale);
        Assert.False(GameConstants.isLevelComplete);
    }

    [Fact]
    public void AppActivationIsReportedAtLoadAndAtEveryResume()
    {
        var world = new PlayWorld();
        world.Load();
        // Initialization has been requested but not finished, so activation waits for its
        // completion.
        Assert.Equal((1, 0), (world.AppEvents.InitCalls, world.AppEvents.Activations));
        world.AppEvents.CompleteInitialization();
        Assert.Equal(1, world.AppEvents.Activations);

        // Going into the background reports nothing; only the return does.
        world.Runtime.SendPause(true);
        Assert.Equal(1, world.AppEvents.Activations);
        world.Runtime.SendPause(false);
        Assert.Equal(2, world.AppEvents.Activations);
    }

    [Fact]
    public void TheConfirmPanelSwapsWithTheFailurePanel()
    {
        var world = new PlayWorld();
        world.Load();
        // Opens the failure panel at once, which gives the confirm panel something to swap with.
        world.Gpm.GameOver();

        world.Gpm.toggleConfirmPanel(true);
        Assert.Equal((false, true), (world.Gpm.levelFailPanel!.ActiveSelf, world.Gpm.mainMenuPanel!.ActiveSelf));
        world.Gpm.toggleConfirmPanel(false);
        Assert.Equal((true, false), (world.Gpm.levelFailPanel.ActiveSelf, world.Gpm.mainMenuPanel.ActiveSelf));
    }
}

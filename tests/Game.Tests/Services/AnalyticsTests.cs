/*
 * Checks the exact event identifiers that the static Analytics facade sends, their order, and the
 * banding of minutes played. A ServicesFixture resets the game state and installs a
 * RecordingAnalytics, which turns each call into a text that the tests compare with the expected
 * list. The fixture must exist before an event is reported, since the facade finds its service
 * through the static GameServices. That shared state is also why the class belongs to the
 * game-state collection.
 */
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Services;

[Collection(GameStateCollection.Name)]
public sealed class AnalyticsTests
{
    /// <summary>
    /// The reports are stored as lambdas, so nothing is sent while the table is built; each runs
    /// later, once its test has installed the services. Two rows pin number formatting: 16777216 is
    /// written in full digits without an exponent, and negative zero becomes "0". The two LogScreen
    /// forms must give the same identifier for the same level.
    /// </summary>
    public static TheoryData<Action, string> Identifiers => new()
    {
        { () => Analytics.LogEvent("RewardedVideo", "skipLevel", 3), "design:RewardedVideo:skipLevel:3" },
        { () => Analytics.LogEvent("RewardedVideo", "trippleCoins", 12), "design:RewardedVideo:trippleCoins:12" },
        { () => Analytics.LogEvent("RewardedVideo", "claimCar", 0), "design:RewardedVideo:claimCar:0" },
        { () => Analytics.LogEvent("LevelFail", "levelNumber", -1), "design:LevelFail:levelNumber:-1" },
        { () => Analytics.LogEvent("GamePlay", "MinutesPlayed:GreaterThanFive", 1), "design:GamePlay:MinutesPlayed:GreaterThanFive:1" },
        { () => Analytics.LogEvent("GameExitted", "GamePlay", 1), "design:GameExitted:GamePlay:1" },
        { () => Analytics.LogEvent("LevelStart", "FreeMode", 16777216), "design:LevelStart:FreeMode:16777216" },
        { () => Analytics.LogEvent("LevelStart", "FreeMode", -0f), "design:LevelStart:FreeMode:0" },
        { () => Analytics.LogScreen("GamePlay:7"), "design:screenName:GamePlay:7" },
        { () => Analytics.LogScreen("GamePlay", 7), "design:screenName:GamePlay:7" },
        { () => Analytics.LogScreen("GamePlay", 12), "design:screenName:GamePlay:12" },
        { () => Analytics.rewardedVideoFailed("GamePlay", 3), "ad:FailedShow:RewardedVideo:GamePlay:3" },
        { () => Analytics.rewardGivenToUser("GamePlay", 2), "ad:RewardReceived:RewardedVideo:GamePlay:2" },
        { () => Analytics.initialize(false), "initialize" },
        { () => Analytics.GameOver(), "endSession" },
    };

    [Theory]
    [MemberData(nameof(Identifiers))]
    public void EachOperationSendsOneEventWithItsIdentifier(Action report, string expected)
    {
        var run = new ServicesFixture();

        report();

        // Comparing the whole list also catches a second event, not only a wrong or missing one.
        Assert.Equal([expected], run.Analytics.Calls);
    }

    /// <summary>
    /// Mode 1 adds a FreeMode event and mode 2 a LevelMode one; the other modes tried (3, 0 and -1)
    /// add nothing. Completing or failing also sends a levelNumber event before the mode event,
    /// which starting does not.
    /// </summary>
    [Theory]
    [InlineData(1, "start", new[] { "progression:Start:GamePlay:Level:7", "design:LevelStart:FreeMode:7" })]
    [InlineData(2, "start", new[] { "progression:Start:GamePlay:Level:7", "design:LevelStart:LevelMode:7" })]
    [InlineData(3, "start", new[] { "progression:Start:GamePlay:Level:7" })]
    [InlineData(1, "complete", new[] { "progression:Complete:GamePlay:Level:7", "design:LevelComplete:levelNumber:7", "design:LevelComplete:FreeMode:7" })]
    [InlineData(0, "complete", new[] { "progression:Complete:GamePlay:Level:7", "design:LevelComplete:levelNumber:7" })]
    [InlineData(1, "fail", new[] { "progression:Fail:GamePlay:Level:7", "design:LevelFail:levelNumber:7", "design:LevelFail:FreeMode:7" })]
    [InlineData(2, "fail", new[] { "progression:Fail:GamePlay:Level:7", "design:LevelFail:levelNumber:7", "design:LevelFail:LevelMode:7" })]
    [InlineData(-1, "fail", new[] { "progression:Fail:GamePlay:Level:7", "design:LevelFail:levelNumber:7" })]
    public void LevelEventsSendTheProgressionThenTheDesignEventsInOrder(int mode, string moment, string[] expected)
    {
        var run = new ServicesFixture();
        // Set after the fixture is built, because its constructor resets GameConstants.
        GameConstants.activeMode = mode;

        // A moment other than "start" or "complete" is reported as a failure, so a misspelt row
        // would run LogLevelFail.
        Action<int> report = moment switch
        {
            "start" => Analytics.LogLevelStart,
            "complete" => Analytics.LogLevelComplete,
            _ => Analytics.LogLevelFail,
        };
        report(7);

        Assert.Equal(expected, run.Analytics.Calls);
    }

    /// <summary>
    /// A bound must be passed, not just reached: 60 s is still GreaterThanZero and 60.5 s is
    /// GreaterThanOne. The highest bound passed wins, so 301 s gives GreaterThanFive and not a
    /// lower band, and that top band is open-ended. Zero and negative times have no band.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-5, null)]
    [InlineData(0.5, "MinutesPlayed:GreaterThanZero")]
    [InlineData(60, "MinutesPlayed:GreaterThanZero")]
    [InlineData(60.5, "MinutesPlayed:GreaterThanOne")]
    [InlineData(180, "MinutesPlayed:GreaterThanTwo")]
    [InlineData(181, "MinutesPlayed:GreaterThanThree")]
    [InlineData(299, "MinutesPlayed:GreaterThanFour")]
    [InlineData(300, "MinutesPlayed:GreaterThanFour")]
    [InlineData(301, "MinutesPlayed:GreaterThanFive")]
    [InlineData(86400, "MinutesPlayed:GreaterThanFive")]
    public void MinutesPlayedTakesTheFirstBoundExceededStrictly(double seconds, string? band) =>
        Assert.Equal(band, AnalyticsEvents.minutesPlayedBand(seconds));

    [Fact]
    public void WithoutInstalledServicesTheFacadeSaysWhatIsMissing()
    {
        // Removes whatever an earlier test installed, as the services are static and outlive a
        // test.
        GameServices.Uninstall();

        var error = Assert.Throws<InvalidOperationException>(() => Analytics.LogScreen("GamePlay:1"));

        // The message has to name the call that cures the error; the rest of its wording is free.
        Assert.Contains("GameServices.Install", error.Message, StringComparison.Ordinal);
    }
}

/*
 * Tests the static GameConstants: the values after a reset, the storage key names and the rating
 * link built from the settings. The state is shared by the whole process, so the class belongs to
 * the game state collection, and tests that depend on or change that state call ResetForNewRun
 * themselves.
 */
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.State;

[Collection(GameStateCollection.Name)]
public class GameConstantsTests
{
    [Fact]
    public void ANewRunStartsFromTheInitialValues()
    {
        // Sets values that differ from the initial ones, so the reset has something to undo. The
        // array is changed in place, so a reset that kept the same array without refilling it
        // would leave the 99 behind.
        GameConstants.activeLevel = 9;
        GameConstants.isStafing = false;
        GameConstants.oneTimeAdCheck = true;
        GameConstants.riderCount[0] = 99;

        GameConstants.ResetForNewRun();

        Assert.Equal((1, 1, 1, 0, 1, 1), (GameConstants.activeLevel, GameConstants.activeMode, GameConstants.activePower, GameConstants.collisionCount, GameConstants.activeCar, GameConstants.activeCharacter));
        Assert.Equal([1, 1, 2, 1, 2, 2, 3, 2, 3, 2, 3, 1, 4, 5, 5], GameConstants.riderCount);
        Assert.Equal(GameConstants.riderCount, GameConstants.exitterCount);
        // Equal contents but separate arrays: with a shared one, a write to riderCount would also
        // change exitterCount.
        Assert.NotSame(GameConstants.riderCount, GameConstants.exitterCount);
        Assert.True(GameConstants.isStafing);
        Assert.False(GameConstants.oneTimeAdCheck || GameConstants.isLevelComplete || GameConstants.isLevelFail || GameConstants.isReverseOn);
        Assert.Null(GameConstants.activePassenger);
    }

    [Fact]
    public void KeyNamesAreTheFieldsOwnNames()
    {
        string[] expected =
        [
            "unlockedLevels", "rateUs", "currency", "privacy", "savedTime", "isDailyRewardGiven",
            "lastDailyReward", "firstTimeDailyReward", "lastActiveCar", "unlockCarCount",
        ];
        string[] actual =
        [
            GameConstants.unlockedLevels, GameConstants.rateUs, GameConstants.currency, GameConstants.privacy,
            GameConstants.savedTime, GameConstants.isDailyRewardGiven, GameConstants.lastDailyReward,
            GameConstants.firstTimeDailyReward, GameConstants.lastActiveCar, GameConstants.unlockCarCount,
        ];
        Assert.Equal(expected, actual);
        // Reflection covers the numbered fields without listing them. Null is passed as the
        // instance because they are static; a missing field ends the test with an exception.
        for (var n = 1; n <= 23; n++)
        {
            var field = typeof(GameConstants).GetField($"car{n}")!;
            Assert.Equal($"car{n}", field.GetValue(null));
        }
    }

    /// <summary>
    /// Keys are formed from the number alone, so 0 and 105, outside the 1 to 23 checked above, work
    /// as well. These names address saved data, and changing the format would orphan what is
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(0, "car0")]
    [InlineData(6, "car6")]
    [InlineData(17, "car17")]
    [InlineData(23, "car23")]
    [InlineData(105, "car105")]
    public void CarKeysAreCarFollowedByTheNumberWithoutLeadingZeros(int position, string key) =>
        Assert.Equal(key, GameConstants.carKey(position));

    [Fact]
    public void TheRatingLinkIsTheStorePrefixFollowedByThePackageName()
    {
        var saved = GameSettings.Current;
        try
        {
            GameSettings.Current = saved with { PackageName = "org.sample.game", StoreAppDetailsPrefix = "https://store.test/details?id=" };
            // The reset comes after the settings are replaced, so that the link is read with the
            // new package name and prefix in place.
            GameConstants.ResetForNewRun();
            Assert.Equal("org.sample.game", GameConstants.packageName);
            Assert.Equal("https://store.test/details?id=org.sample.game", GameConstants.rateUsLink);
        }
        finally
        {
            // The settings go back first and the reset follows; the other way round, the constants
            // could keep the sample package for later tests.
            GameSettings.Current = saved;
            GameConstants.ResetForNewRun();
        }
    }
}

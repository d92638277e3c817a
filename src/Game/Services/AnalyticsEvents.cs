namespace DriveDash.Game.Services;

/// <summary>
/// The texts of the analytics vocabulary: design-event categories and names, the
/// progression tiers and the ad-event scene. <see cref="Analytics"/> builds identifiers from
/// them; the session controllers pass them in.
/// </summary>
public static class AnalyticsEvents
{
    public const string ScreenNamePrefix = "screenName:";

    public const string LevelStart = "LevelStart";
    public const string LevelComplete = "LevelComplete";
    public const string LevelFail = "LevelFail";
    public const string levelNumber = "levelNumber";

    public const string FreeMode = "FreeMode";
    public const string LevelMode = "LevelMode";

    /// <summary>The progression's first tier, the minutes-played category and the ad events' scene.</summary>
    public const string GamePlay = "GamePlay";

    /// <summary>The progression's second tier.</summary>
    public const string Level = "Level";

    public const string RewardedVideo = "RewardedVideo";
    public const string skipLevel = "skipLevel";
    public const string trippleCoins = "trippleCoins";
    public const string claimCar = "claimCar";

    public const string GameExitted = "GameExitted";

    public const string MinutesPlayedGreaterThanFive = "MinutesPlayed:GreaterThanFive";
    public const string MinutesPlayedGreaterThanFour = "MinutesPlayed:GreaterThanFour";
    public const string MinutesPlayedGreaterThanThree = "MinutesPlayed:GreaterThanThree";
    public const string MinutesPlayedGreaterThanTwo = "MinutesPlayed:GreaterThanTwo";
    public const string MinutesPlayedGreaterThanOne = "MinutesPlayed:GreaterThanOne";
    public const string MinutesPlayedGreaterThanZero = "MinutesPlayed:GreaterThanZero";

    /// <summary>The mode name of a game mode for the level events: 1 "FreeMode", 2 "LevelMode", others none.</summary>
    public static string? modeName(int mode) => mode switch
    {
        1 => FreeMode,
        2 => LevelMode,
        _ => null,
    };

    /// <summary>
    /// The minutes-played name for a play time: the first whose bound the minutes (seconds / 60)
    /// exceed strictly, testing 5, 4, 3, 2, 1 and 0; none at 0 minutes or less.
    /// </summary>
    public static string? minutesPlayedBand(double secondsPlayed)
    {
        var minutes = (float)secondsPlayed / 60f;
        return minutes switch
        {
            > 5 => MinutesPlayedGreaterThanFive,
            > 4 => MinutesPlayedGreaterThanFour,
            > 3 => MinutesPlayedGreaterThanThree,
            > 2 => MinutesPlayedGreaterThanTwo,
            > 1 => MinutesPlayedGreaterThanOne,
            > 0 => MinutesPlayedGreaterThanZero,
            _ => null,
        };
    }
}

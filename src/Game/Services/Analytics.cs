using System.Globalization;
using DriveDash.Game.State;
using static DriveDash.Game.Services.AnalyticsEvents;

namespace DriveDash.Game.Services;

/// <summary>
/// The one way the game reports to analytics. Turns game moments into design events (a
/// colon-separated identifier), progression events and ad events, and forwards each at once
/// to the installed <see cref="AnalyticsService"/>. Static; it reads only
/// <see cref="GameConstants.activeMode"/> for the mode name of the level events, and keeps the
/// identifiers it has made (up to <see cref="KeptIds"/>), so a moment reported again (a level
/// started again) makes no new text.
/// </summary>
public static class Analytics
{
    /// <summary>Starts the analytics service; <paramref name="val"/> is ignored.</summary>
    public static void initialize(bool val)
    {
        _ = val;
        GameServices.Analytics.initialize();
    }

    /// <summary>How many identifiers are kept for reuse; past that, each report makes its own.</summary>
    public const int KeptIds = 1024;

    private static readonly Dictionary<(string, string, float, bool), string> Ids = [];

    /// <summary>Design event "screenName:" followed by the screen's name.</summary>
    public static void LogScreen(string screenName) => GameServices.Analytics.designEvent(ScreenNamePrefix + screenName);

    /// <summary>Design event "screenName:" followed by the screen's name, a colon and <paramref name="number"/> ("screenName:GamePlay:3").</summary>
    public static void LogScreen(string screenName, int number) =>
        GameServices.Analytics.designEvent(Id(ScreenNamePrefix, screenName, number, colonAfterFirst: false));

    /// <summary>
    /// Design event "category:name:value". The value is part of the identifier; a whole number is
    /// written as a plain integer (12 gives "12").
    /// </summary>
    public static void LogEvent(string eventCategory, string eventName, float value) =>
        GameServices.Analytics.designEvent(Id(eventCategory, eventName, value, colonAfterFirst: true));

    public static void LogLevelStart(int levelNo) => levelEvent(ProgressionStatus.Start, LevelStart, levelNo, withLevelNumber: false);

    public static void LogLevelComplete(int levelNo) => levelEvent(ProgressionStatus.Complete, LevelComplete, levelNo, withLevelNumber: true);

    public static void LogLevelFail(int levelNo) => levelEvent(ProgressionStatus.Fail, LevelFail, levelNo, withLevelNumber: true);

    /// <summary>No rewarded video could be shown in <paramref name="scene"/> at level <paramref name="value"/>.</summary>
    public static void rewardedVideoFailed(string scene, int value) =>
        GameServices.Analytics.adEvent(AdAction.FailedShow, AdType.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>A rewarded video paid out in <paramref name="scene"/> at level <paramref name="value"/>.</summary>
    public static void rewardGivenToUser(string scene, int value) =>
        GameServices.Analytics.adEvent(AdAction.RewardReceived, AdType.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Closes the analytics session.</summary>
    public static void GameOver() => GameServices.Analytics.endSession();

    private static void levelEvent(ProgressionStatus status, string category, int levelNo, bool withLevelNumber)
    {
        GameServices.Analytics.progressionEvent(status, GamePlay, Level, levelNo);
        if (withLevelNumber)
            LogEvent(category, levelNumber, levelNo);
        if (modeName(GameConstants.activeMode) is string mode)
            LogEvent(category, mode, levelNo);
    }

    // "first:second:value" (or "firstsecond:value" when the first part brings its own colon), made once for the same parts.
    private static string Id(string first, string second, float value, bool colonAfterFirst)
    {
        var key = (first, second, value, colonAfterFirst);
        if (Ids.TryGetValue(key, out var id))
            return id;
        id = (colonAfterFirst ? first + ":" + second : first + second) + ":" + valueText(value);
        if (Ids.Count < KeptIds)
            Ids[key] = id;
        return id;
    }

    private static string valueText(float value) =>
        float.IsFinite(value) && value == MathF.Floor(value) && Math.Abs(value) < 9e18f
            ? ((long)value).ToString(CultureInfo.InvariantCulture)
            : value.ToString(CultureInfo.InvariantCulture);
}

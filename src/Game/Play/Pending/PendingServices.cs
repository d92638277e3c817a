/*
 * Static facades turn level-play calls into calls on whichever services ServiceHub holds. Each
 * forwarding method reads its hub property anew, so assigning a service takes effect from the next
 * call, and while the property is null the call does nothing and its arguments are not evaluated.
 */
#pragma warning disable CA1715 // the service interfaces keep their own names
namespace DriveDash.Game.Play.Pending;

// Minimal stand-ins for the service facades and interfaces that level play calls.

public interface AdService
{
    void showRewardedVideo(Action onRewarded, Action onFailed);

    void hideBannerView();
}

public interface AnalyticsService
{
    void designEvent(string id);

    void progressionEvent(string status, string tier1, string tier2, int score);

    void adEvent(string action, string adType, string networkName, string placement);
}

public interface AppEventsService
{
    bool isInitialized { get; }

    void activateApp();

    void init(Action onInitComplete);
}

/// <summary>Where the facades find the services.</summary>
public static class ServiceHub
{
    /// <summary>
    /// Null until assigned; rewarded videos have no facade method here, only the banner does.
    /// </summary>
    public static AdService? Ads { get; set; }

    public static AnalyticsService? Analytics { get; set; }

    public static AppEventsService? AppEvents { get; set; }
}

public static class ORNAdHandler
{
    public static void hideBanner() => ServiceHub.Ads?.hideBannerView();

    /// <summary>
    /// Empty body: calling it shows nothing and does not touch the hub.
    /// </summary>
    public static void showSuccessInterstitial() { }

    public static void showFailureInterstitial() { }
}

public static class Analytics
{
    public static void LogScreen(string screenName) => ServiceHub.Analytics?.designEvent("screenName:" + screenName);

    /// <summary>
    /// Joins the parts with colons; the invariant culture keeps the decimal point on every system,
    /// so ("Level", "time", 1.5f) sends "Level:time:1.5".
    /// </summary>
    public static void LogEvent(string eventCategory, string eventName, float value) =>
        ServiceHub.Analytics?.designEvent($"{eventCategory}:{eventName}:{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>
    /// The level number travels in the score argument: level 7 sends ("start", "GamePlay", "Level",
    /// 7).
    /// </summary>
    public static void LogLevelStart(int levelNo) => ServiceHub.Analytics?.progressionEvent("start", "GamePlay", "Level", levelNo);

    public static void LogLevelComplete(int levelNo) => ServiceHub.Analytics?.progressionEvent("complete", "GamePlay", "Level", levelNo);

    public static void LogLevelFail(int levelNo) => ServiceHub.Analytics?.progressionEvent("fail", "GamePlay", "Level", levelNo);

    /// <summary>
    /// The scene fills the networkName argument and the number, as text, fills placement.
    /// </summary>
    public static void rewardedVideoFailed(string scene, int value) =>
        ServiceHub.Analytics?.adEvent("failed", "rewarded", scene, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static void rewardGivenToUser(string scene, int value) =>
        ServiceHub.Analytics?.adEvent("reward", "rewarded", scene, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

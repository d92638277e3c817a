using DriveDash.Game.State;

namespace DriveDash.Game.Services;

/// <summary>
/// The one way the game's own code reaches advertising: records the consent answer once per
/// run and starts analytics with it, hides the banner, and offers hooks at the moments where
/// full-screen ads belong (they show nothing). Static and without fields; its one-time flag is
/// <see cref="GameConstants.oneTimeAdCheck"/>. Rewarded videos go to <see cref="GameServices.Ads"/> directly.
/// </summary>
public static class ORNAdHandler
{
    /// <summary>The stored answer on personalised ads: 1 accepted, 0 declined, absent not yet asked.</summary>
    public const string ConsentSetKey = "ConsentSet";

    /// <summary>
    /// The first call of a run stores "ConsentSet" (1 for <paramref name="consent"/>, else 0),
    /// saves the store and starts analytics; later calls of the run do nothing.
    /// </summary>
    public static void initializeSDK(bool consent)
    {
        if (GameConstants.oneTimeAdCheck)
            return;
        GameConstants.oneTimeAdCheck = true;
        var store = GameServices.Runtime.Store;
        store.SetInt(ConsentSetKey, consent ? 1 : 0);
        store.Save();
        Analytics.initialize(true);
    }

    /// <summary>Hides the banner for gameplay.</summary>
    public static void hideBanner() => GameServices.Ads.hideBannerView();

    public static void showBanner() { }

    public static void showSuccessInterstitial() { }

    public static void showFailureInterstitial() { }

    public static void showPlayButtonInterstitial() { }

    public static void showExitInterstitial() { }

    public static void showPauseRestartInterstitial() { }

    public static void showPauseMenuInterstitial() { }
}

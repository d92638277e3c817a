namespace DriveDash.Game.Services;

/// <summary>
/// The advertising service: banners and rewarded videos. One shared instance exists before
/// any gameplay scene runs and is kept across scene loads; the game reaches it through
/// <see cref="GameServices.Ads"/> without checking that it exists. It reads the stored
/// "ConsentSet" itself, and asks for non-personalised ads unless it is 1.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The system's own service names.")]
public interface AdService
{
    /// <summary>
    /// Shows a loaded rewarded video, keeping both actions (they replace those of an earlier call).
    /// <paramref name="onRewarded"/> runs once when the reward is earned, <paramref name="onFailed"/>
    /// once when the video fails to show; a video closed early runs neither. With no loaded video
    /// <paramref name="onFailed"/> runs before this call returns. Both run on the main thread.
    /// </summary>
    void showRewardedVideo(Action onRewarded, Action onFailed);

    /// <summary>Records the banner as hidden and, once the service is initialised, hides it on screen.</summary>
    void hideBannerView();

    /// <summary>Whether a rewarded video covers the screen now.</summary>
    bool isShowingVideo => false;
}

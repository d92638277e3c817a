namespace DriveDash.Game.State;

/// <summary>
/// Identifiers and links that a build is configured with, read from the settings file
/// beside the executable. The defaults are neutral placeholders, never real accounts.
/// </summary>
public sealed record GameSettings
{
    public string AndroidRewardedVideoId { get; init; } = "rewarded-android-placeholder";

    public string IosRewardedVideoId { get; init; } = "rewarded-ios-placeholder";

    public string AndroidVideoAdGameId { get; init; } = "video-game-android-placeholder";

    public string IosVideoAdGameId { get; init; } = "video-game-ios-placeholder";

    public string PackageName { get; init; } = "com.example.drivedash";

    public string MoreAppsLink { get; init; } = "https://example.com/developer/drivedash";

    /// <summary>The store's app-details address; the package identifier is appended to it.</summary>
    public string StoreAppDetailsPrefix { get; init; } = "https://example.com/store/apps/details?id=";

    public string PrivacyPolicyLink { get; init; } = "https://example.com/drivedash/privacy";

    /// <summary>How many levels the game's series has: 6 (the default) or 24.</summary>
    public int Series { get; init; } = 6;

    /// <summary>
    /// The settings in force. Set it before the game state is first touched (the app does
    /// this right after reading the settings file); <see cref="GameConstants.ResetForNewRun"/>
    /// reads it again.
    /// </summary>
    public static GameSettings Current { get; set; } = new();
}

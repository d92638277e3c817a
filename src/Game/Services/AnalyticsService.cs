namespace DriveDash.Game.Services;

/// <summary>Where a level is in its progression: started, completed or failed.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>What happened to an advertisement.</summary>
public enum AdAction
{
    FailedShow,
    RewardReceived,
}

/// <summary>The kind of advertisement an ad event is about.</summary>
public enum AdType
{
    RewardedVideo,
}

/// <summary>
/// The analytics service the game reports to. Only <see cref="Analytics"/> calls it. It accepts
/// calls made before <see cref="initialize"/> without failing.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The system's own service names.")]
public interface AnalyticsService
{
    /// <summary>Starts the service.</summary>
    void initialize();

    /// <summary>Counts one occurrence of a colon-separated identifier; no numeric value is attached.</summary>
    void designEvent(string id);

    /// <summary>A level's start, completion or failure in a two-level hierarchy, with an integer score.</summary>
    void progressionEvent(ProgressionStatus status, string tier1, string tier2, int score);

    /// <summary>An advertising outcome.</summary>
    void adEvent(AdAction action, AdType adType, string networkName, string placement);

    /// <summary>Closes the analytics session.</summary>
    void endSession();
}

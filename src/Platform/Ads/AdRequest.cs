namespace DriveDash.Platform.Ads;

public enum AdFormat
{
    Banner,
    RewardedVideo,
}

/// <summary>
/// One ad request as the network received it: the keywords (always "game") and the extras
/// ("npa" = "1" unless the stored consent is 1).
/// </summary>
public sealed record AdRequest(int Number, AdFormat Format, string UnitId, IReadOnlyList<string> Keywords, IReadOnlyDictionary<string, string> Extras, double Time)
{
    public bool AsksNonPersonalised => Extras.TryGetValue("npa", out var npa) && npa == "1";

    public override string ToString() =>
        $"#{Number} {Format} for {UnitId}, keywords {string.Join(",", Keywords)}, extras {(Extras.Count == 0 ? "none" : string.Join(",", Extras.Select(e => $"{e.Key}={e.Value}")))}";
}

/// <summary>What the network passed to its mediation networks at initialisation.</summary>
public enum MediationConsent
{
    /// <summary>No answer was stored, so none was passed.</summary>
    NotPassed,
    Given,
    Refused,
}

public enum RewardedVideoState
{
    /// <summary>No video exists.</summary>
    None,
    Loading,
    Loaded,

    /// <summary>A video exists but its load ended without an ad.</summary>
    LoadFailed,
    Showing,
}

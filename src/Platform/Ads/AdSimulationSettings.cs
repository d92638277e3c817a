using System.Text.Json.Serialization;

namespace DriveDash.Platform.Ads;

/// <summary>Where the simulated ad network learns whether the device is online.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<NetworkMode>))]
public enum NetworkMode
{
    /// <summary>Ask the operating system whether a network interface is up.</summary>
    System,

    /// <summary>Behave as if online, whatever the system says.</summary>
    Online,

    /// <summary>Behave as if offline.</summary>
    Offline,
}

/// <summary>
/// How the simulated ad network behaves, so a player or a test can see every path: online or
/// offline, no fill, a video that fails to show. The app fills it from its settings file.
/// Durations are in seconds: loads and initialisation in game time, the video in real time.
/// </summary>
public sealed record AdSimulationSettings
{
    public NetworkMode Network { get; init; } = NetworkMode.System;

    /// <summary>Every load completes without an ad.</summary>
    public bool NoFill { get; init; }

    /// <summary>A loaded rewarded video fails when shown.</summary>
    public bool FailToShow { get; init; }

    public float InitializeSeconds { get; init; } = 0.5f;

    public float LoadSeconds { get; init; } = 1.5f;

    public float VideoSeconds { get; init; } = 5f;

    public string RewardedVideoUnitId { get; init; } = "rewarded-unit-placeholder";

    public string BannerUnitId { get; init; } = "banner-unit-placeholder";
}

namespace DriveDash.Engine.Audio;

/// <summary>The mixer's groups: each has a volume of its own under the master volume.</summary>
public enum AudioGroup
{
    /// <summary>Clicks, coins, crashes, fanfares.</summary>
    Effects,

    /// <summary>The car's engine.</summary>
    Engine,
}

namespace DriveDash.App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    public string? Scene { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public string? DataDir { get; init; }

    public string? SettingsFile { get; init; }

    public int? Seed { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>A repeatable window run: game time moves 1/60 s a frame instead of by the real clock, and losing focus does not pause.</summary>
    public bool Repeatable { get; init; }

    /// <summary>6 or 24 levels; null takes the settings file's choice.</summary>
    public int? Series { get; init; }

    /// <summary>Debug lines go to the log too.</summary>
    public bool Verbose { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The size was given with --size, so the remembered window size does not replace it.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Edge smoothing asked for on the command line; null keeps the saved setting.</summary>
    public DriveDash.Engine.Rendering.AntiAliasing? AntiAliasing { get; init; }
}

namespace DriveDash.Content;

/// <summary>
/// Choices the app makes for the content before the first scene loads. Process-wide: set once
/// by the app (or by a test, which then runs alone).
/// </summary>
public static class ContentOptions
{
    /// <summary>The gameplay scene puts the autopilot on the player's car.</summary>
    public static bool Autoplay { get; set; }

    /// <summary>How many levels the game's series has: 6 (the default, <see cref="Game.Play.GamePlayManager"/>) or 24 (<see cref="Game.Play.GamePlayManager2"/>).</summary>
    public static int Series { get; set; } = ShortSeries;

    public const int ShortSeries = 6, LongSeries = 24;
}

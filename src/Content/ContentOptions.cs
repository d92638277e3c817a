namespace DriveDash.Content;

/// <summary>
/// Choices the app makes for the content before the first scene loads. Process-wide: set once
/// by the app (or by a test, which then runs alone).
/// </summary>
public static class ContentOptions
{
    /// <summary>The gameplay scene puts the autopilot on the player's car.</summary>
    public static bool Autoplay { get; set; }
}

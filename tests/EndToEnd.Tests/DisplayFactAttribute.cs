namespace DriveDash.EndToEnd.Tests;

/// <summary>A test that needs a display; it reports itself skipped, with the reason, when there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!Display.Available)
            Skip = Environment.GetEnvironmentVariable("DRIVEDASH_NO_DISPLAY_REASON") ?? "no display (run the tests with ./test.sh, which uses xvfb-run)";
    }
}

/// <summary>A table of cases that needs a display; skipped, with the reason, when there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = new DisplayFactAttribute().Skip;
    }
}

public static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}

/*
 * Checks WindowAhead.Guess, which works out from the raw arguments alone the size and
 * anti-aliasing of the window a run will open. One theory compares those three values for command
 * lines that open a window. The other expects null wherever no window will open or an option will
 * be refused.
 */
using DriveDash.App;
using DriveDash.Engine.Rendering;

namespace DriveDash.EndToEnd.Tests;

public class WindowAheadTests
{
    /// <summary>
    /// No arguments give 1280x720 with Automatic. A value may follow a space, "=" or ":", the x may
    /// be a capital, and the last of a repeated option wins: 640x480 then 800x600 gives 800x600.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 1280, 720, AntiAliasing.Automatic)]
    [InlineData(new[] { "--scene", "GamePlay", "--size", "800x600" }, 800, 600, AntiAliasing.Automatic)]
    [InlineData(new[] { "--size=1024X768", "--anti-aliasing", "4x", "--frames", "5" }, 1024, 768, AntiAliasing.Msaa4x)]
    [InlineData(new[] { "--anti-aliasing:off", "--size", "640x480", "--size", "800x600" }, 800, 600, AntiAliasing.Off)]
    public void AWindowRunsCommandLineGivesTheWindowItWillAskFor(string[] args, int width, int height, AntiAliasing antiAliasing)
    {
        var guess = WindowAhead.Guess(args);
        Assert.NotNull(guess);
        Assert.Equal((width, height, antiAliasing), (guess.Width, guess.Height, guess.AntiAliasing));
    }

    // Headless, help, version, a response file, a directive, a size or anti-aliasing that will be refused.
    [Theory]
    [InlineData("--headless")]
    [InlineData("--scene", "Boot", "--headless")]
    [InlineData("--headless=true")]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("--version")]
    [InlineData("@options.rsp")]
    [InlineData("[diagram]", "--frames", "1")]
    [InlineData("--size", "12x7")]
    [InlineData("--size")]
    [InlineData("--anti-aliasing", "8x")]
    public void NoWindowIsGuessedForACommandLineThatOpensNone(params string[] args) => Assert.Null(WindowAhead.Guess(args));
}

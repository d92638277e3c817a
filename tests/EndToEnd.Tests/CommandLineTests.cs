/*
 * Starts the built game as a separate process through AppRunner and checks what its command line
 * promises: a refused option or setting ends with code 2 and a message on standard error, and a
 * finished run ends with code 0. Each run gets a new temporary data folder, so no run sees
 * another's store or logs. Bad settings are tried both headless and with a window, because the two
 * start up differently.
 */
namespace DriveDash.EndToEnd.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "12x7")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--series", "7")]
    public void BadOptionsGiveAClearMessageAndCodeTwo(params string[] args)
    {
        // The data folder goes after the case's own arguments, so the faulty option comes first on
        // the command line.
        var result = AppRunner.Run(args.Append("--data-dir").Append(AppRunner.NewDataFolder()));
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("drivedash: ", result.Errors);
    }

    [Fact]
    public void WithoutADisplayTheWindowedGameNamesTheFix()
    {
        // A null value takes the variable out of the child's environment, so the game finds no
        // display even on a machine that has one.
        var result = AppRunner.Run(["--frames", "1", "--data-dir", AppRunner.NewDataFolder()], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("xvfb-run", result.Errors);
        Assert.Contains("--headless", result.Errors);
        // Trim drops the line break at the end, which would otherwise split off an empty second
        // piece; a single piece means a single line.
        Assert.Single(result.Errors.Trim().Split('\n'));
    }

    // A window run opens its window (hidden) while it reads its start-up files: refused, it still
    // says one line, exits with 2 and leaves nothing else behind.
    [DisplayTheory]
    [InlineData("{ \"game\": { \"series\": 12 } }", new string[0], "\"game.series\" is 12; it must be 6 or 24")]
    [InlineData("{ \"game\": { \"packageName\": 5 } }", new string[0], "settings.json")]
    [InlineData("{}", new[] { "--screenshot", "/no/such/folder/shot.png" }, "the folder /no/such/folder does not exist")]
    [InlineData("{ \"game\": { \"series\": 7 } }", new[] { "--size", "800x600", "--anti-aliasing", "4x" }, "\"game.series\" is 7")]
    public void AWindowRunRefusedAtStartSaysOneLineAndExitsWithTwo(string settingsText, string[] args, string expected)
    {
        var folder = AppRunner.NewDataFolder();
        var settings = Path.Combine(folder, "settings.json");
        File.WriteAllText(settings, settingsText);
        // One frame is asked for, so a run that is accepted by mistake ends soon and fails on its
        // exit code.
        var result = AppRunner.Run(args.Concat(["--frames", "1", "--settings", settings, "--data-dir", folder]));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(expected, result.Errors);
        Assert.Single(result.Errors.Trim().Split('\n'));
        // The refusal belongs on standard error alone.
        Assert.Equal("", result.Output.Trim());
    }

    [Fact]
    public void ASeriesOtherThan6Or24InTheSettingsIsRefusedInOneLine()
    {
        var folder = AppRunner.NewDataFolder();
        var settings = Path.Combine(folder, "series.json");
        // Well-formed JSON with a value outside the two allowed, so it is the check of the value
        // that refuses it.
        File.WriteAllText(settings, "{ \"game\": { \"series\": 12 } }");
        var result = AppRunner.Run(["--headless", "--frames", "1", "--settings", settings, "--data-dir", folder]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("\"game.series\" is 12; it must be 6 or 24", result.Errors);
        Assert.Single(result.Errors.Trim().Split('\n'));
    }

    [Fact]
    public void AnUnreadableSettingsFileIsRefusedByName()
    {
        var folder = AppRunner.NewDataFolder();
        var settings = Path.Combine(folder, "broken.json");
        // Also well-formed JSON: what cannot be read is the number given for packageName. The
        // message has to name the file, which is how the user finds it.
        File.WriteAllText(settings, "{ \"game\": { \"packageName\": 5 } }");
        var result = AppRunner.Run(["--headless", "--frames", "1", "--settings", settings, "--data-dir", folder]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("broken.json", result.Errors);
    }

    [Fact]
    public void AHeadlessRunQuitsAfterItsFrames()
    {
        var result = AppRunner.Run(["--headless", "--frames", "30", "--data-dir", AppRunner.NewDataFolder()]);
        Assert.Equal(0, result.ExitCode);
        // The count is printed at the end of the run, so it shows that the frames were run and not
        // merely that the process left with 0.
        Assert.Contains("Ran 30 frames", result.Output);
    }
}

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
        var result = AppRunner.Run(args.Append("--data-dir").Append(AppRunner.NewDataFolder()));
        Assert.Equal(2, result.ExitCode);
        Assert.StartsWith("drivedash: ", result.Errors);
    }

    [Fact]
    public void WithoutADisplayTheWindowedGameNamesTheFix()
    {
        var result = AppRunner.Run(["--frames", "1", "--data-dir", AppRunner.NewDataFolder()], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("xvfb-run", result.Errors);
        Assert.Contains("--headless", result.Errors);
        Assert.Single(result.Errors.Trim().Split('\n'));
    }

    [Fact]
    public void ASeriesOtherThan6Or24InTheSettingsIsRefusedInOneLine()
    {
        var folder = AppRunner.NewDataFolder();
        var settings = Path.Combine(folder, "series.json");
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
        Assert.Contains("Ran 30 frames", result.Output);
    }
}

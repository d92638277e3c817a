using DriveDash.App;

namespace DriveDash.EndToEnd.Tests;

public class StartupProfileTests
{
    [Theory]
    [InlineData("window-MainMenu")]
    [InlineData("window-GamePlay", "--scene", "GamePlay")]
    [InlineData("headless-Sandbox", "--frames", "9", "--headless", "--scene", "Sandbox")]
    [InlineData("window-MainMenu", "--scene")]
    public void TheProfileIsNamedAfterTheFirstSceneAndTheHost(string expected, params string[] args) =>
        Assert.Equal(expected, StartupProfile.NameFor(args, "MainMenu"));

    [Fact]
    public void ARunKeepsItsProfileOnceItsFirstFrameIsDoneAndARefusedRunLeavesNothing()
    {
        var cache = Directory.CreateTempSubdirectory("drivedash-cache-").FullName;
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        var folder = Path.Combine(cache, "DriveDash");

        var refused = AppRunner.Run(["--headless", "--frames", "0", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(2, refused.ExitCode);
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder) : []);

        var run = AppRunner.Run(["--headless", "--frames", "2", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, run.ExitCode);
        var profile = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal("startup-headless-MainMenu.jitprofile", Path.GetFileName(profile));
        Assert.True(new FileInfo(profile).Length > 0);

        // The next run reads it and puts its own in its place; no copy of a run is left behind.
        var again = AppRunner.Run(["--headless", "--frames", "2", "--data-dir", AppRunner.NewDataFolder()], environment);
        Assert.Equal(0, again.ExitCode);
        Assert.Equal([profile], Directory.GetFiles(folder));
    }
}

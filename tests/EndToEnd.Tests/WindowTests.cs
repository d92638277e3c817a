namespace DriveDash.EndToEnd.Tests;

/// <summary>The real game in a window (under Xvfb on machines without a display).</summary>
public class WindowTests
{
    [DisplayFact]
    public void TheBootSceneDrawsItsTitleIntoTheScreenshot()
    {
        var folder = AppRunner.NewDataFolder();
        var shot = Path.Combine(folder, "boot.png");

        var result = AppRunner.Run(["--scene", "Boot", "--frames", "120", "--screenshot", shot, "--data-dir", folder]);

        Assert.True(result.ExitCode == 0, result.Errors);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 20, "the screenshot is blank");
        // The title is drawn in yellow across the middle of the window.
        var yellow = 0;
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b, _) = image.Pixel(x, image.Height * 38 / 100);
            if (r > 200 && g > 150 && b < 120)
                yellow++;
        }
        Assert.True(yellow > 20, $"only {yellow} title pixels found");
    }
}

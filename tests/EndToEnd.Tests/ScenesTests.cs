namespace DriveDash.EndToEnd.Tests;

/// <summary>
/// The game's scenes drawn by the real app in a window (under Xvfb without a display), as a player
/// would see them. The runs are repeatable: game time moves 1/60 s a frame and other windows taking
/// the focus do not pause the game, so the last of N frames shows the same moment of the scene
/// however loaded the machine is and whatever else runs on the display.
/// </summary>
public class ScenesTests
{
    private static PngImage Shoot(string name, int fewestColours, params string[] arguments)
    {
        var folder = AppRunner.NewDataFolder();
        var shot = Path.Combine(folder, $"{name}.png");
        var result = AppRunner.Run([.. arguments, "--repeatable", "--screenshot", shot, "--data-dir", folder]);
        Assert.True(result.ExitCode == 0, result.Errors);
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > fewestColours, $"the {name} screenshot is nearly blank");
        return image;
    }

    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image.Pixel(x, y);
                if (match((r, g, b)))
                    n++;
            }
        }
        return n;
    }

    [DisplayFact]
    public void TheBootSceneDrawsItsTitleAcrossTheMiddle()
    {
        var image = Shoot("boot", 20, "--scene", "Boot", "--frames", "120");

        // The title is drawn in yellow across the window at 38 % of its height.
        var row = image.Height * 38 / 100;
        var yellow = Count(image, 0, row, image.Width, row + 1, c => c.R > 200 && c.G > 150 && c.B < 120);
        Assert.True(yellow > 20, $"only {yellow} title pixels found");
    }

    [DisplayFact]
    public void TheSandboxShowsItsPanelWithGoldTextOverALitGround()
    {
        var image = Shoot("sandbox", 200, "--scene", "Sandbox", "--frames", "120");

        // The dark panel at the top left holds the gold title and the gold drop button.
        Assert.True(Count(image, 30, 30, 420, 300, c => c.R < 60 && c.G < 70 && c.B < 90) > 20000, "no dark panel at the top left");
        Assert.True(Count(image, 30, 30, 420, 300, c => c.R > 200 && c.G > 150 && c.B < 120) > 2000, "no gold title or button on the panel");
        // Below, the grass is lit: its green varies with the boxes' faces and shade.
        Assert.True(Count(image, 0, 450, 1280, 720, c => c.G > c.R && c.G > c.B && c.G > 100) > 100000, "no lit ground in the lower half");
    }

    [DisplayFact]
    public void AGamePlayLevelShowsTheRoadTheCarAndTheDisplay()
    {
        var image = Shoot("gameplay", 200, "--scene", "GamePlay", "--frames", "240", "--autoplay", "--seed", "1");

        // The road (grey) fills the lower middle; the coin chip's gold icon and text sit at the top left.
        Assert.True(Count(image, 400, 400, 880, 720, c => Math.Abs(c.R - c.G) < 12 && Math.Abs(c.G - c.B) < 16 && c.R is > 50 and < 130) > 30000, "no road in the lower middle");
        Assert.True(Count(image, 20, 20, 250, 90, c => c.R > 200 && c.G > 150 && c.B < 110) > 500, "no coin balance at the top left");
        // The three red hearts at the top right.
        Assert.True(Count(image, 1080, 25, 1260, 80, c => c.R > 180 && c.G < 90 && c.B < 100) > 1500, "no hearts at the top right");
    }

    [DisplayFact]
    public void TwoRepeatableRunsOfAPhysicsHeapDrawTheSamePicture()
    {
        // Crates, barrels and balls stacked on one another settle chaotically: any difference in the
        // order the solver takes their contacts from one process to the next would show.
        var first = Shoot("props-1", 200, "--scene", "Props", "--frames", "300", "--seed", "1");
        var second = Shoot("props-2", 200, "--scene", "Props", "--frames", "300", "--seed", "1");

        Assert.Equal(0, Differing(first, second));
    }

    private static int Differing(PngImage a, PngImage b)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (a.Pixel(x, y) != b.Pixel(x, y))
                    n++;
            }
        }
        return n;
    }
}

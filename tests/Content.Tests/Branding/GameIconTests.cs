/*
 * Checks that the icon image in the test's output folder matches, pixel for pixel, what GameIcon
 * draws, and probes a few points of the drawing at three sizes.
 */
using DriveDash.Content.Branding;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Tests.Branding;

public class GameIconTests
{
    /// <summary>
    /// The compiler fills the default argument with this source file's path, so calling it without
    /// one yields the image inside the source tree, wherever the tests run from.
    /// </summary>
    private static string Source([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../../src/Content/Branding/drivedash.png"));

    [Fact]
    public void TheShippedIconIsTheDrawnOneAt256Pixels()
    {
        var drawn = GameIcon.Draw(GameIcon.ShippedSize);
        // DRIVEDASH_UPDATE_ICON=1 writes the file again after a change to the drawing.
        if (Environment.GetEnvironmentVariable("DRIVEDASH_UPDATE_ICON") == "1")
            Png.Save(drawn, Source());

        var shipped = ImageCodec.Load(Path.Combine(AppContext.BaseDirectory, "drivedash.png"));

        Assert.Equal((256, 256), (shipped.Width, shipped.Height));
        Assert.Equal(drawn.Pixels, shipped.Pixels);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void TheIconIsARoundedSquareWithTheCarInFront(int size)
    {
        var icon = GameIcon.Draw(size);
        Assert.Equal(0, icon.GetPixel(0, 0).A); // rounded, transparent corner
        Assert.Equal(1f, icon.GetPixel(size / 2, size / 10).A); // sky
        // At size 16 this samples pixel (7, 11), as the casts cut 7.2 and 11.2 down.
        var car = icon.GetPixel((int)(size * 0.45f), (int)(size * 0.7f));
        Assert.True(car.R > 0.6f && car.R > 2 * car.G && car.R > 2 * car.B, $"the car's red body at the centre, got {car}");
    }
}

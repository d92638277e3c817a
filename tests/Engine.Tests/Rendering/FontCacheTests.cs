using DriveDash.Engine.Desktop;
using DriveDash.Engine.Desktop.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class FontCacheTests
{
    [DisplayFact]
    public void ALargeSizeMeasuresTheSameWithTheCharactersAskedForAsWithTheWholeSet()
    {
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Hidden = true, Msaa = false, Resizable = false });
        using var fonts = new FontCache();
        const float size = 100;
        var title = fonts.Measure("DriveDash", size);
        var font = fonts.Get(size, "DriveDash");
        Assert.InRange(font.GlyphCount, 9, 12);                       // its letters, a space and "?"

        var other = fonts.Measure("Level 12 complete! 300 €", size);   // new characters: made again with them
        Assert.True(fonts.Get(size, "").GlyphCount > font.GlyphCount);
        Assert.Equal(title, fonts.Measure("DriveDash", size));

        // Once it has asked for many characters it holds the whole set; the figures stay the same.
        fonts.Measure("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", size);
        Assert.True(fonts.Get(size, "").GlyphCount > 200);
        Assert.Equal(title, fonts.Measure("DriveDash", size));
        Assert.Equal(other, fonts.Measure("Level 12 complete! 300 €", size));
        Assert.True(fonts.Measure("Drive", FontCache.LargeSize - 1).X < fonts.Measure("Drive", FontCache.LargeSize).X);
    }
}

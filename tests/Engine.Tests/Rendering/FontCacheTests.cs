/*
 * Checks that glyph atlases made at different times and in different ways agree: a large size must
 * measure the same as its character set grows, visible glyphs must lie inside their atlas, and a
 * size rasterised ahead must equal one made on demand. The tests open a hidden window before
 * creating a cache, and the using declarations dispose the caches before that window. The sizes
 * waiting from RasteriseAhead are static state, shared between caches, so the last test takes or
 * drops what it put there.
 */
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
        // "DriveDash" has eight distinct letters (D r i v e a s h); with the space and "?" that
        // makes 10, and the range leaves a little room.
        Assert.InRange(font.GlyphCount, 9, 12);                       // its letters, a space and "?"

        var other = fonts.Measure("Level 12 complete! 300 €", size);   // new characters: made again with them
        // An empty text asks for no new characters, so this reads the count as the second text
        // left it, against the count taken before.
        Assert.True(fonts.Get(size, "").GlyphCount > font.GlyphCount);
        Assert.Equal(title, fonts.Measure("DriveDash", size));

        // Once it has asked for many characters it holds the whole set; the figures stay the same.
        fonts.Measure("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", size);
        // That text has 62 distinct characters, so a count over 200 shows the whole set was
        // loaded, not just the characters asked for so far.
        Assert.True(fonts.Get(size, "").GlyphCount > 200);
        Assert.Equal(title, fonts.Measure("DriveDash", size));
        Assert.Equal(other, fonts.Measure("Level 12 complete! 300 €", size));
        // These sizes lie on either side of the switch to asking for characters as needed; the
        // width must still grow across it.
        Assert.True(fonts.Measure("Drive", FontCache.LargeSize - 1).X < fonts.Measure("Drive", FontCache.LargeSize).X);
    }

    [DisplayFact]
    public void TitlesOfAFewLargeLettersGetEveryGlyphAPlaceInTheAtlas()
    {
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Hidden = true, Msaa = false, Resizable = false });
        using var fonts = new FontCache();
        // The level selection's title at 720 lines (64 px) once left glyphs without a place: a crash.
        foreach (var (text, size) in new[] { ("Level Selection", 64f), ("Level Selection", 96f), ("WWWWWWMMMMMM", 150f), ("DriveDash", 100f), ("1 2 3", 72f) })
        {
            var width = fonts.Measure(text, size).X;
            Assert.True(width > 0, $"{text} at {size}");
            foreach (var (codepoint, place) in fonts.GlyphPlaces(size, text, out var atlasWidth, out var atlasHeight))
            {
                if (System.Text.Rune.IsWhiteSpace(new System.Text.Rune(codepoint)) || System.Text.Rune.GetUnicodeCategory(new System.Text.Rune(codepoint)) == System.Globalization.UnicodeCategory.Format)
                    continue; // nothing to draw
                // A place may end exactly on the atlas edge. This tests size and fit, not whether
                // two places overlap.
                Assert.True(place.Width > 0 && place.Height > 0 && place.X + place.Width <= atlasWidth && place.Y + place.Height <= atlasHeight,
                    $"'{char.ConvertFromUtf32(codepoint)}' of \"{text}\" at {size} px has no place in the {atlasWidth}x{atlasHeight} atlas: {place.X},{place.Y} {place.Width}x{place.Height}");
            }
        }
    }

    [DisplayFact]
    public void AFontRasterisedAheadOnAnotherThreadIsTheOneMadeOnTheSpot()
    {
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Hidden = true, Msaa = false, Resizable = false });
        const int size = 29;
        const string text = "Coins: 1,250 € — Level 3 ✓";
        // The reference is made before RasteriseAhead runs, so nothing waiting there can have
        // supplied it.
        using var spot = new FontCache();
        var spotPlaces = spot.GlyphPlaces(size, text, out var spotWidth, out var spotHeight);
        var (spotAtlas, spotGlyphs) = spot.Picture(size);

        FontCache.RasteriseAhead([size, 33, 200]);
        Assert.True(FontCache.IsAhead(size));
        Assert.False(FontCache.IsAhead(33)); // not a size a text is drawn at (33 px goes to 34)
        Assert.False(FontCache.IsAhead(200)); // a title's: only the characters asked for
        using var ahead = new FontCache();
        var places = ahead.GlyphPlaces(size, text, out var width, out var height);
        // The second cache's GlyphPlaces call used up the waiting size, which proves the
        // comparisons below are of the one made ahead.
        Assert.False(FontCache.IsAhead(size)); // taken

        Assert.Equal((spotWidth, spotHeight), (width, height));
        Assert.Equal(spotPlaces, places);
        Assert.Equal(spot.Measure(text, size), ahead.Measure(text, size));
        var (atlas, glyphs) = ahead.Picture(size);
        Assert.Equal(spotAtlas, atlas);
        Assert.Equal(spotGlyphs, glyphs);

        // A size no cache asks for stays waiting until DropAhead clears it.
        FontCache.RasteriseAhead([30]);
        FontCache.DropAhead();
        Assert.False(FontCache.IsAhead(30));
    }
}

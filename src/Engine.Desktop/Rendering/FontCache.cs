using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Raylib_cs;
using static Raylib_cs.Raylib;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// The interface font (DejaVu Sans, shipped with the engine) rasterised at the pixel size each
/// text asks for, so text is drawn 1:1 and stays crisp at every size. Sizes up to 32 px are
/// exact; larger ones are rounded to a few pixels and drawn scaled by at most a few percent.
/// Needs an open window.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const string ResourceName = "DriveDash.Fonts.DejaVuSans.ttf";

    private static readonly int[] Codepoints = BuildCodepoints();
    private static readonly HashSet<int> Known = [.. Codepoints];
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly byte[] _ttf;

    public FontCache()
    {
        _ttf = SharedTtf.Value;
    }

    private static readonly Lazy<byte[]> SharedTtf = new(() =>
    {
        using var stream = typeof(FontCache).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The font resource {ResourceName} is missing from {typeof(FontCache).Assembly.GetName().Name}.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    });

    // Whole sets rasterised ahead on pool threads (RasteriseAhead), each taken by the first cache that needs its size.
    private static readonly ConcurrentDictionary<int, Task<RasterisedFont?>> Ahead = new();

    /// <summary>
    /// Rasterises the whole set at these pixel sizes (those below <see cref="LargeSize"/> that a
    /// text can ask for) on pool threads, before any window is open: the first cache that needs one
    /// of them then only sends its atlas to the GPU. A size never asked for costs that thread's work.
    /// </summary>
    public static void RasteriseAhead(IEnumerable<int> pixelSizes)
    {
        foreach (var px in pixelSizes)
        {
            if (px is >= 4 and < LargeSize && PixelSize(px) == px && !Ahead.ContainsKey(px))
                Ahead.TryAdd(px, Task.Run(() => RasterisedFont.Make(SharedTtf.Value, px, Codepoints)));
        }
    }

    /// <summary>Whether a whole set rasterised ahead at <paramref name="px"/> is waiting to be taken (tests).</summary>
    internal static bool IsAhead(int px) => Ahead.ContainsKey(px);

    /// <summary>Frees the sets rasterised ahead that no cache took.</summary>
    public static void DropAhead()
    {
        foreach (var px in Ahead.Keys)
        {
            if (Ahead.TryRemove(px, out var task) && Finished(task) is { } left)
                left.Free();
        }
    }

    private static RasterisedFont? Finished(Task<RasterisedFont?> task)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is InvalidOperationException or OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>The pixel sizes this cache holds the whole set at (what a start can rasterise ahead next time).</summary>
    public IReadOnlyList<int> WholeSetSizes => [.. _fonts.Keys.Where(px => px < LargeSize).Order()];

    // No extra gap between letters: the font's own advances already space them.
    private const float LetterSpacing = 0f;

    /// <summary>
    /// From this pixel size up a font holds only the characters its texts have asked for (titles,
    /// big figures: a few letters), not the whole set: rasterising ~220 glyphs at 100 px took a
    /// tenth of the main menu's first frame. It is made again, with the new ones, when a text
    /// brings a character it lacks, and holds the whole set once it has asked for many.
    /// </summary>
    internal const int LargeSize = 64;

    private const int MaxAskedCharacters = 48;

    // The characters each large size has been asked for, and the fonts a larger set replaced (freed
    // with the cache: a draw of this frame may still use one).
    private readonly Dictionary<int, SortedSet<int>> _asked = [];
    private readonly List<Font> _replaced = [];

    public Font Get(float size, string? text = null)
    {
        var px = PixelSize(size);
        var hasFont = _fonts.TryGetValue(px, out var font);
        if (px < LargeSize)
        {
            if (!hasFont)
                _fonts[px] = font = Load(px, Codepoints);
            return font;
        }
        if (!_asked.TryGetValue(px, out var asked))
            _asked[px] = asked = [' ', '?'];
        if (asked.Count > MaxAskedCharacters)
            return font;
        var grew = !hasFont;
        // A character outside the set is drawn as "?", as at the smaller sizes.
        foreach (var rune in (text ?? "").EnumerateRunes())
            grew |= Known.Contains(rune.Value) && asked.Add(rune.Value);
        if (!grew)
            return font;
        if (hasFont)
            _replaced.Add(font);
        _fonts[px] = font = Load(px, asked.Count > MaxAskedCharacters ? Codepoints : [.. asked]);
        return font;
    }

    private Font Load(int px, int[] codepoints)
    {
        if (codepoints.Length < Codepoints.Length && !FitsOneAtlas(px, codepoints))
            codepoints = Codepoints;
        var font = codepoints == Codepoints && Ahead.TryRemove(px, out var ahead) && Finished(ahead) is { } glyphs
            ? glyphs.Upload()
            : LoadFontFromMemory(".ttf", _ttf, px, codepoints, codepoints.Length);
        if (!IsFontValid(font))
            throw new InvalidOperationException($"The interface font could not be loaded at {px} px.");
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Whether raylib's atlas holds these glyphs at this size. raylib sizes the atlas from the
    /// glyphs' total width and lays them out in rows of the font's height; a few large glyphs can
    /// need more rows than it made, and then a glyph is left without a place in the atlas, which
    /// raylib goes on to read outside the atlas (a crash). Worked out as raylib lays them out; the
    /// whole set (whose atlas has always had room) is used where they do not fit.
    /// </summary>
    private bool FitsOneAtlas(int px, int[] codepoints)
    {
        const int Padding = 4; // raylib's padding round each glyph of a font loaded from memory
        GlyphInfo* glyphs;
        fixed (byte* data = _ttf)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(data, _ttf.Length, px, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return false;
        try
        {
            long totalWidth = 0;
            for (var i = 0; i < codepoints.Length; i++)
                totalWidth += glyphs[i].Image.Width + (2 * Padding);
            var row = px + (2 * Padding);
            var area = totalWidth * row * 1.2f;
            var side = (int)Math.Pow(2, Math.Ceiling(Math.Log(Math.Sqrt(area)) / Math.Log(2)));
            var width = side;
            var height = area < side * (float)side / 2 ? side / 2 : side;
            int x = Padding, y = Padding;
            for (var i = 0; i < codepoints.Length; i++)
            {
                var glyph = glyphs[i].Image;
                if (glyph.Width + (2 * Padding) > width)
                    return false;
                if (x >= width - glyph.Width - (2 * Padding))
                {
                    x = Padding;
                    y += row;
                    if (y > height - px - Padding)
                        return false;
                }
                if (y + glyph.Height > height)
                    return false;
                x += glyph.Width + (2 * Padding);
            }
            return true;
        }
        finally
        {
            UnloadFontData(glyphs, codepoints.Length);
        }
    }

    /// <summary>Each glyph of the font a text at a size is drawn with, and its place in the font's atlas (for tests).</summary>
    internal (int Codepoint, Rectangle Place)[] GlyphPlaces(float size, string text, out int atlasWidth, out int atlasHeight)
    {
        var font = Get(size, text);
        atlasWidth = font.Texture.Width;
        atlasHeight = font.Texture.Height;
        var places = new (int, Rectangle)[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
            places[i] = (font.Glyphs[i].Value, font.Recs[i]);
        return places;
    }

    /// <summary>The atlas's pixels and each glyph's character and advance of the font at a size (for tests).</summary>
    internal (byte[] Atlas, (int Codepoint, int Advance)[] Glyphs) Picture(float size)
    {
        var font = Get(size);
        var image = LoadImageFromTexture(font.Texture);
        try
        {
            var atlas = new ReadOnlySpan<byte>(image.Data, GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();
            var glyphs = new (int, int)[font.GlyphCount];
            for (var i = 0; i < font.GlyphCount; i++)
                glyphs[i] = (font.Glyphs[i].Value, font.Glyphs[i].AdvanceX);
            return (atlas, glyphs);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : MeasureTextEx(Get(size, text), text, size, LetterSpacing);

    public void Draw(string text, Vector2 position, float size, E.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
            return;
        // Whole pixels keep glyph edges on texel boundaries.
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        DrawTextEx(Get(size, text), text, at, size, LetterSpacing, RaylibConvert.ToRaylib(color));
    }

    /// <summary>
    /// As <see cref="Draw(string, Vector2, float, E.Color)"/> in a part of a kept picture: only the
    /// glyphs that may touch <paramref name="clip"/> are drawn, each where the whole text puts it
    /// (the same steps as raylib's own text drawing, in the same order, so the same places).
    /// </summary>
    public void Draw(string text, Vector2 position, float size, E.Color color, PixelBox clip)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
            return;
        if (text.AsSpan().IndexOfAny('\n', '\0') >= 0)
        {
            // Line breaks and an early end: raylib's own walk.
            Draw(text, position, size, color);
            return;
        }
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        var font = Get(size, text);
        var tint = RaylibConvert.ToRaylib(color);
        var scale = size / font.BaseSize;
        var padding = font.GlyphPadding * scale;
        var offset = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var codepoint = rune.Value;
            var index = GetGlyphIndex(font, codepoint);
            var glyph = font.Glyphs[index];
            var cell = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var x = at.X + offset;
                var left = x + (glyph.OffsetX * scale) - padding;
                var top = at.Y + (glyph.OffsetY * scale) - padding;
                var right = left + ((cell.Width + (2f * font.GlyphPadding)) * scale);
                var bottom = top + ((cell.Height + (2f * font.GlyphPadding)) * scale);
                if (PixelBox.Around(left, top, right, bottom, 2).Intersects(clip))
                    DrawTextCodepoint(font, codepoint, new Vector2(x, at.Y), size, tint);
            }
            offset += glyph.AdvanceX == 0 ? (cell.Width * scale) + LetterSpacing : (glyph.AdvanceX * scale) + LetterSpacing;
        }
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
            UnloadFont(f);
        foreach (var f in _replaced)
            UnloadFont(f);
        _fonts.Clear();
        _replaced.Clear();
        _asked.Clear();
    }

    internal static int PixelSize(float size)
    {
        var px = (int)MathF.Round(Math.Clamp(size, 4, 512));
        return px switch
        {
            <= 32 => px,
            <= 64 => (px + 1) / 2 * 2,
            <= 128 => (px + 2) / 4 * 4,
            _ => (px + 4) / 8 * 8,
        };
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
            list.Add(c);
        for (var c = 160; c <= 255; c++)
            list.Add(c);
        // Punctuation and symbols an interface reaches for.
        list.AddRange("€–—‘’“”…•·×÷±→←↑↓✓✔✕✗★☆♥°©®™₹¥£".EnumerateRunes().Select(r => r.Value));
        return [.. list.Distinct()];
    }
}

/// <summary>
/// A font's glyphs rasterised and packed into an atlas image, as raylib's loading from memory makes
/// them, on any thread (it touches no GPU and no window); <see cref="Upload"/> makes the font on the
/// window's thread.
/// </summary>
internal sealed unsafe class RasterisedFont
{
    private const int Padding = 4; // raylib's padding round each glyph of a font loaded from memory
    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private RasterisedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    public static RasterisedFont? Make(byte[] ttf, int px, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(data, ttf.Length, px, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, Padding, 0);
        // Each glyph's picture becomes its part of the atlas, as raylib keeps it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }
        return new RasterisedFont(px, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>The font, its atlas sent to the GPU; the font owns what this held.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = LoadTextureFromImage(_atlas),
        };
        UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }

    /// <summary>Frees what was never made into a font.</summary>
    public void Free()
    {
        if (_glyphs == null)
            return;
        UnloadFontData(_glyphs, _count);
        MemFree(_recs);
        UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}

/// <summary>Measures interface text in the real font; the window hands it to the interface draw list.</summary>
public sealed class RaylibTextMeasurer : E.ITextMeasurer
{
    private readonly FontCache _fonts;

    internal RaylibTextMeasurer(FontCache fonts) => _fonts = fonts;

    public Vector2 Measure(string text, float size) => _fonts.Measure(text, size);
}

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
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly byte[] _ttf;

    public FontCache()
    {
        using var stream = typeof(FontCache).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The font resource {ResourceName} is missing from {typeof(FontCache).Assembly.GetName().Name}.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        _ttf = memory.ToArray();
    }

    // No extra gap between letters: the font's own advances already space them.
    private const float LetterSpacing = 0f;

    public Font Get(float size)
    {
        var px = PixelSize(size);
        if (_fonts.TryGetValue(px, out var font))
            return font;
        font = LoadFontFromMemory(".ttf", _ttf, px, Codepoints, Codepoints.Length);
        if (!IsFontValid(font))
            throw new InvalidOperationException($"The interface font could not be loaded at {px} px.");
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[px] = font;
        return font;
    }

    public Vector2 Measure(string text, float size) =>
        string.IsNullOrEmpty(text) ? new Vector2(0, size) : MeasureTextEx(Get(size), text, size, LetterSpacing);

    public void Draw(string text, Vector2 position, float size, E.Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
            return;
        // Whole pixels keep glyph edges on texel boundaries.
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        DrawTextEx(Get(size), text, at, size, LetterSpacing, RaylibConvert.ToRaylib(color));
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
            UnloadFont(f);
        _fonts.Clear();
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

/// <summary>Measures interface text in the real font; the window hands it to the interface draw list.</summary>
public sealed class RaylibTextMeasurer : E.ITextMeasurer
{
    private readonly FontCache _fonts;

    internal RaylibTextMeasurer(FontCache fonts) => _fonts = fonts;

    public Vector2 Measure(string text, float size) => _fonts.Measure(text, size);
}

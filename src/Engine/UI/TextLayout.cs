using System.Numerics;
using System.Text;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>One laid-out line: its text, its top-left corner in window pixels and its measured width.</summary>
public readonly record struct TextLine(string Text, Vector2 Position, float Width);

/// <summary>Word wrapping and alignment of text inside a rectangle, measured by an <see cref="ITextMeasurer"/>.</summary>
public static class TextLayout
{
    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>:
    /// at line breaks, then between words; a word wider than the whole line is split between
    /// characters. Runs of spaces between words collapse to one at a break.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, float size, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0)
                {
                    var candidate = $"{line} {word}";
                    if (measurer.Measure(candidate, size).X <= maxWidth)
                    {
                        line.Append(' ').Append(word);
                        continue;
                    }
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (measurer.Measure(word, size).X <= maxWidth)
                {
                    line.Append(word);
                    continue;
                }
                var rest = SplitLongWord(word, maxWidth, size, measurer, lines);
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    // Adds the full-width pieces of a word to the lines and returns the remainder.
    private static string SplitLongWord(string word, float maxWidth, float size, ITextMeasurer measurer, List<string> lines)
    {
        var start = 0;
        while (start < word.Length)
        {
            var end = start + 1;
            while (end < word.Length && measurer.Measure(word[start..(end + 1)], size).X <= maxWidth)
                end++;
            if (end == word.Length)
                return word[start..];
            lines.Add(word[start..end]);
            start = end;
        }
        return string.Empty;
    }

    /// <summary>
    /// Lines of <paramref name="text"/> placed inside <paramref name="rect"/>: each line aligned
    /// left, centred or right; the block of lines at the top, middle or bottom, with lines
    /// <paramref name="lineHeight"/> apart. Lines that do not fit the height run past it.
    /// </summary>
    public static List<TextLine> Arrange(
        string text,
        PixelRect rect,
        float size,
        float lineHeight,
        TextAlign horizontal,
        TextVerticalAlign vertical,
        bool wrap,
        ITextMeasurer measurer)
    {
        var placed = new List<TextLine>();
        Arrange(text, rect, size, lineHeight, horizontal, vertical, wrap, measurer, placed);
        return placed;
    }

    /// <summary>
    /// <see cref="Arrange(string, PixelRect, float, float, TextAlign, TextVerticalAlign, bool, ITextMeasurer)"/>
    /// into <paramref name="placed"/> (emptied first). A text that is one line as it stands (no line
    /// break, no spaces to collapse, and it fits) is laid out without taking it apart, so a widget
    /// that keeps its list allocates nothing when such a text changes.
    /// </summary>
    public static void Arrange(
        string text,
        PixelRect rect,
        float size,
        float lineHeight,
        TextAlign horizontal,
        TextVerticalAlign vertical,
        bool wrap,
        ITextMeasurer measurer,
        List<TextLine> placed)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        ArgumentNullException.ThrowIfNull(placed);
        placed.Clear();
        if (IsOneLine(text, wrap, rect.Width, size, measurer))
        {
            Place(placed, text, 0, 1, rect, size, lineHeight, horizontal, vertical, measurer);
            return;
        }
        var raw = wrap ? Wrap(text, rect.Width, size, measurer) : [.. text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n')];
        for (var i = 0; i < raw.Count; i++)
            Place(placed, raw[i], i, raw.Count, rect, size, lineHeight, horizontal, vertical, measurer);
    }

    // Whether breaking and wrapping would give back the text itself as its only line.
    private static bool IsOneLine(string text, bool wrap, float maxWidth, float size, ITextMeasurer measurer)
    {
        if (text.Contains('\n', StringComparison.Ordinal))
            return false;
        if (!wrap)
            return true;
        if (text.Length > 0 && (text[0] == ' ' || text[^1] == ' ' || text.Contains("  ", StringComparison.Ordinal)))
            return false;
        return measurer.Measure(text, size).X <= maxWidth;
    }

    private static void Place(
        List<TextLine> placed,
        string line,
        int index,
        int count,
        PixelRect rect,
        float size,
        float lineHeight,
        TextAlign horizontal,
        TextVerticalAlign vertical,
        ITextMeasurer measurer)
    {
        var blockHeight = ((count - 1) * lineHeight) + measurer.Measure("Ag", size).Y;
        var top = vertical switch
        {
            TextVerticalAlign.Middle => rect.Y + ((rect.Height - blockHeight) / 2),
            TextVerticalAlign.Bottom => rect.Y + rect.Height - blockHeight,
            _ => rect.Y,
        };
        var width = measurer.Measure(line, size).X;
        var x = horizontal switch
        {
            TextAlign.Center => rect.X + ((rect.Width - width) / 2),
            TextAlign.Right => rect.X + rect.Width - width,
            _ => rect.X,
        };
        placed.Add(new TextLine(line, new Vector2(x, top + (index * lineHeight)), width));
    }
}

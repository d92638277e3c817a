using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>
/// A text inside its rectangle: font size in reference units, a colour, horizontal and
/// vertical alignment, and word wrapping at the rectangle's width (measured with the draw
/// list's measurer). Lets the pointer through by default, so a label on a button does not
/// take the button's clicks.
/// </summary>
public sealed class Text : Widget, ITintable
{
    private LayoutKey _cachedKey;

    // Kept and refilled: a text that changes is laid out again into the same list.
    private readonly List<TextLine> _lines = [];
    private bool _laidOut;

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; null shows nothing.</summary>
    public string? Value { get; set; } = string.Empty;

    /// <summary>Font size in reference units.</summary>
    public float FontSize { get; set; } = 36;

    public Color Color { get; set; } = new(0.196f, 0.196f, 0.196f);

    public TextAlign Alignment { get; set; } = TextAlign.Left;

    public TextVerticalAlign VerticalAlignment { get; set; } = TextVerticalAlign.Top;

    /// <summary>Breaks lines between words to stay inside the rectangle's width; explicit line breaks always apply.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>
    /// The lines as they would be drawn into <paramref name="rect"/> at <paramref name="pixelsPerUnit"/>;
    /// the list is this text's own and is refilled by the next layout that differs.
    /// </summary>
    public IReadOnlyList<TextLine> Layout(PixelRect rect, float pixelsPerUnit, ITextMeasurer measurer)
    {
        var size = FontSize * pixelsPerUnit;
        var key = new LayoutKey(Value ?? string.Empty, rect, size, LineSpacing, Alignment, VerticalAlignment, WordWrap, measurer);
        if (!_laidOut || key != _cachedKey)
        {
            TextLayout.Arrange(key.Text, rect, size, size * LineSpacing, Alignment, VerticalAlignment, WordWrap, measurer, _lines);
            _cachedKey = key;
            _laidOut = true;
        }
        return _lines;
    }

    protected internal override void Draw(in WidgetDrawContext context)
    {
        if (string.IsNullOrEmpty(Value) || Color.A <= 0 || FontSize * context.PixelsPerUnit < 0.5f)
            return;
        var size = FontSize * context.PixelsPerUnit;
        var lines = Layout(context.Rect, context.PixelsPerUnit, context.List.Measurer);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Text.Length > 0)
                context.List.Text(line.Text, line.Position, size, Color);
        }
    }

    private readonly record struct LayoutKey(
        string Text,
        PixelRect Rect,
        float Size,
        float Spacing,
        TextAlign Horizontal,
        TextVerticalAlign Vertical,
        bool Wrap,
        ITextMeasurer Measurer);
}

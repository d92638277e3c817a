using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>The look of the immediate-mode controls; sizes in window pixels.</summary>
public sealed class GuiStyle
{
    public float FontSize { get; set; } = 20;

    public float Padding { get; set; } = 6;

    public float CornerRadius { get; set; } = 4;

    public Color TextColor { get; set; } = Color.White;

    public Color ButtonColor { get; set; } = new(0.22f, 0.24f, 0.28f, 0.92f);

    public Color ButtonHoverColor { get; set; } = new(0.32f, 0.35f, 0.40f, 0.95f);

    public Color ButtonPressedColor { get; set; } = new(0.12f, 0.13f, 0.16f, 0.95f);

    public Color BoxColor { get; set; } = new(0, 0, 0, 0.55f);
}

/// <summary>
/// Immediate-mode controls for a component's interface step: each call draws at once into
/// the runtime's interface list, at a rectangle in window pixels from the top-left, and
/// controls are drawn above the canvases. <see cref="Button"/> reports a click in the pass
/// in which the pointer is released inside it, having gone down inside it.
/// Call these from <see cref="Component.OnInterface"/>; anything drawn earlier in the frame is cleared.
/// </summary>
public static class Gui
{
    /// <summary>The smallest size a button's label is shrunk to so that it fits on one line.</summary>
    public const float MinButtonFontSize = 10;

    /// <summary>
    /// Draws a button; true in the pass in which it is clicked. A one-line label wider than the
    /// button (less its padding) is drawn smaller, down to <see cref="MinButtonFontSize"/>, so
    /// that it stays on one line inside it.
    /// </summary>
    public static bool Button(EngineRuntime runtime, PixelRect rect, string text)
    {
        var system = InterfaceSystem.Of(runtime);
        system.NoteGuiRect(rect);
        var input = runtime.Input;
        var style = system.GuiStyle;
        var pressedInside = system.PrimaryPressPosition is { } down && rect.Contains(down);
        var over = rect.Contains(system.PrimaryPosition);
        var clicked = input.PointerWentUp && pressedInside && over;
        var color = input.PointerHeld && pressedInside && over ? style.ButtonPressedColor
            : over && input.Touches.Count == 0 ? style.ButtonHoverColor
            : style.ButtonColor;
        runtime.Interface.FillRect(rect, color, style.CornerRadius);
        if (text.Length > 0)
            DrawLines(runtime, rect, text, LabelSize(runtime.Interface.Measurer, rect, text, style), style, TextAlign.Center, TextVerticalAlign.Middle);
        return clicked;
    }

    private static float LabelSize(ITextMeasurer measurer, PixelRect rect, string text, GuiStyle style)
    {
        if (text.Contains('\n', StringComparison.Ordinal))
            return style.FontSize;
        var room = rect.Width - (2 * style.Padding);
        var width = measurer.Measure(text, style.FontSize).X;
        return width <= room || width <= 0 ? style.FontSize : Math.Max(MinButtonFontSize, MathF.Floor(style.FontSize * room / width));
    }

    /// <summary>Draws text wrapped inside the rectangle, from its top-left by default.</summary>
    public static void Label(EngineRuntime runtime, PixelRect rect, string text, TextAlign align = TextAlign.Left)
    {
        var style = InterfaceSystem.Of(runtime).GuiStyle;
        DrawLines(runtime, rect, text, style.FontSize, style, align, TextVerticalAlign.Top);
    }

    /// <summary>Draws a translucent box with an optional title centred at its top; it stops the pointer like a button.</summary>
    public static void Box(EngineRuntime runtime, PixelRect rect, string text = "")
    {
        var system = InterfaceSystem.Of(runtime);
        system.NoteGuiRect(rect);
        var style = system.GuiStyle;
        runtime.Interface.FillRect(rect, style.BoxColor, style.CornerRadius);
        if (text.Length > 0)
        {
            var inner = new PixelRect(rect.X + style.Padding, rect.Y + style.Padding, rect.Width - (2 * style.Padding), rect.Height - (2 * style.Padding));
            var lines = system.GuiLines;
            TextLayout.Arrange(text, inner, style.FontSize, style.FontSize * 1.2f, TextAlign.Center, TextVerticalAlign.Top, true, runtime.Interface.Measurer, lines);
            foreach (var line in lines)
                runtime.Interface.Text(line.Text, line.Position, style.FontSize, style.TextColor);
            lines.Clear();
        }
    }

    private static void DrawLines(EngineRuntime runtime, PixelRect rect, string text, float size, GuiStyle style, TextAlign align, TextVerticalAlign vertical)
    {
        var list = runtime.Interface;
        var lines = InterfaceSystem.Of(runtime).GuiLines;
        TextLayout.Arrange(text, rect, size, size * 1.2f, align, vertical, true, list.Measurer, lines);
        foreach (var line in lines)
        {
            if (line.Text.Length > 0)
                list.Text(line.Text, line.Position, size, style.TextColor);
        }
        lines.Clear();
    }
}

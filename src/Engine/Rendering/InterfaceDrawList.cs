using System.Numerics;

namespace DriveDash.Engine.Rendering;

/// <summary>A rectangle in window pixels, from the top-left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>One thing the interface pass draws, in window pixels over the 3D frame.</summary>
public abstract record InterfaceCommand;

public sealed record FillRectCommand(PixelRect Rect, Color Color, float CornerRadius = 0) : InterfaceCommand;

public sealed record OutlineRectCommand(PixelRect Rect, Color Color, float Thickness = 2, float CornerRadius = 0) : InterfaceCommand;

/// <summary>Text whose top-left corner is at <paramref name="Position"/>, in the engine's font.</summary>
public sealed record TextCommand(string Text, Vector2 Position, float Size, Color Color) : InterfaceCommand;

/// <summary>
/// A texture stretched over a rectangle. <paramref name="Texture"/> is an engine <see cref="ITexture"/>
/// (a <see cref="Rendering.Texture"/> or a <see cref="RenderTexture"/>); the window ignores anything else.
/// </summary>
public sealed record ImageCommand(object Texture, PixelRect Rect, Color Tint, float CornerRadius = 0) : InterfaceCommand;

public sealed record LineCommand(Vector2 From, Vector2 To, float Thickness, Color Color) : InterfaceCommand;

public sealed record CircleCommand(Vector2 Center, float Radius, Color Color) : InterfaceCommand;

/// <summary>Measures text in the engine's font; the window uses the real font, headless an estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float size);
}

/// <summary>A fixed-width estimate, close to the shipped font's average advance.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float size) => new(text.Length * size * 0.55f, size);
}

/// <summary>
/// What the interface pass draws this frame, in order, over the 3D frame. Components and
/// widgets add commands during the interface pass; the backend draws them and the list is
/// cleared at the start of the next pass. Headless, it is simply recorded.
/// </summary>
public sealed class InterfaceDrawList
{
    private readonly List<InterfaceCommand> _commands = [];

    public IReadOnlyList<InterfaceCommand> Commands => _commands;

    public ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();

    public void Clear() => _commands.Clear();

    public void Add(InterfaceCommand command) => _commands.Add(command);

    public void FillRect(PixelRect rect, Color color, float cornerRadius = 0) => _commands.Add(new FillRectCommand(rect, color, cornerRadius));

    public void Text(string text, Vector2 position, float size, Color color) => _commands.Add(new TextCommand(text, position, size, color));

    public void OutlineRect(PixelRect rect, Color color, float thickness = 2, float cornerRadius = 0) =>
        _commands.Add(new OutlineRectCommand(rect, color, thickness, cornerRadius));

    public void Image(ITexture texture, PixelRect rect, Color? tint = null, float cornerRadius = 0) =>
        _commands.Add(new ImageCommand(texture, rect, tint ?? Color.White, cornerRadius));

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => _commands.Add(new LineCommand(from, to, thickness, color));

    public void Circle(Vector2 center, float radius, Color color) => _commands.Add(new CircleCommand(center, radius, color));

    /// <summary>Text aligned inside a rectangle, centred vertically.</summary>
    public void Text(string text, PixelRect rect, float size, Color color, TextAlign align)
    {
        var measured = Measurer.Measure(text, size);
        var x = align switch
        {
            TextAlign.Center => rect.X + ((rect.Width - measured.X) / 2),
            TextAlign.Right => rect.X + rect.Width - measured.X,
            _ => rect.X,
        };
        _commands.Add(new TextCommand(text, new Vector2(x, rect.Y + ((rect.Height - measured.Y) / 2)), size, color));
    }
}

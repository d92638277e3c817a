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

public sealed record FillRectCommand(PixelRect Rect, Color Color, float CornerRadius = 0) : InterfaceCommand
{
    public PixelRect Rect { get; private set; } = Rect;

    public Color Color { get; private set; } = Color;

    public float CornerRadius { get; private set; } = CornerRadius;

    internal readonly record struct Match(PixelRect Rect, Color Color, float CornerRadius) : ICommandMatch
    {
        public bool Matches(InterfaceCommand command) =>
            command is FillRectCommand c && c.Rect == Rect && c.Color == Color && c.CornerRadius.Equals(CornerRadius);

        public bool IsKindOf(InterfaceCommand command) => command is FillRectCommand;

        public bool Recycle(InterfaceCommand command)
        {
            if (command is not FillRectCommand c)
                return false;
            (c.Rect, c.Color, c.CornerRadius) = (Rect, Color, CornerRadius);
            return true;
        }
    }
}

public sealed record OutlineRectCommand(PixelRect Rect, Color Color, float Thickness = 2, float CornerRadius = 0) : InterfaceCommand
{
    public PixelRect Rect { get; private set; } = Rect;

    public Color Color { get; private set; } = Color;

    public float Thickness { get; private set; } = Thickness;

    public float CornerRadius { get; private set; } = CornerRadius;

    internal readonly record struct Match(PixelRect Rect, Color Color, float Thickness, float CornerRadius) : ICommandMatch
    {
        public bool Matches(InterfaceCommand command) =>
            command is OutlineRectCommand c && c.Rect == Rect && c.Color == Color && c.Thickness.Equals(Thickness) && c.CornerRadius.Equals(CornerRadius);

        public bool IsKindOf(InterfaceCommand command) => command is OutlineRectCommand;

        public bool Recycle(InterfaceCommand command)
        {
            if (command is not OutlineRectCommand c)
                return false;
            (c.Rect, c.Color, c.Thickness, c.CornerRadius) = (Rect, Color, Thickness, CornerRadius);
            return true;
        }
    }
}

/// <summary>Text whose top-left corner is at <paramref name="Position"/>, in the engine's font.</summary>
public sealed record TextCommand(string Text, Vector2 Position, float Size, Color Color) : InterfaceCommand
{
    public string Text { get; private set; } = Text;

    public Vector2 Position { get; private set; } = Position;

    public float Size { get; private set; } = Size;

    public Color Color { get; private set; } = Color;

    internal readonly record struct Match(string Text, Vector2 Position, float Size, Color Color) : ICommandMatch
    {
        public bool Matches(InterfaceCommand command) =>
            command is TextCommand c && c.Position == Position && c.Size.Equals(Size) && c.Color == Color && string.Equals(c.Text, Text, StringComparison.Ordinal);

        public bool IsKindOf(InterfaceCommand command) => command is TextCommand;

        public bool Recycle(InterfaceCommand command)
        {
            if (command is not TextCommand c)
                return false;
            (c.Text, c.Position, c.Size, c.Color) = (Text, Position, Size, Color);
            return true;
        }
    }
}

/// <summary>
/// A texture stretched over a rectangle. <paramref name="Texture"/> is an engine <see cref="ITexture"/>
/// (a <see cref="Rendering.Texture"/> or a <see cref="RenderTexture"/>); the window ignores anything else.
/// </summary>
public sealed record ImageCommand(object Texture, PixelRect Rect, Color Tint, float CornerRadius = 0) : InterfaceCommand
{
    public object Texture { get; private set; } = Texture;

    public PixelRect Rect { get; private set; } = Rect;

    public Color Tint { get; private set; } = Tint;

    public float CornerRadius { get; private set; } = CornerRadius;

    internal readonly record struct Match(object Texture, PixelRect Rect, Color Tint, float CornerRadius) : ICommandMatch
    {
        public bool Matches(InterfaceCommand command) =>
            command is ImageCommand c && ReferenceEquals(c.Texture, Texture) && c.Rect == Rect && c.Tint == Tint && c.CornerRadius.Equals(CornerRadius);

        public bool IsKindOf(InterfaceCommand command) => command is ImageCommand;

        public bool Recycle(InterfaceCommand command)
        {
            if (command is not ImageCommand c)
                return false;
            (c.Texture, c.Rect, c.Tint, c.CornerRadius) = (Texture, Rect, Tint, CornerRadius);
            return true;
        }
    }
}

public sealed record LineCommand(Vector2 From, Vector2 To, float Thickness, Color Color) : InterfaceCommand
{
    public Vector2 From { get; private set; } = From;

    public Vector2 To { get; private set; } = To;

    public float Thickness { get; private set; } = Thickness;

    public Color Color { get; private set; } = Color;

    internal readonly record struct Match(Vector2 From, Vector2 To, float Thickness, Color Color) : ICommandMatch
    {
        public bool Matches(InterfaceCommand command) =>
            command is LineCommand c && c.From == From && c.To == To && c.Thickness.Equals(Thickness) && c.Color == Color;

        public bool IsKindOf(InterfaceCommand command) => command is LineCommand;

        public bool Recycle(InterfaceCommand command)
        {
            if (command is not LineCommand c)
                return false;
            (c.From, c.To, c.Thickness, c.Color) = (From, To, Thickness, Color);
            return true;
        }
    }
}

public sealed record CircleCommand(Vector2 Center, float Radius, Color Color) : InterfaceCommand
{
    public Vector2 Center { get; private set; } = Center;

    public float Radius { get; private set; } = Radius;

    public Color Color { get; private set; } = Color;

    internal readonly record struct Match(Vector2 Center, float Radius, Color Color) : ICommandMatch
    {
        public bool Matches(InterfaceCommand command) =>
            command is CircleCommand c && c.Center == Center && c.Radius.Equals(Radius) && c.Color == Color;

        public bool IsKindOf(InterfaceCommand command) => command is CircleCommand;

        public bool Recycle(InterfaceCommand command)
        {
            if (command is not CircleCommand c)
                return false;
            (c.Center, c.Radius, c.Color) = (Center, Radius, Color);
            return true;
        }
    }
}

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
/// cleared at the start of the next pass. Headless, it is simply recorded. A command equal to
/// one of the last frame's, met in the same order, is that command again; one that changed (a
/// text, a bar's width) takes over the next of last frame's commands of its kind with the new
/// values. So an interface that keeps its shape allocates nothing from frame to frame, and a
/// command object may carry other values from one frame to the next: read its values, never
/// key anything on the object.
/// </summary>
public sealed class InterfaceDrawList
{
    // How far ahead of the cursor a command is looked for among the last frame's.
    private const int LookAhead = 32;

    private List<InterfaceCommand> _commands = [];
    private List<InterfaceCommand> _previous = [];
    private int _cursor;

    // Which of last frame's commands this frame has taken already (kept through a restart: a
    // command taken before it, and put back after, must not be made into another one as well).
    private bool[] _taken = [];

    public IReadOnlyList<InterfaceCommand> Commands => _commands;

    public ITextMeasurer Measurer { get; set; } = new EstimatedTextMeasurer();

    /// <summary>Starts a frame's list: this frame's commands become the ones the next may reuse.</summary>
    public void Clear()
    {
        (_previous, _commands) = (_commands, _previous);
        _commands.Clear();
        _cursor = 0;
        if (_taken.Length < _previous.Count)
            _taken = new bool[Math.Max(64, _previous.Count * 2)];
        Array.Clear(_taken, 0, _previous.Count);
    }

    /// <summary>Empties the list within a pass, keeping the last frame's commands for reuse.</summary>
    internal void Restart()
    {
        _commands.Clear();
        _cursor = 0;
    }

    public void Add(InterfaceCommand command) => _commands.Add(command);

    public void FillRect(PixelRect rect, Color color, float cornerRadius = 0) =>
        _commands.Add(Reuse(new FillRectCommand.Match(rect, color, cornerRadius)) ?? new FillRectCommand(rect, color, cornerRadius));

    public void Text(string text, Vector2 position, float size, Color color) =>
        _commands.Add(Reuse(new TextCommand.Match(text, position, size, color)) ?? new TextCommand(text, position, size, color));

    public void OutlineRect(PixelRect rect, Color color, float thickness = 2, float cornerRadius = 0) =>
        _commands.Add(Reuse(new OutlineRectCommand.Match(rect, color, thickness, cornerRadius)) ?? new OutlineRectCommand(rect, color, thickness, cornerRadius));

    public void Image(ITexture texture, PixelRect rect, Color? tint = null, float cornerRadius = 0)
    {
        var color = tint ?? Color.White;
        _commands.Add(Reuse(new ImageCommand.Match(texture, rect, color, cornerRadius)) ?? new ImageCommand(texture, rect, color, cornerRadius));
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color) =>
        _commands.Add(Reuse(new LineCommand.Match(from, to, thickness, color)) ?? new LineCommand(from, to, thickness, color));

    public void Circle(Vector2 center, float radius, Color color) =>
        _commands.Add(Reuse(new CircleCommand.Match(center, radius, color)) ?? new CircleCommand(center, radius, color));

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
        Text(text, new Vector2(x, rect.Y + ((rect.Height - measured.Y) / 2)), size, color);
    }

    private InterfaceCommand? Reuse<TMatch>(TMatch match)
        where TMatch : struct, ICommandMatch
    {
        var end = Math.Min(_previous.Count, _cursor + LookAhead);
        var spare = -1;
        for (var i = _cursor; i < end; i++)
        {
            if (_taken[i])
                continue;
            if (match.Matches(_previous[i]))
                return Take(i);
            if (spare < 0 && match.IsKindOf(_previous[i]))
                spare = i;
        }
        // None is equal: the first of last frame's commands of the same kind ahead takes the new values.
        if (spare >= 0 && match.Recycle(_previous[spare]))
            return Take(spare);
        return null;
    }

    private InterfaceCommand Take(int i)
    {
        _taken[i] = true;
        _cursor = i + 1;
        return _previous[i];
    }
}

/// <summary>Whether a command of the last frame is the one about to be made, or can be made into it.</summary>
internal interface ICommandMatch
{
    bool Matches(InterfaceCommand command);

    bool IsKindOf(InterfaceCommand command);

    /// <summary>Gives <paramref name="command"/> these values when it is of this kind.</summary>
    bool Recycle(InterfaceCommand command);
}

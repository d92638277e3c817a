using System.Numerics;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// The order the presenter sends a frame's interface commands to raylib in. raylib gathers what it
/// is given into one GL draw until the texture or the kind of primitive changes, and on a software
/// renderer each GL draw costs the main thread tens of microseconds: a row of buttons (a panel, its
/// text, the next panel, its text...) costs a draw per command. Here commands that draw alike (the
/// same font size, the same image, the same kind of shape) are brought together into runs, but a
/// command never moves before one drawn earlier that it may overlap, so every pixel is blended
/// from the same commands in the same order as before: the picture is the same.
/// </summary>
internal sealed class InterfaceBatches
{
    // Pixels of slack round what a command covers; a text's glyphs may also reach past the box
    // its advances make (overhang, accents) by a part of its size.
    private const float Slack = 2;
    private const float TextOverhang = 0.5f;

    private readonly Func<string, float, Vector2> _measure;

    // Per command of this frame (by position in the list): where it draws, and the next command of its run.
    private PixelBox[] _places = new PixelBox[64];
    private int[] _nextInRun = new int[64];

    // Per run: what its commands draw like, the box round them, its first and last command; and the runs in drawing order.
    private Key[] _runKeys = new Key[16];
    private PixelBox[] _runBoxes = new PixelBox[16];
    private int[] _runFirst = new int[16];
    private int[] _runLast = new int[16];
    private int[] _sequence = new int[16];
    private int _runs;

    // Each command's text size as measured for the last frame at its position (texts change rarely).
    private string?[] _measuredText = new string?[64];
    private float[] _measuredSize = new float[64];
    private Vector2[] _measured = new Vector2[64];

    private int[] _order = new int[64];

    /// <param name="measure">The size of a text at a font size, in the font the window draws with.</param>
    public InterfaceBatches(Func<string, float, Vector2> measure) => _measure = measure;

    /// <summary>The runs the last order made: each is one texture and one kind of primitive, so about one GL draw.</summary>
    public int Runs => _runs;

    /// <summary>
    /// The positions of <paramref name="commands"/> in the order to draw them, leaving out those
    /// <paramref name="include"/> turns down (with a kept picture, those outside the part drawn again).
    /// </summary>
    public ReadOnlySpan<int> Order(IReadOnlyList<E.InterfaceCommand> commands, Func<int, bool>? include = null)
    {
        var count = commands.Count;
        Grow(count);
        _runs = 0;
        var included = 0;
        for (var i = 0; i < count; i++)
        {
            if (include is not null && !include(i))
                continue;
            included++;
            var command = commands[i];
            var key = KeyOf(command);
            var place = PlaceOf(command, i);
            _places[i] = place;

            // The last run in the drawing order holding a command this one may overlap: it must be drawn after that one.
            var after = -1;
            for (var at = _runs - 1; at >= 0 && after < 0; at--)
            {
                var r = _sequence[at];
                if (!_runBoxes[r].Intersects(place))
                    continue;
                for (var j = _runFirst[r]; j >= 0; j = _nextInRun[j])
                {
                    if (_places[j].Intersects(place))
                    {
                        after = at;
                        break;
                    }
                }
            }

            // The first run from there on that draws alike; else a new one just after that run (as
            // early as it may go: what comes later overlapping it can still join the runs after it).
            var run = -1;
            for (var at = Math.Max(after, 0); at < _runs; at++)
            {
                if (_runKeys[_sequence[at]] == key)
                {
                    run = _sequence[at];
                    break;
                }
            }
            _nextInRun[i] = -1;
            if (run < 0)
            {
                run = NewRun(key, after + 1);
                _runFirst[run] = i;
                _runBoxes[run] = place;
            }
            else
            {
                _nextInRun[_runLast[run]] = i;
                _runBoxes[run] = _runBoxes[run].Union(place);
            }
            _runLast[run] = i;
        }

        var n = 0;
        for (var at = 0; at < _runs; at++)
        {
            for (var j = _runFirst[_sequence[at]]; j >= 0; j = _nextInRun[j])
                _order[n++] = j;
        }
        return _order.AsSpan(0, included);
    }

    /// <summary>A new run, drawn at place <paramref name="at"/> of the order (those from there on move one later).</summary>
    private int NewRun(Key key, int at)
    {
        if (_runs == _runKeys.Length)
        {
            var size = _runs * 2;
            Array.Resize(ref _runKeys, size);
            Array.Resize(ref _runBoxes, size);
            Array.Resize(ref _runFirst, size);
            Array.Resize(ref _runLast, size);
            Array.Resize(ref _sequence, size);
        }
        Array.Copy(_sequence, at, _sequence, at + 1, _runs - at);
        _sequence[at] = _runs;
        _runKeys[_runs] = key;
        return _runs++;
    }

    private void Grow(int count)
    {
        if (count <= _places.Length)
            return;
        var size = Math.Max(count, _places.Length * 2);
        Array.Resize(ref _places, size);
        Array.Resize(ref _nextInRun, size);
        Array.Resize(ref _measuredText, size);
        Array.Resize(ref _measuredSize, size);
        Array.Resize(ref _measured, size);
        Array.Resize(ref _order, size);
    }

    /// <summary>What a command draws like: commands with equal keys use one texture and one kind of primitive.</summary>
    private static Key KeyOf(E.InterfaceCommand command) => command switch
    {
        E.FillRectCommand c => new(c.CornerRadius > 0 ? Kind.RoundedFill : Kind.Fill, 0, null),
        E.OutlineRectCommand c => new(c.CornerRadius > 0 ? Kind.RoundedOutline : Kind.Outline, 0, null),
        E.TextCommand c => new(Kind.Text, FontCache.PixelSize(c.Size), null),
        E.ImageCommand c => new(Kind.Image, 0, c.Texture),
        E.LineCommand => new(Kind.Line, 0, null),
        E.CircleCommand => new(Kind.Circle, 0, null),
        _ => new(Kind.Other, 0, command),
    };

    /// <summary>The window pixels a command may change (a little more: rounding, glyph overhang, line ends).</summary>
    private PixelBox PlaceOf(E.InterfaceCommand command, int index)
    {
        switch (command)
        {
            case E.FillRectCommand c:
                return Around(c.Rect, Slack);
            case E.ImageCommand c:
                return Around(c.Rect, Slack);
            case E.OutlineRectCommand c:
                return Around(c.Rect, c.Thickness + Slack);
            case E.TextCommand c:
                var size = Measured(c.Text, c.Size, index);
                return PixelBox.Around(c.Position.X, c.Position.Y, c.Position.X + size.X, c.Position.Y + size.Y, (c.Size * TextOverhang) + Slack);
            case E.LineCommand c:
                return PixelBox.Around(c.From.X, c.From.Y, c.To.X, c.To.Y, c.Thickness + Slack);
            case E.CircleCommand c:
                return PixelBox.Around(c.Center.X - c.Radius, c.Center.Y - c.Radius, c.Center.X + c.Radius, c.Center.Y + c.Radius, Slack);
            default:
                // Something this does not know may draw anywhere: nothing moves past it.
                return PixelBox.Around(float.NaN, 0, 0, 0, 0);
        }
    }

    private Vector2 Measured(string text, float size, int index)
    {
        if (string.IsNullOrEmpty(text))
            return Vector2.Zero;
        if (_measuredSize[index] == size && string.Equals(_measuredText[index], text, StringComparison.Ordinal))
            return _measured[index];
        var measured = _measure(text, size);
        _measuredText[index] = text;
        _measuredSize[index] = size;
        _measured[index] = measured;
        return measured;
    }

    private static PixelBox Around(E.PixelRect rect, float pad) => PixelBox.Around(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height, pad);

    private enum Kind
    {
        Other,
        Fill,
        RoundedFill,
        Outline,
        RoundedOutline,
        Text,
        Image,
        Line,
        Circle,
    }

    /// <summary>A kind of command, a font's pixel size for text, the texture for an image (or the command itself for one of an unknown kind).</summary>
    private readonly record struct Key(Kind Kind, int Size, object? Texture)
    {
        public bool Equals(Key other) => Kind == other.Kind && Size == other.Size && ReferenceEquals(Texture, other.Texture);

        public override int GetHashCode() => HashCode.Combine(Kind, Size);
    }
}

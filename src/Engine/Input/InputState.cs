using System.Numerics;

namespace DriveDash.Engine.Input;

/// <summary>
/// Input as components read it during a frame: what is held, and what went down or up
/// since the previous frame. The pointer is the mouse or, on a touch screen, the first touch.
/// </summary>
public sealed class InputState
{
    private InputSnapshot _current = new();
    private InputSnapshot _previous = new();

    /// <summary>Where input comes from; null means no input at all.</summary>
    public IInputSource? Source { get; set; }

    public long Frame { get; private set; }

    public Vector2 PointerPosition => _current.Touches.Count > 0 ? _current.Touches[0].Position : _current.Pointer;

    public bool PointerHeld => _current.PrimaryHeld || _current.Touches.Count > 0;

    public bool PointerWentDown => PointerHeld && !(_previous.PrimaryHeld || _previous.Touches.Count > 0);

    public bool PointerWentUp => !PointerHeld && (_previous.PrimaryHeld || _previous.Touches.Count > 0);

    public bool SecondaryHeld => _current.SecondaryHeld;

    public float Scroll => _current.Scroll;

    public IReadOnlyList<Touch> Touches => _current.Touches;

    public Vector2 ScreenSize => _current.ScreenSize;

    public Vector2 LeftStick => _current.LeftStick;

    public bool IsHeld(Key key) => _current.KeysHeld.Contains(key);

    public bool WentDown(Key key) => _current.KeysHeld.Contains(key) && !_previous.KeysHeld.Contains(key);

    public bool IsHeld(GamepadButton button) => _current.GamepadHeld.Contains(button);

    public bool WentDown(GamepadButton button) => _current.GamepadHeld.Contains(button) && !_previous.GamepadHeld.Contains(button);

    /// <summary>
    /// "Horizontal" (left/right arrows, A/D, stick x) or "Vertical" (up/down arrows, W/S, stick y),
    /// from −1 to 1.
    /// </summary>
    public float GetAxis(string name)
    {
        var (value, stick) = name switch
        {
            "Horizontal" => (Direction(Key.Right, Key.D, Key.Left, Key.A), _current.LeftStick.X),
            "Vertical" => (Direction(Key.Up, Key.W, Key.Down, Key.S), _current.LeftStick.Y),
            _ => throw new ArgumentException($"No input axis named '{name}'; there are \"Horizontal\" and \"Vertical\".", nameof(name)),
        };
        return Math.Clamp(value + stick, -1f, 1f);
    }

    private float Direction(Key positive, Key positiveAlt, Key negative, Key negativeAlt)
    {
        var value = 0f;
        if (IsHeld(positive) || IsHeld(positiveAlt))
            value += 1;
        if (IsHeld(negative) || IsHeld(negativeAlt))
            value -= 1;
        return value;
    }

    internal void BeginFrame(long frame)
    {
        Frame = frame;
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        if (Source is null)
        {
            _current.Pointer = _previous.Pointer;
            _current.ScreenSize = _previous.ScreenSize;
            return;
        }
        Source.Poll(_current);
    }
}

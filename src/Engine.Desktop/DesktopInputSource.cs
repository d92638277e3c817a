using System.Numerics;
using DriveDash.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;
using GamepadButton = DriveDash.Engine.Input.GamepadButton;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace DriveDash.Engine.Desktop;

/// <summary>
/// Reads the window's keyboard, mouse, touches and first gamepad into the engine's input
/// snapshot once per frame, with the window's size. The left stick's y is up-positive.
/// No press or release is lost, however short: the mouse buttons' events between two frames are
/// replayed one change per frame (a click inside one frame is held for one frame, then let go),
/// and a key tapped between two frames (raylib's queue of pressed keys has it, its state does
/// not) is held for one frame.
/// </summary>
public sealed class DesktopInputSource : IInputSource
{
    private const float StickDeadZone = 0.15f;

    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private static readonly (GamepadButton Button, RlGamepadButton Raylib)[] Buttons =
    [
        (GamepadButton.South, RlGamepadButton.RightFaceDown),
        (GamepadButton.East, RlGamepadButton.RightFaceRight),
        (GamepadButton.West, RlGamepadButton.RightFaceLeft),
        (GamepadButton.North, RlGamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
    ];

    private readonly Dictionary<int, Vector2> _lastTouches = [];
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly HashSet<KeyboardKey> _tapped = [];
    private readonly List<(int Button, bool Pressed)> _buttonEvents = [];
    private readonly ButtonReplay _left = new((int)MouseButton.Left);
    private readonly ButtonReplay _right = new((int)MouseButton.Right);

    public DesktopInputSource()
    {
        MouseButtonEvents.Install();
        if (MouseButtonEvents.Problem is { } problem)
            Console.Error.WriteLine($"Input: short mouse clicks may be missed ({problem}).");
    }

    public void Poll(InputSnapshot into)
    {
        _tapped.Clear();
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
            _tapped.Add((KeyboardKey)code);
        foreach (var (key, raylib) in Keys)
        {
            if (IsKeyDown(raylib) || _tapped.Contains(raylib))
                into.KeysHeld.Add(key);
        }
        _buttonEvents.Clear();
        MouseButtonEvents.Drain(_buttonEvents);
        into.Pointer = GetMousePosition();
        into.PrimaryHeld = _left.Next(_buttonEvents, IsMouseButtonDown(MouseButton.Left));
        into.SecondaryHeld = _right.Next(_buttonEvents, IsMouseButtonDown(MouseButton.Right));
        into.Scroll = GetMouseWheelMove();
        into.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());

        _touches.Clear();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = GetTouchPointId(i);
            var position = GetTouchPosition(i);
            _touches[id] = position;
            var phase = !_lastTouches.TryGetValue(id, out var last) ? TouchPhase.Began
                : Vector2.DistanceSquared(last, position) > 0.25f ? TouchPhase.Moved
                : TouchPhase.Stationary;
            into.Touches.Add(new Touch(id, position, phase));
        }
        _lastTouches.Clear();
        foreach (var (id, p) in _touches)
            _lastTouches[id] = p;

        if (IsGamepadAvailable(0))
        {
            var stick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            into.LeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
            foreach (var (button, raylib) in Buttons)
            {
                if (IsGamepadButtonDown(0, raylib))
                    into.GamepadHeld.Add(button);
            }
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
            keys.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            keys.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++)
            keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        keys.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. keys];
    }

    /// <summary>
    /// One mouse button as the game sees it: the window's events for it replayed one change per
    /// frame, so a press and a release between two frames are seen as a press, then a release.
    /// With no event waiting it follows the button's state.
    /// </summary>
    private sealed class ButtonReplay(int button)
    {
        /// <summary>Changes kept waiting at most; a burst beyond this keeps only the latest.</summary>
        private const int MaxWaiting = 8;

        private readonly Queue<bool> _waiting = new();
        private bool _reported;

        public bool Next(List<(int Button, bool Pressed)> events, bool stateNow)
        {
            foreach (var (b, pressed) in events)
            {
                if (b != button)
                    continue;
                if (_waiting.Count >= MaxWaiting)
                    _waiting.Dequeue();
                _waiting.Enqueue(pressed);
            }
            while (_waiting.TryDequeue(out var next))
            {
                if (next != _reported)
                {
                    _reported = next;
                    return _reported;
                }
            }
            _reported = stateNow;
            return _reported;
        }
    }
}

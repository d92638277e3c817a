using System.Numerics;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>Keyboard and gamepad focus: which button the ring is on, how it moves and what presses it.</summary>
public sealed partial class InterfaceSystem
{
    private const float StickPress = 0.6f;
    private const float StickRelease = 0.3f;

    private readonly List<Button> _focusable = [];
    private readonly List<Canvas> _scopeOrder = [];
    private FocusScope? _scope;
    private Vector2 _stickDirection;
    private long _backFrame = -1;
    private long _pressFrame = -1;

    /// <summary>The colour of the focus ring.</summary>
    public Color FocusRingColor { get; set; } = Color.White;

    /// <summary>The button the keyboard and gamepad act on, or null when no focus scope is in use.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the ring shows: after the keyboard or gamepad moved or pressed, until the pointer is used.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The focus scope in use: the last active one in draw order.</summary>
    public FocusScope? ActiveScope => _scope;

    /// <summary>Whether Escape or B pressed a scope's back button this frame (so nothing else should take it).</summary>
    public bool BackTakenThisFrame => _backFrame == _runtime.Input.Frame;

    /// <summary>Whether Enter, Space or A pressed the focused button this frame.</summary>
    public bool PressTakenThisFrame => _pressFrame == _runtime.Input.Frame;

    /// <summary>The buttons the focus can reach now, in tree order.</summary>
    public IReadOnlyList<Button> FocusableButtons
    {
        get
        {
            RefreshFocusable();
            return _focusable;
        }
    }

    /// <summary>Puts the focus on <paramref name="button"/> when it is reachable.</summary>
    public bool Focus(Button button)
    {
        RefreshFocusable();
        if (!_focusable.Contains(button))
            return false;
        Focused = button;
        return true;
    }

    private void Navigate()
    {
        var input = _runtime.Input;
        if (input.PointerWentDown || input.Touches.Count > 0)
            FocusVisible = false;
        var previousScope = _scope;
        RefreshFocusable();
        if (_scope is null)
        {
            Focused = null;
            return;
        }
        if (Focused is null || !_focusable.Contains(Focused) || previousScope != _scope)
            Focused = _scope.FirstFocus is { } first && _focusable.Contains(first) ? first : _focusable.Count > 0 ? _focusable[0] : null;

        var move = ReadDirection(input);
        // Tab and the right shoulder step forward in tree order, Shift+Tab and the left shoulder back.
        var backwards = (input.WentDown(Key.Tab) && (input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift))) || input.WentDown(GamepadButton.LeftShoulder);
        var cycle = backwards ? -1 : input.WentDown(Key.Tab) || input.WentDown(GamepadButton.RightShoulder) ? 1 : 0;
        if (cycle != 0 || move != Vector2.Zero)
        {
            FocusVisible = true;
            if (Focused is not null && _focusable.Count > 1)
                Focused = cycle != 0 ? Cycle(Focused, cycle) : Nearest(Focused, move) ?? Focused;
        }

        if (Focused is not null && (input.WentDown(Key.Enter) || input.WentDown(Key.Space) || input.WentDown(GamepadButton.South)))
        {
            FocusVisible = true;
            _pressFrame = input.Frame;
            Focused.Click();
            _hitsFrame = -1;
        }
        else if ((input.WentDown(Key.Escape) || input.WentDown(GamepadButton.East)) && _scope.Back is { } back && IsReachable(back))
        {
            _backFrame = input.Frame;
            back.Click();
            _hitsFrame = -1;
        }
    }

    private Vector2 ReadDirection(InputState input)
    {
        if (input.WentDown(Key.Up) || input.WentDown(GamepadButton.DPadUp))
            return new Vector2(0, -1);
        if (input.WentDown(Key.Down) || input.WentDown(GamepadButton.DPadDown))
            return new Vector2(0, 1);
        if (input.WentDown(Key.Left) || input.WentDown(GamepadButton.DPadLeft))
            return new Vector2(-1, 0);
        if (input.WentDown(Key.Right) || input.WentDown(GamepadButton.DPadRight))
            return new Vector2(1, 0);

        // The stick counts as a press when it leaves the centre, once until it comes back (its y is up-positive).
        var stick = input.LeftStick;
        if (stick.Length() < StickRelease)
        {
            _stickDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (_stickDirection != Vector2.Zero || stick.Length() < StickPress)
            return Vector2.Zero;
        _stickDirection = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
        return _stickDirection;
    }

    private Button Cycle(Button from, int step)
    {
        var i = _focusable.IndexOf(from);
        return _focusable[(i + step + _focusable.Count) % _focusable.Count];
    }

    // The reachable button whose centre lies most nearly in the direction, nearness along it counting less than distance across it.
    private Button? Nearest(Button from, Vector2 direction)
    {
        var origin = from.ScreenRect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _focusable)
        {
            if (b == from)
                continue;
            var d = b.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, direction);
            if (along <= 1)
                continue;
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2 * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private void RefreshFocusable()
    {
        _focusable.Clear();
        _scope = null;
        EnsureHits();
        foreach (var canvas in SortCanvases(_scopeOrder))
            FindTopScope(canvas.SceneObject);
        if (_scope is null)
            return;
        CollectFocusable(_scope.SceneObject);
    }

    // Index loops and no lists: this walk runs every frame and allocates nothing.
    private void FindTopScope(Core.SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
            return;
        if (obj.GetComponent<FocusScope>() is { Enabled: true } scope)
            _scope = scope;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponent<Canvas>() is null)
                FindTopScope(children[i].SceneObject);
        }
    }

    /// <summary>The scope's buttons that can take the focus, in tree order (what a search of its active children for buttons finds).</summary>
    private void CollectFocusable(Core.SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsDestroyed: false } button && button.Focusable && button.Interactable && button.IsActiveAndEnabled && IsReachable(button))
                _focusable.Add(button);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            CollectFocusable(children[i].SceneObject);
    }

    // A button is reachable where a pointer at its centre would press it: nothing above it (a dialog's dimmer, the banner) stops the pointer.
    private bool IsReachable(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable)
            return false;
        var rect = button.ScreenRect;
        return rect.Width > 0 && rect.Height > 0 && PointerTargetAt(rect.Center) == button;
    }

    private void DrawFocusRing(InterfaceDrawList list)
    {
        if (!FocusVisible || Focused is not { } focused || !IsReachable(focused))
            return;
        var rect = focused.ScreenRect;
        var scale = focused.Canvas?.Scale ?? 1f;
        var pad = MathF.Max(3, 8 * scale);
        var ring = new PixelRect(rect.X - pad, rect.Y - pad, rect.Width + (2 * pad), rect.Height + (2 * pad));
        list.OutlineRect(ring, FocusRingColor, MathF.Max(2, 6 * scale), (focused.CornerRadius * scale) + pad);
    }
}

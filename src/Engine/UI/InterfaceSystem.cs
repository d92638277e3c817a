using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>
/// The runtime module behind the canvases: it routes the pointers to widgets at the start of
/// every frame (before physics and the frame steps, so a click's operation runs before the
/// components see the frame) and draws the canvases in the interface pass, beneath whatever
/// components drew in their own interface steps. Immediate-mode <see cref="Gui"/> controls
/// sit on top of the canvases, for the pointer too. Added to the runtime by the first canvas
/// or <see cref="Gui"/> call; hosts may add it up front with <see cref="Of"/>.
/// </summary>
public sealed partial class InterfaceSystem : IRuntimeModule
{
    private const int MouseId = -1;

    private readonly EngineRuntime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _hitOrder = [];
    private readonly List<Canvas> _drawOrder = [];
    private readonly List<(Widget Widget, PixelRect Rect)> _hits = [];
    private readonly Dictionary<int, Press> _presses = [];
    private readonly List<int> _ids = [];
    private readonly List<InterfaceCommand> _lifted = [];
    private List<PixelRect> _guiRects = [];
    private List<PixelRect> _guiRectsShown = [];
    private long _hitsFrame = -1;
    private long _pointersFrame = -1;
    private Vector2 _lastPrimary;
    private bool _lastPrimaryWasTouch;

    private InterfaceSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's interface module, added if it has none yet.</summary>
    public static InterfaceSystem Of(EngineRuntime runtime)
    {
        if (runtime.GetModule<InterfaceSystem>() is { } existing)
            return existing;
        var system = runtime.AddModule(new InterfaceSystem(runtime));
        system.SyncPointers();
        return system;
    }

    /// <summary>The look of the immediate-mode controls.</summary>
    public GuiStyle GuiStyle { get; } = new();

    /// <summary>The live canvases, in the order they loaded.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Whether the pointer is over a widget that stops it, or over an immediate-mode button or box; gameplay taps check it.</summary>
    public bool IsPointerOverInterface => IsOverInterface(_runtime.Input.PointerPosition);

    /// <summary>Where the primary pointer went down, while it is held and in the frame it is released.</summary>
    public Vector2? PrimaryPressPosition { get; private set; }

    /// <summary>Where the primary pointer is, or where it was let go in the frame it is released.</summary>
    public Vector2 PrimaryPosition => _lastPrimaryWasTouch && !_runtime.Input.PointerHeld ? _lastPrimary : _runtime.Input.PointerPosition;

    public bool IsOverInterface(Vector2 pixel)
    {
        foreach (var r in _guiRectsShown)
        {
            if (r.Contains(pixel))
                return true;
        }
        return WidgetAt(pixel) is not null;
    }

    /// <summary>The topmost widget that stops the pointer at <paramref name="pixel"/> (immediate-mode controls not counted).</summary>
    public Widget? WidgetAt(Vector2 pixel)
    {
        EnsureHits();
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            var (widget, rect) = _hits[i];
            if (rect.Contains(pixel) && widget.IsActiveAndEnabled && widget.RaycastTarget)
                return widget;
        }
        return null;
    }

    /// <summary>The widget that a pointer at <paramref name="pixel"/> would press: the topmost hit, or its nearest ancestor that takes the pointer.</summary>
    public Widget? PointerTargetAt(Vector2 pixel)
    {
        foreach (var r in _guiRectsShown)
        {
            if (r.Contains(pixel))
                return null;
        }
        var hit = WidgetAt(pixel);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is Widget w && w.ReceivesPointer && w.IsActiveAndEnabled)
                    return w;
            }
            if (t.SceneObject.GetComponent<Canvas>() is not null)
                break;
        }
        return null;
    }

    internal bool IsHovered(Widget widget) =>
        _runtime.Input.Touches.Count == 0 && PointerTargetAt(_runtime.Input.PointerPosition) == widget;

    internal bool IsPressed(Widget widget)
    {
        foreach (var press in _presses.Values)
        {
            if (press.Target == widget && PointerTargetAt(press.Position) == widget)
                return true;
        }
        return false;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        _hitsFrame = -1;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _hitsFrame = -1;
    }

    internal void NoteGuiRect(PixelRect rect) => _guiRects.Add(rect);

    /// <summary>The immediate-mode widgets' laid-out lines, kept from call to call (filled, drawn, emptied).</summary>
    internal List<TextLine> GuiLines { get; } = [];

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Interface;

    void IRuntimeModule.OnFrameStart()
    {
        SyncPointers();
        Navigate();
    }

    void IRuntimeModule.OnInterfacePass()
    {
        // Canvases go beneath what the components' interface steps drew this pass.
        var list = _runtime.Interface;
        EnsureHits(); // widgets ask for hover and press while they draw
        _lifted.Clear();
        _lifted.AddRange(list.Commands);
        list.Restart();
        foreach (var canvas in SortCanvases(_drawOrder))
            Walk(canvas.SceneObject, UiFrame.Root(canvas.ScreenSize, canvas.Scale), list);
        DrawFocusRing(list);
        foreach (var command in _lifted)
            list.Add(command);
        _lifted.Clear();

        (_guiRectsShown, _guiRects) = (_guiRects, _guiRectsShown);
        _guiRects.Clear();
    }

    /// <summary>Reads this frame's pointers once: releases, then held pointers, then new presses.</summary>
    internal void SyncPointers()
    {
        var input = _runtime.Input;
        if (_pointersFrame == input.Frame)
            return;
        _pointersFrame = input.Frame;

        if (input.PointerWentDown)
            PrimaryPressPosition = input.PointerPosition;
        else if (!input.PointerHeld && !input.PointerWentUp)
            PrimaryPressPosition = null;

        // Releases: pointers held last frame that are gone now.
        _ids.Clear();
        _ids.AddRange(_presses.Keys);
        foreach (var id in _ids)
        {
            if (IsHeldNow(id, out _))
                continue;
            var press = _presses[id];
            _presses.Remove(id);
            var at = id == MouseId ? input.PointerPosition : press.Position;
            if (press.Target is { IsDestroyed: false } target)
            {
                press.Target.OnPointerUp(new PointerEvent(id, at, press.PressPosition, PointerTargetAt(at) == target));
                _hitsFrame = -1;
            }
        }

        // Held pointers move; new ones press.
        if (input.Touches.Count > 0)
        {
            var touches = input.Touches;
            for (var i = 0; i < touches.Count; i++)
                Track(touches[i].Id, touches[i].Position);
        }
        else if (input.PointerHeld)
        {
            Track(MouseId, input.PointerPosition);
        }

        if (input.PointerHeld)
        {
            _lastPrimary = input.PointerPosition;
            _lastPrimaryWasTouch = input.Touches.Count > 0;
        }
    }

    private void Track(int id, Vector2 at)
    {
        if (_presses.TryGetValue(id, out var press))
        {
            _presses[id] = press with { Position = at };
            if (press.Target is { IsDestroyed: false } held)
            {
                held.OnPointerHeld(new PointerEvent(id, at, press.PressPosition, PointerTargetAt(at) == held));
                _hitsFrame = -1;
            }
            return;
        }
        var target = PointerTargetAt(at);
        _presses[id] = new Press(target, at, at);
        if (target is not null)
        {
            target.OnPointerDown(new PointerEvent(id, at, at, true));
            _hitsFrame = -1;
        }
    }

    private bool IsHeldNow(int id, out Vector2 at)
    {
        var input = _runtime.Input;
        if (id == MouseId)
        {
            at = input.PointerPosition;
            return input.Touches.Count == 0 && input.PointerHeld;
        }
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                at = touches[i].Position;
                return true;
            }
        }
        at = default;
        return false;
    }

    private List<Canvas> SortCanvases(List<Canvas> sorted)
    {
        _canvases.RemoveAll(c => c.IsDestroyed);
        sorted.Clear();
        foreach (var c in _canvases)
        {
            if (c.IsActiveAndEnabled)
                sorted.Add(c);
        }

        // Insertion sort: stable, and the list is short and nearly always sorted already.
        for (var i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].SortOrder > item.SortOrder)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        return sorted;
    }

    private void EnsureHits()
    {
        var frame = _runtime.Time.FrameCount;
        if (_hitsFrame == frame)
            return;
        _hitsFrame = frame;
        _hits.Clear();
        foreach (var canvas in SortCanvases(_hitOrder))
            Walk(canvas.SceneObject, UiFrame.Root(canvas.ScreenSize, canvas.Scale), null);
    }

    // Parents before children, earlier siblings first: the draw order, and the hit order reversed.
    private void Walk(SceneObject obj, in UiFrame frame, InterfaceDrawList? draw)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { Enabled: true, IsDestroyed: false } widget)
                continue;
            if (draw is not null)
                widget.Draw(new WidgetDrawContext(draw, frame.ScreenRect, frame.PixelsPerUnit, frame.PixelsPerUnitMin, this));
            else if (widget.RaycastTarget)
                _hits.Add((widget, frame.ScreenRect));
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() is not null)
                continue;
            Walk(child, frame.Child(child.GetComponent<RectTransform>(), child.Transform.LocalScale), draw);
        }
    }

    private readonly record struct Press(Widget? Target, Vector2 PressPosition, Vector2 Position);
}

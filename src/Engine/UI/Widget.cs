using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>Something with one colour that animations and scripts can tint or fade.</summary>
public interface ITintable
{
    Color Color { get; set; }
}

/// <summary>A pointer (the mouse, or one finger) as a widget sees it, in window pixels.</summary>
/// <param name="PointerId">-1 for the mouse, otherwise the touch's id.</param>
/// <param name="Position">Where the pointer is now (for a release: where it was let go).</param>
/// <param name="PressPosition">Where it went down.</param>
/// <param name="IsOver">Whether this widget is the topmost pointer target at <paramref name="Position"/>.</param>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 PressPosition, bool IsOver);

/// <summary>
/// Base of the interface widgets that live under a <see cref="Canvas"/>. Layout is the
/// object's <see cref="RectTransform"/> (added on first use; the layout properties here
/// forward to it). A widget draws while its object is active in the hierarchy and the widget
/// is enabled; otherwise it neither draws nor takes the pointer.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>The layout of this widget's object, created on first use.</summary>
    public RectTransform Rect => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent(new RectTransform());

    public Vector2 AnchorMin
    {
        get => Rect.AnchorMin;
        set => Rect.AnchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => Rect.AnchorMax;
        set => Rect.AnchorMax = value;
    }

    public Vector2 Pivot
    {
        get => Rect.Pivot;
        set => Rect.Pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => Rect.AnchoredPosition;
        set => Rect.AnchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => Rect.SizeDelta;
        set => Rect.SizeDelta = value;
    }

    /// <summary>Whether the pointer stops at this widget (it hides what is below it from clicks).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The nearest canvas above this widget, or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The widget's rectangle in window pixels for the current window.</summary>
    public PixelRect ScreenRect => Rect.ScreenRect;

    /// <summary>The widget's rectangle in window pixels if the window had <paramref name="screenSize"/>.</summary>
    public PixelRect ScreenRectAt(Vector2 screenSize) => Rect.ScreenRectAt(screenSize);

    /// <summary>
    /// Whether a pointer that lands on this widget (or on a child that is a raycast target)
    /// is handed to this widget's pointer steps; a button does, an image does not.
    /// </summary>
    protected internal virtual bool ReceivesPointer => false;

    /// <summary>Draws the widget into <paramref name="context"/>'s list, in window pixels.</summary>
    protected internal abstract void Draw(in WidgetDrawContext context);

    /// <summary>A pointer went down over this widget (before the frame steps).</summary>
    protected internal virtual void OnPointerDown(PointerEvent pointer) { }

    /// <summary>A pointer that went down over this widget is still held, every frame.</summary>
    protected internal virtual void OnPointerHeld(PointerEvent pointer) { }

    /// <summary>A pointer that went down over this widget was released, over it or not.</summary>
    protected internal virtual void OnPointerUp(PointerEvent pointer) { }

    /// <summary>Fills the widget's rectangle with <paramref name="color"/>, or stretches <paramref name="texture"/> over it tinted by it.</summary>
    private protected static void DrawFill(in WidgetDrawContext context, Color color, ITexture? texture, float cornerRadius)
    {
        var rect = context.Rect;
        if (rect.Width <= 0 || rect.Height <= 0 || color.A <= 0)
            return;
        var radius = cornerRadius * context.PixelsPerUnitMin;
        if (texture is not null)
            context.List.Image(texture, rect, color, radius);
        else
            context.List.FillRect(rect, color, radius);
    }
}

/// <summary>What a widget needs to draw itself.</summary>
public readonly struct WidgetDrawContext
{
    internal WidgetDrawContext(InterfaceDrawList list, PixelRect rect, float pixelsPerUnit, float pixelsPerUnitMin, InterfaceSystem system)
    {
        List = list;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        PixelsPerUnitMin = pixelsPerUnitMin;
        System = system;
    }

    public InterfaceDrawList List { get; }

    /// <summary>The widget's rectangle in window pixels.</summary>
    public PixelRect Rect { get; }

    /// <summary>Window pixels per reference unit here, vertically (for font sizes).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Window pixels per reference unit on the narrower axis (for corner radii and outlines).</summary>
    public float PixelsPerUnitMin { get; }

    public InterfaceSystem System { get; }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>
/// Where an interface object sits inside its parent's rectangle. Axes follow the window:
/// x to the right, y downwards, so anchor (0, 0) is the parent's top-left corner and (1, 1)
/// its bottom-right. Positions and sizes are in reference units of the canvas (1920 × 1080
/// by default), scaled to pixels by the canvas. The object's <see cref="Transform.LocalScale"/>
/// (x and y) scales the rectangle and its children about the pivot; its local position and
/// rotation are not used by the interface. An object under a canvas without this component
/// fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Top-left anchor, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Bottom-right anchor, as a fraction of the parent's size.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle, as a fraction of its size, that <see cref="AnchoredPosition"/> places and scaling keeps fixed.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchor point, in reference units (y downwards).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the span between the anchors, in reference units; the full size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// Pins the rectangle to one point of its parent: anchors and pivot at <paramref name="anchor"/>
    /// (see <see cref="UiAnchor"/>), offset by <paramref name="position"/>, of the given size.
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the rectangle over its parent, inset by margins in reference units.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>The rectangle in window pixels for the current screen size.</summary>
    public PixelRect ScreenRect => UiFrame.Of(SceneObject, null).ScreenRect;

    /// <summary>The rectangle in window pixels if the window had <paramref name="screenSize"/>.</summary>
    public PixelRect ScreenRectAt(Vector2 screenSize) => UiFrame.Of(SceneObject, screenSize).ScreenRect;
}

/// <summary>Anchor points for <see cref="RectTransform.Place"/>, in the window's axes (y downwards).</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}

/// <summary>
/// The layout space of one interface object: its rectangle in local pixels and the
/// scale-and-offset that carries local pixels to window pixels (the scales of its ancestors).
/// </summary>
internal readonly struct UiFrame
{
    private readonly float _sx;
    private readonly float _sy;
    private readonly float _ox;
    private readonly float _oy;

    private UiFrame(PixelRect local, float sx, float sy, float ox, float oy, float units)
    {
        Local = local;
        _sx = sx;
        _sy = sy;
        _ox = ox;
        _oy = oy;
        Units = units;
    }

    /// <summary>The rectangle before the scales of this object and its ancestors.</summary>
    public PixelRect Local { get; }

    /// <summary>Window pixels per reference unit at the canvas, before the objects' own scales.</summary>
    public float Units { get; }

    /// <summary>Window pixels per reference unit here, counting the vertical scales of the chain (font sizes use it).</summary>
    public float PixelsPerUnit => Units * MathF.Abs(_sy);

    /// <summary>Like <see cref="PixelsPerUnit"/> but the smaller of both axes (corner radii use it).</summary>
    public float PixelsPerUnitMin => Units * MathF.Min(MathF.Abs(_sx), MathF.Abs(_sy));

    public PixelRect ScreenRect
    {
        get
        {
            var x0 = (Local.X * _sx) + _ox;
            var x1 = ((Local.X + Local.Width) * _sx) + _ox;
            var y0 = (Local.Y * _sy) + _oy;
            var y1 = ((Local.Y + Local.Height) * _sy) + _oy;
            return new PixelRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
    }

    public static UiFrame Root(Vector2 screenSize, float units) => new(new PixelRect(0, 0, screenSize.X, screenSize.Y), 1, 1, 0, 0, units);

    /// <summary>The frame of a child object laid out by <paramref name="layout"/> (null: fill the parent).</summary>
    public UiFrame Child(RectTransform? layout, Vector3 localScale)
    {
        var p = Local;
        float x, y, w, h, px, py;
        if (layout is null)
        {
            (x, y, w, h, px, py) = (p.X, p.Y, p.Width, p.Height, 0.5f, 0.5f);
        }
        else
        {
            var min = layout.AnchorMin;
            var max = layout.AnchorMax;
            var pivot = layout.Pivot;
            w = ((max.X - min.X) * p.Width) + (layout.SizeDelta.X * Units);
            h = ((max.Y - min.Y) * p.Height) + (layout.SizeDelta.Y * Units);
            var refX = p.X + (p.Width * (min.X + ((max.X - min.X) * pivot.X)));
            var refY = p.Y + (p.Height * (min.Y + ((max.Y - min.Y) * pivot.Y)));
            var pivotX = refX + (layout.AnchoredPosition.X * Units);
            var pivotY = refY + (layout.AnchoredPosition.Y * Units);
            (x, y, px, py) = (pivotX - (w * pivot.X), pivotY - (h * pivot.Y), pivot.X, pivot.Y);
        }

        // Scale about the pivot: p' = p·s + q·(1 − s), then through the parent's mapping.
        var qx = x + (w * px);
        var qy = y + (h * py);
        var s = localScale;
        return new UiFrame(
            new PixelRect(x, y, w, h),
            s.X * _sx,
            s.Y * _sy,
            (qx * (1 - s.X) * _sx) + _ox,
            (qy * (1 - s.Y) * _sy) + _oy,
            Units);
    }

    /// <summary>The frame of <paramref name="obj"/>, walking down from its canvas.</summary>
    public static UiFrame Of(SceneObject obj, Vector2? screenSize)
    {
        var chain = new List<SceneObject>();
        Canvas? canvas = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is Canvas c)
            {
                canvas = c;
                break;
            }
            chain.Add(t.SceneObject);
        }
        if (canvas is null)
            throw new InvalidOperationException($"'{obj.Name}' is not under a canvas.");
        var screen = screenSize ?? canvas.ScreenSize;
        var frame = Root(screen, canvas.ScaleFor(screen));
        for (var i = chain.Count - 1; i >= 0; i--)
            frame = frame.Child(chain[i].GetComponent<RectTransform>(), chain[i].Transform.LocalScale);
        return frame;
    }
}

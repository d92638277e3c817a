using System.Numerics;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;

namespace DriveDash.Platform.Vehicle;

/// <summary>A finger or the mouse on the screen this frame.</summary>
public readonly record struct PointerPoint(int Id, Vector2 Position, bool Began);

/// <summary>
/// Places on-screen controls designed for a 1280×720 window: an anchor (0..1 of the window), an
/// offset of the control's centre from it and a size, both in design pixels, scaled uniformly to
/// fit the actual window.
/// </summary>
public static class PanelLayout
{
    public static readonly Vector2 DesignSize = new(1280, 720);

    /// <summary>Mouse pointer id in <see cref="Pointers"/>.</summary>
    public const int MouseId = -1;

    public static float Scale(Vector2 screen) => MathF.Min(screen.X / DesignSize.X, screen.Y / DesignSize.Y);

    public static Vector2 Center(Vector2 anchor, Vector2 offset, Vector2 screen) => (anchor * screen) + (offset * Scale(screen));

    public static PixelRect Rect(Vector2 anchor, Vector2 offset, Vector2 size, Vector2 screen)
    {
        var s = Scale(screen);
        var c = Center(anchor, offset, screen);
        return new PixelRect(c.X - (size.X * s / 2), c.Y - (size.Y * s / 2), size.X * s, size.Y * s);
    }

    /// <summary>Every finger on the screen, or the mouse while its button is held.</summary>
    /// <summary>Where the pointer <paramref name="id"/> is in <paramref name="pointers"/>, or −1 (a loop, not a lambda: nothing allocated per frame).</summary>
    public static int IndexOf(List<PointerPoint> pointers, int id)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id == id)
                return i;
        }
        return -1;
    }

    public static void Pointers(InputState input, List<PointerPoint> into)
    {
        into.Clear();
        if (input.Touches.Count > 0)
        {
            var touches = input.Touches;
            for (var i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.Phase != TouchPhase.Ended)
                    into.Add(new PointerPoint(t.Id, t.Position, t.Phase == TouchPhase.Began));
            }
            return;
        }
        if (input.PointerHeld)
            into.Add(new PointerPoint(MouseId, input.PointerPosition, input.PointerWentDown));
    }
}

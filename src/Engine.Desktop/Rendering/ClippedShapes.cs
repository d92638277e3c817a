using Raylib_cs;
using static Raylib_cs.Raylib;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// Interface shapes drawn again in a part of a kept picture: where that part misses a rounded
/// rectangle's corners, the rectangle shows there as a plain one, so the plain rectangle's piece
/// inside the part is drawn (four corners instead of a hundred-odd, the same pixels: the edges
/// that fall inside the part keep their exact coordinates, the others are the part's own edges,
/// which lie between pixel centres).
/// </summary>
internal static class ClippedShapes
{
    /// <summary>
    /// The piece of <paramref name="rect"/>, rounded by <paramref name="roundness"/> as raylib
    /// rounds it (a corner radius of half the shorter side times the roundness), that lies in
    /// <paramref name="clip"/>, when the clip touches none of its corners; false when it does
    /// (draw it whole) or the rectangle is too thin for raylib to round.
    /// </summary>
    public static bool StraightPiece(E.PixelRect rect, float roundness, PixelBox clip, out float left, out float top, out float right, out float bottom)
    {
        left = top = right = bottom = 0;
        if (!(rect.Width >= 1 && rect.Height >= 1 && roundness > 0) || clip.IsEmpty)
            return false;
        roundness = Math.Min(roundness, 1);
        var radius = (rect.Width > rect.Height ? rect.Height : rect.Width) * roundness / 2;
        var x0 = rect.X;
        var y0 = rect.Y;
        var x1 = rect.X + rect.Width - radius;
        var y1 = rect.Y + rect.Height - radius;
        // A pixel of slack round each corner's square.
        if (PixelBox.Around(x0, y0, x0 + radius, y0 + radius, 1).Intersects(clip)
            || PixelBox.Around(x1, y0, x1 + radius, y0 + radius, 1).Intersects(clip)
            || PixelBox.Around(x0, y1, x0 + radius, y1 + radius, 1).Intersects(clip)
            || PixelBox.Around(x1, y1, x1 + radius, y1 + radius, 1).Intersects(clip))
        {
            return false;
        }
        left = Math.Max(rect.X, clip.Left);
        top = Math.Max(rect.Y, clip.Top);
        right = Math.Min(rect.X + rect.Width, clip.Right);
        bottom = Math.Min(rect.Y + rect.Height, clip.Bottom);
        return true;
    }

    /// <summary>A plain filled rectangle given by its edges, drawn as raylib draws one (the shapes texture, one quad).</summary>
    public static void Fill(float left, float top, float right, float bottom, Color color)
    {
        if (!(right > left && bottom > top))
            return;
        var texture = GetShapesTexture();
        var source = GetShapesTextureRectangle();
        float u0 = source.X / texture.Width, v0 = source.Y / texture.Height;
        float u1 = (source.X + source.Width) / texture.Width, v1 = (source.Y + source.Height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(left, top);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(left, bottom);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(right, bottom);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(right, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

using System.Numerics;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>Conversions at the raylib boundary.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(E.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>raylib reads matrices in column-vector order: System.Numerics' row-vector matrices are transposed once, here.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector4 ToVector(E.Color c) => new(c.R, c.G, c.B, c.A);

    public static Raylib_cs.Rectangle ToRaylib(E.PixelRect r) => new(r.X, r.Y, r.Width, r.Height);
}

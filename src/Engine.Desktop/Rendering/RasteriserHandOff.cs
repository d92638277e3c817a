using System.Runtime.InteropServices;
using Raylib_cs;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to GL at once (raylib's pending batch, then glFlush). A
/// software renderer (Mesa's llvmpipe) shades a frame's pixels on its own threads only once the
/// frame is flushed, while the main thread does the vertex work of every draw before that: flushed
/// now and then, the threads shade the first part of the frame while the main thread still sends
/// the rest. The picture is the same; a graphics card gets a flush it does not need, which costs
/// it next to nothing.
/// </summary>
internal static unsafe class RasteriserHandOff
{
    private static readonly delegate* unmanaged<void> GlFlush = Find();

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush != null)
            GlFlush();
    }

    private static delegate* unmanaged<void> Find()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        // The library stays loaded for the process: the window's GL lives in it.
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glFlush", out var flush)
            ? (delegate* unmanaged<void>)flush
            : null;
    }
}

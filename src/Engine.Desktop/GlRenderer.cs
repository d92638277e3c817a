using System.Runtime.InteropServices;

namespace DriveDash.Engine.Desktop;

/// <summary>Asks the current GL context which renderer draws it (GL_RENDERER), e.g. "llvmpipe (LLVM 19.1.7, 256 bits)".</summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The renderer string, or null when GL cannot be reached this way.</summary>
    public static unsafe string? Name()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
            return null;
        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export))
                return null;
            var glGetString = (delegate* unmanaged<uint, byte*>)export;
            var text = glGetString(GlRendererName);
            return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}

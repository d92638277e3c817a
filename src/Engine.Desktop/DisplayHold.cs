using System.Runtime.InteropServices;

namespace DriveDash.Engine.Desktop;

/// <summary>
/// One more connection to the X display, held while a window is closed and another opened in its
/// place: a bare X server (Xvfb, as under xvfb-run) resets when its last client leaves and refuses
/// the next connection while it does, and raylib cannot survive a display it could not open.
/// Nothing where there is no X display or no X library.
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private readonly nint _library;
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private DisplayHold(nint library, nint display, delegate* unmanaged<nint, int> close)
    {
        _library = library;
        _display = display;
        _close = close;
    }

    /// <summary>A held connection, or null where none can be had.</summary>
    public static DisplayHold? Take()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return null;
        if (NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) && NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
        {
            var display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display != 0)
                return new DisplayHold(library, display, (delegate* unmanaged<nint, int>)close);
        }
        NativeLibrary.Free(library);
        return null;
    }

    public void Dispose()
    {
        if (_display == 0)
            return;
        _close(_display);
        _display = 0;
        NativeLibrary.Free(_library);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// Tells when the X server has asked for the window to be painted again (an Expose event: a window
/// that covered part of it went away, or it was mapped), read over a connection of its own so that
/// the window's own event handling is left as it is. The window is found as the one that carries
/// this process's id; where none or several do, there is no watch.
/// </summary>
internal sealed unsafe class ExposureWatch : IDisposable
{
    private const long ExposureMask = 1L << 15;
    private const int ExposeEvent = 12;
    private const nint CardinalAtom = 6;

    private readonly delegate* unmanaged<nint, int> _pending;
    private readonly delegate* unmanaged<nint, nint*, int> _nextEvent;
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private ExposureWatch(nint display, nint pending, nint nextEvent, nint close)
    {
        _display = display;
        _pending = (delegate* unmanaged<nint, int>)pending;
        _nextEvent = (delegate* unmanaged<nint, nint*, int>)nextEvent;
        _close = (delegate* unmanaged<nint, int>)close;
    }

    /// <summary>A watch on this process's window on the X display <paramref name="glxDisplay"/> is connected to, or null.</summary>
    public static ExposureWatch? TryOpen(nint glxDisplay)
    {
        if (glxDisplay == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return null;
        if (!(NativeLibrary.TryGetExport(x11, "XDisplayString", out var displayString)
            && NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            && NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var root)
            && NativeLibrary.TryGetExport(x11, "XQueryTree", out var queryTree)
            && NativeLibrary.TryGetExport(x11, "XFree", out var free)
            && NativeLibrary.TryGetExport(x11, "XInternAtom", out var internAtom)
            && NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out var property)
            && NativeLibrary.TryGetExport(x11, "XSelectInput", out var select)
            && NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            && NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var handler)
            && NativeLibrary.TryGetExport(x11, "XPending", out var pending)
            && NativeLibrary.TryGetExport(x11, "XNextEvent", out var nextEvent)))
        {
            return null;
        }
        var display = ((delegate* unmanaged<nint, nint>)open)(((delegate* unmanaged<nint, nint>)displayString)(glxDisplay));
        if (display == 0)
            return null;
        var watch = new ExposureWatch(display, pending, nextEvent, close);
        var syncNow = (delegate* unmanaged<nint, int, int>)sync;
        var setHandler = (delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, nint, int>, delegate* unmanaged[Cdecl]<nint, nint, int>>)handler;
        // Another program's window may go while it is looked at: the errors that brings are
        // ignored while looking (all requests are answered before the old handler is back).
        syncNow(display, 0);
        var previous = setHandler(&IgnoreError);
        var window = (nint)0;
        try
        {
            window = FindOwnWindow(
                display,
                ((delegate* unmanaged<nint, nint>)root)(display),
                ((delegate* unmanaged<nint, byte*, int, nint>)internAtom),
                (delegate* unmanaged<nint, nint, nint*, nint*, nint**, uint*, int>)queryTree,
                (delegate* unmanaged<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int>)property,
                (delegate* unmanaged<void*, int>)free);
            if (window != 0)
                ((delegate* unmanaged<nint, nint, nint, int>)select)(display, window, (nint)ExposureMask);
            syncNow(display, 0);
        }
        finally
        {
            setHandler(previous);
        }
        if (window == 0)
        {
            watch.Dispose();
            return null;
        }
        return watch;
    }

    /// <summary>Whether the window was asked to be painted again since the last call.</summary>
    public bool TakeExposed()
    {
        if (_display == 0)
            return false;
        var exposed = false;
        // An XEvent is 24 longs.
        var ev = stackalloc nint[24];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            exposed |= *(int*)ev == ExposeEvent;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (_display == 0)
            return;
        _close(_display);
        _display = 0;
    }

    /// <summary>The one window among the screen's top-level windows and their children (a window manager's frames hold the clients) that carries this process's id; 0 for none or several.</summary>
    private static nint FindOwnWindow(
        nint display,
        nint root,
        delegate* unmanaged<nint, byte*, int, nint> internAtom,
        delegate* unmanaged<nint, nint, nint*, nint*, nint**, uint*, int> queryTree,
        delegate* unmanaged<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int> getProperty,
        delegate* unmanaged<void*, int> free)
    {
        nint pidAtom;
        fixed (byte* name = "_NET_WM_PID"u8)
            pidAtom = internAtom(display, name, 1);
        if (pidAtom == 0)
            return 0;
        var own = (nint)0;
        var count = 0;
        foreach (var top in Children(root))
        {
            if (Check(top))
                continue;
            foreach (var child in Children(top))
                Check(child);
        }
        return count == 1 ? own : 0;

        bool Check(nint window)
        {
            nint type;
            int format;
            nuint items, after;
            byte* data = null;
            if (getProperty(display, window, pidAtom, 0, 1, 0, CardinalAtom, &type, &format, &items, &after, &data) != 0 || data == null)
                return false;
            var pid = type == CardinalAtom && format == 32 && items == 1 ? *(long*)data : -1;
            free(data);
            if (pid != Environment.ProcessId)
                return false;
            own = window;
            count++;
            return true;
        }

        List<nint> Children(nint window)
        {
            nint rootOut, parent;
            nint* children = null;
            uint n = 0;
            var list = new List<nint>();
            if (queryTree(display, window, &rootOut, &parent, &children, &n) != 0 && children != null)
            {
                for (var i = 0; i < n; i++)
                    list.Add(children[i]);
            }
            if (children != null)
                free(children);
            return list;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;
}

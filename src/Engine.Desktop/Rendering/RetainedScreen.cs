using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// The window's picture kept in its back buffer from frame to frame: each frame only the rectangle
/// that changed (see <see cref="FrameDamage"/>) is drawn again, clipped to it, and that part of the
/// back buffer is then copied to the window instead of swapping (a swap leaves the back buffer
/// undefined; a copy keeps it). On a software renderer, where every pixel shaded costs CPU time, a menu whose rider
/// turns redraws the rider's corner of the window instead of all of it, and a frame in which
/// nothing changed is only the copy. The picture is the one a whole redraw gives: the same target,
/// the same draws, only clipped. Needs GLX with GLX_MESA_copy_sub_buffer (Mesa's drivers, software
/// or not); elsewhere <see cref="TryCreate"/> gives null and the window swaps as usual.
/// </summary>
internal sealed unsafe class RetainedScreen : IDisposable
{
    private const int GlxScreen = 0x800C;

    private readonly FrameDamage _damage;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged<nint> _currentDisplay;
    private readonly delegate* unmanaged<nint> _currentDrawable;
    // Frames between copies of the whole back buffer to the window: where the X server's requests
    // to paint the window again are heard, only as a fallback; where not, often, so that a part
    // uncovered on a desktop that does not keep covered windows is painted again soon.
    private const int WholeCopyEvery = 8;
    private const int WholeCopyEveryWatched = 240;

    private readonly ExposureWatch? _exposures;

    // Frames swapped as usual once the window's size changes.
    private const int SwapsAfterResize = 2;

    private long _lastShown;
    private int _sinceWholeCopy;
    private int _shownWidth;
    private int _shownHeight;
    private int _swapsLeft;
    private bool _clipping;

    private RetainedScreen(FrameDamage damage, nint copySubBuffer, nint currentDisplay, nint currentDrawable, ExposureWatch? exposures)
    {
        _damage = damage;
        _exposures = exposures;
        _copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copySubBuffer;
        _currentDisplay = (delegate* unmanaged<nint>)currentDisplay;
        _currentDrawable = (delegate* unmanaged<nint>)currentDrawable;
    }

    /// <summary>Frames a second to hold to, as the window's frame pacing asks (0: as fast as it goes).</summary>
    public int FrameRateCap { get; set; }

    /// <summary>
    /// The retained screen for the window's current GL context, or null where the back buffer
    /// cannot be copied to the window (not GLX, or no GLX_MESA_copy_sub_buffer).
    /// </summary>
    /// <param name="measure">The size of a text at a font size, in the font the window draws with.</param>
    public static RetainedScreen? TryCreate(Func<string, float, Vector2> measure)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) || !NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var currentDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var currentDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out var currentContext)
            || !NativeLibrary.TryGetExport(gl, "glXQueryContext", out var queryContext)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXCopySubBufferMESA", out var copySubBuffer))
        {
            return null;
        }
        var display = ((delegate* unmanaged<nint>)currentDisplay)();
        var context = ((delegate* unmanaged<nint>)currentContext)();
        if (display == 0 || context == 0 || ((delegate* unmanaged<nint>)currentDrawable)() == 0)
            return null; // no GLX context current: the window is not on X11
        var screen = 0;
        if (((delegate* unmanaged<nint, nint, int, int*, int>)queryContext)(display, context, GlxScreen, &screen) != 0)
            screen = 0;
        var extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged<nint, int, nint>)queryExtensions)(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            return null;
        return new RetainedScreen(new FrameDamage(measure), copySubBuffer, currentDisplay, currentDrawable, ExposureWatch.TryOpen(display));
    }

    /// <summary>Whether this frame's interface command <paramref name="index"/> may touch the part drawn again (see <see cref="FrameDamage.CommandMayShowIn"/>).</summary>
    public bool CommandMayShowIn(int index, PixelBox clip) => _damage.CommandMayShowIn(index, clip);

    /// <summary>
    /// Whether this frame must be swapped as usual instead: the window is being resized (raylib's
    /// window and framebuffer sizes differ), or its framebuffer size changed this frame or the one
    /// before, or the window is scaled (high DPI: interface pixels are not framebuffer pixels).
    /// Mesa's GLX drawable takes up a new size only on a swap, and a copy of more rows or columns
    /// than its buffer has is an X error; after the swaps the picture is drawn whole again.
    /// </summary>
    public bool MustSwap(int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        if (renderWidth != _shownWidth || renderHeight != _shownHeight)
        {
            _shownWidth = renderWidth;
            _shownHeight = renderHeight;
            _swapsLeft = SwapsAfterResize;
        }
        var swap = screenWidth != renderWidth || screenHeight != renderHeight;
        if (_swapsLeft > 0)
        {
            _swapsLeft--;
            swap = true;
        }
        if (swap)
            _damage.Invalidate();
        return swap;
    }

    /// <summary>Whether this frame is drawn whole for what it holds, not for a change (see <see cref="FrameDamage.LastWholeForContent"/>).</summary>
    public bool WholeForContent => _damage.LastWholeForContent;

    /// <summary>Draws the next frame whole (the back buffer no longer holds the last one).</summary>
    public void Invalidate() => _damage.Invalidate();

    /// <summary>
    /// After BeginDrawing: the part of the window to draw again for this frame, with drawing clipped
    /// to it; empty when nothing changed. End with <see cref="End"/>, then <see cref="Show"/>.
    /// </summary>
    public PixelBox Begin(E.RenderFrame? frame, IReadOnlyList<E.InterfaceCommand> commands, int width, int height)
    {
        var box = _damage.Next(frame, commands, width, height);
        if (!box.IsEmpty && box != PixelBox.Window(width, height))
        {
            // GL counts rows from the bottom; the clip also bounds the clears the cameras make.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(box.Left, height - box.Bottom, box.Width, box.Height);
            _clipping = true;
        }
        return box;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (!_clipping)
            return;
        _clipping = false;
        Rlgl.DisableScissorTest();
    }

    /// <summary>Whether the window's X events are watched for requests to paint it again.</summary>
    public bool WatchesExposures => _exposures is not null;

    /// <summary>The part of the back buffer the last frame copied to the window (or will, when its copy waits for the next frame).</summary>
    public PixelBox LastCopied { get; private set; }

    /// <summary>
    /// Whether a frame drawn whole is copied to the window only when the next frame begins (or the
    /// run ends; see <see cref="ShowPending"/>) instead of at once: the copy waits for the renderer
    /// to finish shading the frame, and a software renderer's threads can do that while the main
    /// thread runs the next frame's update. The window shows each frame about one update later.
    /// Not for the first frame, nor for a partial redraw (a small part shades at once).
    /// </summary>
    public bool DefersWholeCopies { get; set; } = true;

    // A copy waiting for the next frame: the part, and the framebuffer size it was drawn at.
    private PixelBox _pending;
    private int _pendingWidth;
    private int _pendingHeight;

    /// <summary>Copies a frame whose copy waits to the window; before anything is drawn into the back buffer again.</summary>
    public void ShowPending()
    {
        var drawn = _pending;
        _pending = PixelBox.Empty;
        // After a resize the next frame is swapped whole (see MustSwap); the old size's copy is dropped.
        if (drawn.IsEmpty || GetRenderWidth() != _pendingWidth || GetRenderHeight() != _pendingHeight)
            return;
        _copySubBuffer(_currentDisplay(), _currentDrawable(), drawn.Left, _pendingHeight - drawn.Bottom, drawn.Width, drawn.Height);
    }

    /// <summary>
    /// In place of EndDrawing: copies what was drawn again (<paramref name="drawn"/>) from the back
    /// buffer to the window, and all of it when the X server asked for the window to be painted
    /// again (a part of it uncovered on a desktop that does not keep covered windows, or the window
    /// shown) or, as a fallback, every so many frames; holds the frame rate cap, and reads the input.
    /// </summary>
    public void Show(PixelBox drawn)
    {
        Rlgl.DrawRenderBatchActive();
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        var exposed = _exposures?.TakeExposed() ?? false;
        if (exposed || ++_sinceWholeCopy >= (_exposures is null ? WholeCopyEvery : WholeCopyEveryWatched))
        {
            _sinceWholeCopy = 0;
            drawn = PixelBox.Window(width, height);
        }
        // Never more than the framebuffer has (see MustSwap).
        drawn = drawn.Clamp(width, height);
        LastCopied = drawn;
        if (DefersWholeCopies && _lastShown != 0 && drawn == PixelBox.Window(width, height))
        {
            // The renderer starts shading now; the copy, which waits for it, comes with the next frame.
            _pending = drawn;
            (_pendingWidth, _pendingHeight) = (width, height);
            RasteriserHandOff.Now();
        }
        else if (!drawn.IsEmpty)
        {
            _copySubBuffer(_currentDisplay(), _currentDrawable(), drawn.Left, height - drawn.Bottom, drawn.Width, drawn.Height);
        }
        if (FrameRateCap > 0 && _lastShown != 0)
        {
            var wait = (1.0 / FrameRateCap) - Stopwatch.GetElapsedTime(_lastShown).TotalSeconds;
            if (wait > 0)
                WaitTime(wait);
        }
        _lastShown = Stopwatch.GetTimestamp();
        PollInputEvents();
    }

    public void Dispose() => _exposures?.Dispose();
}

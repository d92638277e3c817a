/*
 * Keeps the windowed size and position in two fields so they survive a spell in full screen.
 * Remember refreshes them from the live window, PlaceWindow overwrites them with clamped requests,
 * and leaving full screen feeds them back through PlaceWindow. The field initialisers query
 * raylib, so the window must be open before construction.
 */
using DriveDash.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DriveDash.Engine.Desktop;

/// <summary>
/// The raylib window's full screen (borderless, on the monitor the window is on), vertical sync,
/// size and position. Leaving full screen puts the window back where it was.
/// </summary>
internal sealed class DesktopWindowControl(bool sizeChosenForRun) : IWindowControl
{
    private const int MinWidth = 800;
    private const int MinHeight = 600;

    private (int Width, int Height) _size = (GetScreenWidth(), GetScreenHeight());
    private (int X, int Y) _position = Position();
    private bool _vsync;

    public bool SizeChosenForRun { get; } = sizeChosenForRun;

    public bool FullScreen
    {
        get => IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            // The call below is a toggle, so setting the current value again would flip the mode.
            if (value == FullScreen)
                return;
            // Must precede the toggle, since Remember does nothing in full screen.
            if (value)
                Remember();
            ToggleBorderlessWindowed();
            if (!value)
                PlaceWindow(_size.Width, _size.Height, _position.X, _position.Y);
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            if (value)
                SetWindowState(ConfigFlags.VSyncHint);
            else
                ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public (int Width, int Height) WindowSize
    {
        get
        {
            Remember();
            return _size;
        }
    }

    public (int X, int Y) WindowPosition
    {
        get
        {
            Remember();
            return _position;
        }
    }

    public void PlaceWindow(int width, int height, int? x = null, int? y = null)
    {
        var monitor = GetCurrentMonitor();
        // The floor keeps the maximum from falling below MinWidth, where Math.Clamp would throw,
        // as on a 640-wide monitor.
        var maxWidth = Math.Max(MinWidth, GetMonitorWidth(monitor));
        var maxHeight = Math.Max(MinHeight, GetMonitorHeight(monitor));
        _size = (Math.Clamp(width, MinWidth, maxWidth), Math.Clamp(height, MinHeight, maxHeight));
        // Changes only when both coordinates are given; on a 1920-wide monitor x is held to 0
        // through 1820.
        if (x is { } px && y is { } py)
            _position = (Math.Clamp(px, 0, Math.Max(0, maxWidth - 100)), Math.Clamp(py, 0, Math.Max(0, maxHeight - 100)));
        // In full screen the request is only stored, then applied on leaving it.
        if (FullScreen)
            return;
        SetWindowSize(_size.Width, _size.Height);
        if (x is not null && y is not null)
            SetWindowPosition(_position.X, _position.Y);
    }

    private void Remember()
    {
        if (FullScreen)
            return;
        _size = (GetScreenWidth(), GetScreenHeight());
        _position = Position();
    }

    private static (int X, int Y) Position()
    {
        var p = GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }
}

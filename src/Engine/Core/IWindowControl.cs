namespace DriveDash.Engine.Core;

/// <summary>
/// The window's own settings, for a host that has a window (the desktop registers it as a
/// runtime service; headless runs have none). Every change takes effect at once.
/// </summary>
public interface IWindowControl
{
    bool FullScreen { get; set; }

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    bool VSync { get; set; }

    /// <summary>The window's size in pixels while it is not full screen.</summary>
    (int Width, int Height) WindowSize { get; }

    /// <summary>The window's top-left corner on the desktop while it is not full screen.</summary>
    (int X, int Y) WindowPosition { get; }

    /// <summary>Whether the window's size was chosen for this run (on the command line): a remembered size does not replace it.</summary>
    bool SizeChosenForRun { get; }

    /// <summary>Resizes and moves the window (when it is not full screen); sizes are kept within what the window allows.</summary>
    void PlaceWindow(int width, int height, int? x = null, int? y = null);
}

using System.Numerics;
using System.Runtime.InteropServices;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

/// <summary>A frame drawn whole reaches the window when the next frame begins (its copy waits while the next update runs): each one must get there.</summary>
[Collection(WindowCollection.Name)]
public class DeferredCopyTests
{
    [DisplayFact]
    public void EveryFrameDrawnWholeReachesTheWindowByTheNextFrameOrTheRunsEnd()
    {
        Camera? camera = null;
        using var gpu = new WindowHarness(
            s =>
            {
                camera = s.AddCamera("Camera", new Vector3(0, 0, 8), Vector3.Zero, Camera.MainCameraTag);
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.BackgroundColor = Color.Blue;
            },
            hidden: false);
        var presenter = gpu.Window.Presenter;
        Assert.True(presenter.DefersWholeCopies, "whole frames are copied at once");
        using var screen = new WindowPixels();
        gpu.Host.RunFrames(3);
        screen.Settle();

        // Each frame another background: the camera changed, so each is drawn whole.
        camera!.BackgroundColor = Color.Red;
        gpu.Host.RunFrames(1);
        camera.BackgroundColor = Color.Green;
        gpu.Host.RunFrames(1);
        screen.Settle();
        Assert.Equal((255, 0, 0), screen.At(160, 120));

        presenter.ShowLastFrame();
        screen.Settle();
        Assert.Equal((0, 255, 0), screen.At(160, 120));

        // Turned off, a frame is in the window as soon as it is drawn.
        presenter.DefersWholeCopies = false;
        camera.BackgroundColor = Color.White;
        gpu.Host.RunFrames(1);
        screen.Settle();
        Assert.Equal((255, 255, 255), screen.At(160, 120));
    }

    /// <summary>What the X server shows of the window (not its back buffer), read from the screen on a connection of its own.</summary>
    private sealed class WindowPixels : IDisposable
    {
        private readonly nint _display = XOpenDisplay(0);
        // The screen where the window is: without a window manager nothing covers it.
        private readonly nint _window;
        private readonly Vector2 _at = Raylib_cs.Raylib.GetWindowPosition();

        public WindowPixels()
        {
            Assert.NotEqual(0, _display);
            _window = XDefaultRootWindow(_display);
        }

        /// <summary>Waits until what the window's own connection sent has reached the server.</summary>
        public void Settle()
        {
            var own = glXGetCurrentDisplay();
            if (own != 0)
                XSync(own, 0);
            XSync(_display, 0);
        }

        public (int R, int G, int B) At(int x, int y)
        {
            var image = XGetImage(_display, _window, (int)_at.X + x, (int)_at.Y + y, 1, 1, nuint.MaxValue, 2);
            Assert.NotEqual(0, image);
            try
            {
                var pixel = XGetPixel(image, 0, 0);
                return ((int)((pixel >> 16) & 0xFF), (int)((pixel >> 8) & 0xFF), (int)(pixel & 0xFF));
            }
            finally
            {
                _ = XDestroyImage(image);
            }
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(nint name);

        [DllImport("libX11.so.6")]
        private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

        [DllImport("libX11.so.6")]
        private static extern nuint XGetPixel(nint image, int x, int y);

        [DllImport("libX11.so.6")]
        private static extern int XDestroyImage(nint image);

        [DllImport("libX11.so.6")]
        private static extern void XSync(nint display, int discard);

        [DllImport("libX11.so.6")]
        private static extern void XCloseDisplay(nint display);

        [DllImport("libGL.so.1")]
        private static extern nint glXGetCurrentDisplay();

        [DllImport("libX11.so.6")]
        private static extern nint XDefaultRootWindow(nint display);
    }
}

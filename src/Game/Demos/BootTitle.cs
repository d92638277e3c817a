/*
 * Fills the whole screen with a title card whose frame rate comes from a running average of
 * unscaled frame times, updated before it is read for drawing.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Demos;

/// <summary>Draws the game's name and a smoothed frame rate in the interface pass.</summary>
public sealed class BootTitle : Component
{
    /// <summary>
    /// Starts at 60 fps, so the rate can be read before any frame is measured without dividing by
    /// zero.
    /// </summary>
    private float _smoothedFrame = 1f / 60f;

    public float FramesPerSecond => 1f / _smoothedFrame;

    protected override void OnFrame()
    {
        // Moves 5% of the way to the newest frame time: a 1/30 s frame after 1/60 s gives 0.0175
        // s, about 57 fps.
        if (Time.UnscaledDeltaTime > 0)
            _smoothedFrame += (Time.UnscaledDeltaTime - _smoothedFrame) * 0.05f;
    }

    protected override void OnInterface()
    {
        var ui = Runtime.Interface;
        var screen = Input.ScreenSize;
        ui.FillRect(new PixelRect(0, 0, screen.X, screen.Y), Color.FromHex("#1B2838"));
        var titleSize = screen.Y * 0.14f;
        ui.Text("DriveDash", new PixelRect(0, screen.Y * 0.30f, screen.X, titleSize * 1.2f), titleSize, Color.FromHex("#FFC83D"), TextAlign.Center);
        ui.Text("a small 3D car game", new PixelRect(0, screen.Y * 0.50f, screen.X, screen.Y * 0.06f), screen.Y * 0.045f, Color.White, TextAlign.Center);
        ui.Text($"{FramesPerSecond:0} fps", new Vector2(screen.X * 0.02f, screen.Y * 0.02f), screen.Y * 0.035f, Color.FromHex("#9AD0FF"));
    }
}

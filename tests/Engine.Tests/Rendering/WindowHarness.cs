using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

/// <summary>A test that needs a display; skipped, with the reason, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopWindow.HasDisplay())
        {
            Skip = "No display to open a window on: "
                + (Environment.GetEnvironmentVariable("DRIVEDASH_NO_DISPLAY_REASON") ?? "DISPLAY and WAYLAND_DISPLAY are unset (run under xvfb-run, as test.sh does)");
        }
    }
}

/// <summary>A table of cases that needs a display; skipped, with the reason, where there is none.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        Skip = new DisplayFactAttribute().Skip;
    }
}

/// <summary>raylib has one window per process: window tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<HeldDisplay>
{
    public const string Name = "Window";
}

/// <summary>
/// A connection to the display held while the window tests run, as a desktop's other programs hold
/// one: a bare X server (Xvfb) resets when its last client leaves and refuses the next window while
/// it does, which a test opening a window right after another closed its own would meet.
/// </summary>
public sealed class HeldDisplay : IDisposable
{
    private readonly DisplayHold? _hold = DisplayHold.Take();

    public void Dispose() => _hold?.Dispose();
}

/// <summary>A window (hidden unless asked) attached to a headless host: each stepped frame is really drawn.</summary>
internal sealed class WindowHarness : IDisposable
{
    public WindowHarness(Action<Scene> setUp, int width = 320, int height = 240, bool hidden = true, bool msaa = false)
    {
        Window = DesktopWindow.Open(new DesktopWindowOptions { Width = width, Height = height, Hidden = hidden, Msaa = msaa, Resizable = false });
        // raylib keeps the flags of the windows opened before in this process: one asked to be seen is shown.
        if (!hidden)
            Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.HiddenWindow);
        Host = new HeadlessHost();
        Window.Attach(Host.Runtime);
        Host.Runtime.Scenes.Register("Test", setUp);
        Host.Runtime.LoadSceneNow("Test");
    }

    public DesktopWindow Window { get; }

    public HeadlessHost Host { get; }

    public Texture Render(RenderTexture? target, int frames = 1)
    {
        Host.RunFrames(frames);
        return Graphics.ReadPixels(Host.Runtime, target);
    }

    public void Dispose() => Window.Dispose();

    /// <summary>An orthographic camera at z = 10 looking down −Z, 2 units of world per view height, into <paramref name="target"/>.</summary>
    public static Camera FlatCamera(Scene scene, RenderTexture? target, Color background)
    {
        var camera = scene.AddCamera("Camera", new Vector3(0, 0, 10), Vector3.Zero, Camera.MainCameraTag);
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        camera.TargetTexture = target;
        return camera;
    }

    public static void AssertColor(Color expected, Color actual, float tolerance = 0.03f, string? where = null)
    {
        var close = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(close, $"{where}: expected {expected}, got {actual}");
    }
}

/*
 * Checks the handover from a window opened early with DesktopWindow.OpenAhead to a later
 * DesktopWindow.Open. The tests take an early window that is adopted, early windows opened with
 * other options, and one that is closed before Open is called. They tell adoption from replacement
 * by how far the static counter WindowsMade has moved since the test began, and ask raylib
 * directly for the window's state and size.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Rendering;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;
using static DriveDash.Engine.Tests.Rendering.WindowHarness;

namespace DriveDash.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowOpenedAheadTests
{
    [DisplayFact]
    public void OpenTakesOverTheWindowOpenedAheadTheSameWayShowsItAndDrawsInIt()
    {
        var path = Path.Combine(Path.GetTempPath(), $"ahead-{Guid.NewGuid():N}.png");
        // The counter belongs to the process and other window tests move it too, so only the
        // difference from this reading means anything.
        var made = DesktopWindow.WindowsMade;
        try
        {
            Assert.True(DesktopWindow.OpenAhead(new DesktopWindowOptions { Width = 320, Height = 240, AntiAliasing = AntiAliasing.Off }));
            Assert.True(Raylib.IsWindowState(ConfigFlags.HiddenWindow));
            // A second call while one window waits returns false and makes none, which the count
            // of made + 1 below confirms.
            Assert.False(DesktopWindow.OpenAhead(new DesktopWindowOptions { Width = 320, Height = 240 }));

            // Size and anti-aliasing match the waiting window, so it is adopted; the frame limit
            // and screenshot path, which only this call gives, do not prevent that.
            using (var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, AntiAliasing = AntiAliasing.Off, FrameLimit = 2, ScreenshotPath = path }))
            {
                Assert.Equal(made + 1, DesktopWindow.WindowsMade);
                Assert.False(Raylib.IsWindowState(ConfigFlags.HiddenWindow));
                Assert.False(window.Multisampled);
                var runtime = new EngineRuntime(new RuntimeOptions { Clock = new SystemClock() });
                window.Attach(runtime);
                runtime.Scenes.Register("Boot", s => s.Create("Panel").AddComponent<RedPanel>());
                runtime.LoadSceneNow("Boot");
                Assert.Equal(0, window.Run(runtime));
            }
            var shot = Png.Load(path);
            Assert.Equal((320, 240), (shot.Width, shot.Height));
            AssertColor(Color.Red, shot.GetPixel(30, 30), where: "the panel's fill");
        }
        finally
        {
            // Matters when an assertion fails before Open has taken the window over: a hidden
            // window left waiting would spoil the next test.
            DesktopWindow.CloseAhead();
            File.Delete(path);
        }
    }

    // The window that replaces one opened ahead is shown unless it is asked to be hidden: raylib keeps
    // the flags of a window it closed.
    [DisplayTheory]
    [InlineData(320, 240, AntiAliasing.Off, 400, 300, AntiAliasing.Off, false, 2)]
    [InlineData(320, 240, AntiAliasing.Off, 320, 240, AntiAliasing.Msaa4x, false, 2)]
    [InlineData(320, 240, AntiAliasing.Off, 320, 240, AntiAliasing.Msaa4x, true, 2)]
    [InlineData(320, 240, AntiAliasing.Automatic, 400, 300, AntiAliasing.Off, false, 2)]
    [InlineData(320, 240, AntiAliasing.Msaa4x, 400, 300, AntiAliasing.Msaa4x, true, 2)]
    // On a software renderer automatic means none, as off does: taken over. On a graphics card it
    // means 4x, and the window opened ahead without it is replaced.
    [InlineData(320, 240, AntiAliasing.Automatic, 320, 240, AntiAliasing.Automatic, true, 1)]
    public void AWindowOpenedAheadAnotherWayIsReplacedByOneAsAsked(int aheadWidth, int aheadHeight, AntiAliasing aheadSampling, int width, int height, AntiAliasing sampling, bool hidden, int windowsMade)
    {
        var made = DesktopWindow.WindowsMade;
        Assert.True(DesktopWindow.OpenAhead(new DesktopWindowOptions { Width = aheadWidth, Height = aheadHeight, AntiAliasing = aheadSampling }));
        Assert.Equal(made + 1, DesktopWindow.WindowsMade);
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = width, Height = height, AntiAliasing = sampling, Hidden = hidden });

        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        // Automatic depends on the machine, so the expected sampling is worked out from the
        // renderer's name.
        var wanted = sampling == AntiAliasing.Msaa4x || (sampling == AntiAliasing.Automatic && AntiAliasingSetting.Multisamples(AntiAliasing.Automatic, window.RendererName));
        Assert.Equal(wanted, window.Multisampled);
        // Only the last row can make this true. On a graphics card its count becomes made + 1 + 1,
        // a replacement, and on a software renderer it stays made + 1, an adoption.
        var onACard = aheadSampling == AntiAliasing.Automatic && sampling == AntiAliasing.Automatic && wanted;
        Assert.Equal(made + windowsMade + (onACard ? 1 : 0), DesktopWindow.WindowsMade);
        Assert.Equal(hidden, (bool)Raylib.IsWindowState(ConfigFlags.HiddenWindow));
    }

    [DisplayFact]
    public void AWindowOpenedAheadAndClosedLeavesNoneAndOpenStartsAfresh()
    {
        var made = DesktopWindow.WindowsMade;
        Assert.True(DesktopWindow.OpenAhead(new DesktopWindowOptions { Width = 320, Height = 240, AntiAliasing = AntiAliasing.Off }));
        DesktopWindow.CloseAhead();
        Assert.False(Raylib.IsWindowReady());
        // Closing again with no window waiting must be harmless; the finally block of the first
        // test relies on that.
        DesktopWindow.CloseAhead();

        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, AntiAliasing = AntiAliasing.Off, Hidden = true });
        Assert.True(Raylib.IsWindowReady());
        // One window was made ahead and one by Open, since the closed one cannot be adopted.
        Assert.Equal(made + 2, DesktopWindow.WindowsMade);
    }

    private sealed class RedPanel : Component
    {
        protected internal override void OnInterface() => Runtime.Interface.FillRect(new PixelRect(10, 10, 100, 60), Color.Red, 8);
    }
}

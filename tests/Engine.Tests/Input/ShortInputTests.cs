using System.Diagnostics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Input;
using DriveDash.Engine.Tests.Rendering;

namespace DriveDash.Engine.Tests.Input;

/// <summary>A window test that drives the real X server with xdotool; skipped where either is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!DesktopWindow.HasDisplay())
            Skip = "No display to open a window on (run under xvfb-run, as test.sh does)";
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
            Skip = "xdotool is not installed (apt-get install xdotool)";
    }
}

/// <summary>
/// Presses and releases that fall between two frames reach the game: the test steps the frames
/// itself and runs xdotool between two of them, so the whole click or key tap happens while no
/// frame runs.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShortInputTests
{
    private sealed class Counter : Component
    {
        public int Downs { get; private set; }

        public int Ups { get; private set; }

        public int HeldFrames { get; private set; }

        public int Tabs { get; private set; }

        public int TabHeldFrames { get; private set; }

        protected internal override void OnFrame()
        {
            Downs += Input.PointerWentDown ? 1 : 0;
            Ups += Input.PointerWentUp ? 1 : 0;
            HeldFrames += Input.PointerHeld ? 1 : 0;
            Tabs += Input.WentDown(Key.Tab) ? 1 : 0;
            TabHeldFrames += Input.IsHeld(Key.Tab) ? 1 : 0;
        }
    }

    private static string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(10_000);
        return output.Trim();
    }

    [XdotoolFact]
    public void AClickAndAKeyTapBetweenTwoFramesEachCountOnce()
    {
        var title = $"DriveDash input {Guid.NewGuid():N}";
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Title = title, Msaa = false, Resizable = false });
        var host = new HeadlessHost();
        window.Attach(host.Runtime);
        Counter counter = null!;
        host.Runtime.Scenes.Register("Input", scene => counter = scene.Create("Counter").AddComponent<Counter>());
        host.Runtime.LoadSceneNow("Input");

        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                host.RunFrame();
                Thread.Sleep(30);
            }
        }

        Frames(5);
        var id = Xdotool("search", "--sync", "--name", title).Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(id), "xdotool did not find the window");
        // Other test processes may open windows on the same display: the events go to this window by its id.
        Xdotool("windowraise", id);
        Xdotool("windowfocus", "--sync", id);
        Xdotool("mousemove", "--window", id, "160", "120");
        Frames(5);
        Assert.Equal(0, counter.Downs);

        // The whole click happens while no frame runs.
        Xdotool("click", "--window", id, "1");
        Frames(4);

        Assert.Equal(1, counter.Downs);
        Assert.Equal(1, counter.Ups);
        Assert.Equal(1, counter.HeldFrames);

        Xdotool("key", "--window", id, "Tab");
        Frames(4);

        Assert.Equal(1, counter.Tabs);
        Assert.Equal(1, counter.TabHeldFrames);
        // Nothing was counted twice after the events were used up.
        Assert.Equal((1, 1), (counter.Downs, counter.Ups));
    }
}

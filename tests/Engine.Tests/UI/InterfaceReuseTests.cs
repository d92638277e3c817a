using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

/// <summary>Interface commands carried from frame to frame: what is drawn is always this frame's values.</summary>
public class InterfaceReuseTests
{
    private static readonly string[] Speeds = ["41", "42", "43"];

    /// <summary>An interface step that draws a changing label and bar, as a readout does, under a canvas.</summary>
    private sealed class Readout : Component
    {
        public int Frame { get; private set; }

        protected internal override void OnInterface()
        {
            Frame++;
            Gui.Label(Runtime, new PixelRect(10, 300, 100, 40), Speeds[Frame % 3]);
            Runtime.Interface.FillRect(new PixelRect(10, 350, Frame, 10), Color.Red);
        }
    }

    private static (UiHarness Ui, Readout Readout, Text Coins) Build()
    {
        var ui = new UiHarness();
        Readout readout = null!;
        Text coins = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            UiBuilder.AddPanel(canvas, "Panel", Color.Black);
            coins = UiBuilder.AddText(canvas, "Coins", "0");
            readout = scene.Create("Readout").AddComponent<Readout>();
        });
        return (ui, readout, coins);
    }

    [Fact]
    public void ChangingTextsAndBarsAreDrawnWithThisFramesValuesOnceEach()
    {
        var (ui, readout, coins) = Build();
        for (var i = 1; i <= 5; i++)
        {
            coins.Value = Speeds[i % 3] + " coins";
            ui.Host.RunFrame();

            var commands = ui.Runtime.Interface.Commands;
            Assert.Equal(commands.Count, commands.Distinct(ReferenceEqualityComparer.Instance).Count());
            var texts = ui.Drawn<TextCommand>().Select(t => t.Text).ToList();
            Assert.Equal([Speeds[i % 3] + " coins", Speeds[readout.Frame % 3]], texts);
            var fills = ui.Drawn<FillRectCommand>();
            Assert.Equal(Color.Black, fills[0].Color);
            Assert.Equal(new PixelRect(10, 350, readout.Frame, 10), fills[^1].Rect);
            Assert.Equal(Color.Red, fills[^1].Color);
        }
    }

    [Fact]
    public void AnInterfaceThatKeepsItsShapeAllocatesNothingAsItsValuesChange()
    {
        var (ui, _, coins) = Build();
        ui.Host.RunFrames(10);

        // No collection (set off by tests on other threads) inside the window: one can make the
        // thread's allocation count move by a few kilobytes although nothing here allocates.
        var noGc = GC.TryStartNoGCRegion(16_000_000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            coins.Value = Speeds[i % 3];
            ui.Host.RunFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();
        Assert.Equal(0, allocated);
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

public class GuiTests
{
    private static readonly PixelRect ButtonRect = new(10, 10, 150, 40);

    private sealed class GuiPanel : Component
    {
        public int Clicks { get; private set; }

        public List<long> ClickFrames { get; } = [];

        protected internal override void OnInterface()
        {
            Gui.Box(Runtime, new PixelRect(0, 0, 200, 200), "Demo");
            if (Gui.Button(Runtime, ButtonRect, "Emit"))
            {
                Clicks++;
                ClickFrames.Add(Time.FrameCount);
            }
            Gui.Label(Runtime, new PixelRect(10, 60, 180, 40), "ready");
        }
    }

    private static (UiHarness Ui, GuiPanel Panel) Build(Action<Scene>? more = null)
    {
        var ui = new UiHarness();
        GuiPanel panel = null!;
        ui.Load(scene =>
        {
            more?.Invoke(scene);
            panel = scene.Create("Gui").AddComponent<GuiPanel>();
        });
        return (ui, panel);
    }

    [Theory]
    [InlineData(30, 30, 30, 30, 1)] // down and up inside
    [InlineData(30, 30, 300, 300, 0)] // released outside
    [InlineData(300, 300, 30, 30, 0)] // pressed outside
    public void AButtonReportsAClickOnlyForAPressAndReleaseInside(float downX, float downY, float upX, float upY, int expected)
    {
        var (ui, panel) = Build();

        ui.Drag(new Vector2(downX, downY), new Vector2(upX, upY));
        ui.RunInput();

        Assert.Equal(expected, panel.Clicks);
    }

    [Fact]
    public void TheClickIsReportedInThePassOfTheRelease()
    {
        var (ui, panel) = Build();
        ui.Input.Click(ButtonRect.Center);

        ui.Host.RunFrame(); // pressed
        Assert.Equal(0, panel.Clicks);
        ui.Host.RunFrame(); // released
        Assert.Equal([ui.Runtime.Time.FrameCount], panel.ClickFrames);
    }

    [Fact]
    public void ControlsDrawAboveCanvasesAndKeepThePointerFromCanvasButtonsBelow()
    {
        var canvasClicks = 0;
        var (ui, panel) = Build(scene =>
        {
            var under = UiHarness.AddButton(UiBuilder.AddCanvas(scene).SceneObject, "Under", UiAnchor.TopLeft, Vector2.Zero, new Vector2(600, 600), () => canvasClicks++);
            under.NormalColor = Color.Red;
        });
        ui.Host.RunFrame();

        var fills = ui.Drawn<FillRectCommand>();
        Assert.Equal(Color.Red, fills[0].Color); // the canvas button first, beneath the box and button
        Assert.Equal(3, fills.Count);
        Assert.Contains(ui.Drawn<TextCommand>(), t => t.Text == "ready");
        Assert.True(ui.Runtime.IsOverInterface(new Vector2(100, 150))); // the box

        ui.Input.Click(ButtonRect.Center);
        ui.RunInput();
        Assert.Equal((1, 0), (panel.Clicks, canvasClicks));
    }
}

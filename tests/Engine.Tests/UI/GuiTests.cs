/*
 * Checks the immediate-mode controls: when a button reports a click, how its label is fitted, and
 * how the controls stack over canvas widgets. Small components issue the `Gui` calls from
 * `OnInterface`; the tests load them through `UiHarness`, run frames, then read the recorded
 * clicks or the drawn commands. Loading already runs one frame, so input queued afterwards meets
 * controls that have been through a pass.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

public class GuiTests
{
    /// <summary>
    /// Spans x 10 to 160 and y 10 to 50 in pixels, so (30, 30) is inside, (300, 300) is outside and
    /// the centre is (85, 30).
    /// </summary>
    private static readonly PixelRect ButtonRect = new(10, 10, 150, 40);

    private sealed class GuiPanel : Component
    {
        public int Clicks { get; private set; }

        /// <summary>
        /// Frame numbers as well as a count, so that a test can tell in which frame a click
        /// arrived.
        /// </summary>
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

    /// <summary>
    /// `more` runs before the panel is created, so a test can put other widgets in the scene first.
    /// The panel is assigned inside the load callback, which has run by the time `Load` returns.
    /// </summary>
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
        // Frames are run one at a time below, since `RunInput` would go past the release and hide
        // which frame reported the click.
        ui.Input.Click(ButtonRect.Center);

        ui.Host.RunFrame(); // pressed
        Assert.Equal(0, panel.Clicks);
        ui.Host.RunFrame(); // released
        Assert.Equal([ui.Runtime.Time.FrameCount], panel.ClickFrames);
    }

    private sealed class LabelledButton : Component
    {
        public string Label { get; set; } = "";

        protected internal override void OnInterface() => Gui.Button(Runtime, ButtonRect, Label);
    }

    // A label that fits is drawn at the style's size; a longer one smaller, on one line inside the
    // button; one too long even at the smallest size wraps at that size.
    [Theory]
    [InlineData("Emit", 1, false)]
    [InlineData("Start Distance Emit", 1, true)]
    [InlineData("A label far too long for any button of this width", 2, true)]
    public void AButtonLabelStaysOnOneLineInsideTheButtonWhileItCan(string label, int lines, bool shrunk)
    {
        var ui = new UiHarness();
        ui.Load(scene => scene.Create("Gui").AddComponent<LabelledButton>().Label = label);
        ui.Host.RunFrame();

        var style = InterfaceSystem.Of(ui.Runtime).GuiStyle;
        var texts = ui.Drawn<TextCommand>();
        Assert.Equal(lines, texts.Count);
        Assert.Equal(label, string.Join(" ", texts.Select(t => t.Text)));
        var size = texts[0].Size;
        Assert.All(texts, t => Assert.Equal(size, t.Size));
        Assert.Equal(shrunk, size < style.FontSize);
        // For a wrapped label both bounds are the minimum, so the size must equal it; a single
        // line must stay at least one above the minimum.
        Assert.InRange(size, lines > 1 ? Gui.MinButtonFontSize : Gui.MinButtonFontSize + 1, lines > 1 ? Gui.MinButtonFontSize : style.FontSize);
        // The upper bound is the button's right edge less the text's width, so a line's end is
        // checked along with its start.
        Assert.All(texts, t => Assert.InRange(t.Position.X, ButtonRect.X, ButtonRect.X + ButtonRect.Width - ui.Runtime.Interface.Measurer.Measure(t.Text, t.Size).X));
    }

    [Fact]
    public void ControlsDrawAboveCanvasesAndKeepThePointerFromCanvasButtonsBelow()
    {
        var canvasClicks = 0;
        var (ui, panel) = Build(scene =>
        {
            // At 1280 × 720 a unit is 2/3 px, so this covers 400 × 400 px from the top-left corner
            // and lies beneath the whole box.
            var under = UiHarness.AddButton(UiBuilder.AddCanvas(scene).SceneObject, "Under", UiAnchor.TopLeft, Vector2.Zero, new Vector2(600, 600), () => canvasClicks++);
            under.NormalColor = Color.Red;
        });
        ui.Host.RunFrame();

        var fills = ui.Drawn<FillRectCommand>();
        Assert.Equal(Color.Red, fills[0].Color); // the canvas button first, beneath the box and button
        Assert.Equal(3, fills.Count);
        Assert.Contains(ui.Drawn<TextCommand>(), t => t.Text == "ready");
        Assert.True(ui.Runtime.IsOverInterface(new Vector2(100, 150))); // the box

        // (85, 30) lies inside the canvas button, the box and the immediate button, so the counts
        // show which one took the click.
        ui.Input.Click(ButtonRect.Center);
        ui.RunInput();
        Assert.Equal((1, 0), (panel.Clicks, canvasClicks));
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

/// <summary>Interface commands that draw alike are sent to raylib together: the picture must be the one drawing them one by one gives.</summary>
[Collection(WindowCollection.Name)]
public class InterfaceBatchingTests
{
    [DisplayFact]
    public void AlikeCommandsAreDrawnTogetherWithoutChangingAPixel()
    {
        var texture = new Texture(4, 4) { Filter = TextureFilter.Point };
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
                texture.SetPixel(x, y, new Color(x / 3f, y / 3f, 1, 0.5f + (x / 8f)));
        }
        texture.Apply();
        using var gpu = new WindowHarness(s =>
        {
            WindowHarness.FlatCamera(s, null, new Color(0.2f, 0.3f, 0.2f));
            s.Create("Panel").AddComponent<Layers>().Texture = texture;
        });
        var presenter = gpu.Window.Presenter;
        var runtime = gpu.Host.Runtime;
        presenter.RetainsFrame = false;
        gpu.Host.RunFrames(2);

        presenter.InterfaceBatching = false;
        presenter.Present(runtime);
        var oneByOne = Graphics.ReadPixels(runtime);
        Assert.Equal(-1, presenter.InterfaceRunsLastFrame);

        presenter.InterfaceBatching = true;
        presenter.Present(runtime);
        var together = Graphics.ReadPixels(runtime);
        var commands = runtime.Interface.Commands.Count;
        var runs = presenter.InterfaceRunsLastFrame;

        Assert.True(together.Pixels.AsSpan().SequenceEqual(oneByOne.Pixels), "the interface drawn in runs differs from the one drawn command by command");
        // The row of buttons is two runs (panels, labels) however long; the layers above cannot move past one another.
        Assert.InRange(runs, 2, commands - Layers.ButtonCount);
    }

    /// <summary>
    /// A row of buttons (a panel and a label each, side by side), then layers that overlap: a label
    /// over a panel, another panel over the label, a label of that size elsewhere (it may join the
    /// first label), images, lines, circles and outlines crossing texts of other sizes.
    /// </summary>
    private sealed class Layers : Component
    {
        public const int ButtonCount = 6;

        public Texture? Texture { get; set; }

        protected internal override void OnInterface()
        {
            var ui = Runtime.Interface;
            for (var i = 0; i < ButtonCount; i++)
            {
                ui.FillRect(new PixelRect(4 + (i * 52), 4, 48, 30), new Color(0.9f, 0.9f, 0.95f, 0.9f), 8);
                ui.Text($"B{i}", new Vector2(12 + (i * 52), 10), 16, new Color(0.1f, 0.1f, 0.2f));
            }
            ui.FillRect(new PixelRect(20, 50, 160, 60), new Color(1, 0, 0, 0.5f));
            ui.Text("Under", new Vector2(30, 60), 24, Color.White);
            ui.FillRect(new PixelRect(50, 55, 60, 50), new Color(0, 0, 1, 0.5f), 6);
            ui.Text("Over", new Vector2(200, 60), 24, Color.Yellow);
            ui.Image(Texture!, new PixelRect(60, 70, 80, 40));
            ui.Text("Tinted", new Vector2(70, 80), 18, new Color(0, 1, 0, 0.8f));
            ui.Image(Texture!, new PixelRect(100, 75, 40, 40), new Color(1, 1, 1, 0.6f));
            ui.Line(new Vector2(10, 130), new Vector2(300, 180), 6, new Color(1, 0.5f, 0, 0.7f));
            ui.Text("Crossed", new Vector2(120, 140), 30, new Color(1, 1, 1, 0.9f));
            ui.Circle(new Vector2(150, 160), 25, new Color(0, 1, 1, 0.5f));
            ui.OutlineRect(new PixelRect(130, 135, 100, 50), new Color(1, 0, 1, 0.8f), 3, 8);
            ui.OutlineRect(new PixelRect(20, 190, 120, 30), Color.White, 2);
            ui.Text("Boxed", new Vector2(30, 195), 18, Color.White);
            ui.FillRect(new PixelRect(25, 200, 40, 15), new Color(0, 0, 0, 0.6f));
        }
    }
}

/*
 * Checks that `IsPointerOverInterface` answers true over an active button and false over empty
 * space, a label or a button whose parent is inactive.
 */
using System.Numerics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

public class PointerOverInterfaceTests
{
    [Theory]
    [InlineData(640, 360, true)] // the button
    [InlineData(1250, 20, false)] // nothing there
    [InlineData(100, 700, false)] // a label only: labels let the pointer through
    [InlineData(1200, 680, false)] // a button on an inactive panel
    public void GameplayTapsCanTellTheInterfaceIsUnderThePointer(float x, float y, bool expected)
    {
        // A unit is 2/3 px here: the middle button covers x 540 to 740 and y 260 to 460, the label
        // the bottom-left 400 × 67 px, and the hidden button x and y from 1080 and 520.
        var ui = new UiHarness(1280, 720);
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            UiHarness.AddButton(canvas, "Middle", UiAnchor.Center, Vector2.Zero, new Vector2(300, 300), () => { });
            UiBuilder.AddText(canvas, "Hint", "Tap to drive").Rect.Place(UiAnchor.BottomLeft, Vector2.Zero, new Vector2(600, 100));
            var hidden = UiBuilder.AddPanel(canvas, "Hidden", Color.Black);
            UiHarness.AddButton(hidden, "Corner", UiAnchor.BottomRight, Vector2.Zero, new Vector2(300, 300), () => { });
            hidden.SetActive(false);
        });

        // Set after loading, so another frame must run before the runtime sees this position.
        ui.Input.Held.Pointer = new Vector2(x, y);
        ui.Host.RunFrame();

        Assert.Equal(expected, ui.Runtime.IsPointerOverInterface());
    }
}

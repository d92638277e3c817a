/*
 * Checks how canvas widgets turn anchors, sizes in units and parent transforms into screen pixels,
 * and in which order they are drawn. Scenes are built through `UiHarness` and `UiBuilder`, then
 * the tests compare pixel rectangles through `AssertRect` or read back the fill commands of a
 * frame. `ScaleModesAt800By600` needs no scene and asks a bare `Canvas` for its scale. The
 * expected numbers rest on a 1920 × 1080 reference size, so a change to that default moves nearly
 * every rectangle here.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// In pixels; it absorbs float rounding and the six-decimal scales in the test data, which are
    /// off by far less than this over 340 units.
    /// </summary>
    private const float Tolerance = 0.01f;

    // A 300 × 120 button 40 units in from the bottom-right corner, under the default Expand scaling.
    [Theory]
    [InlineData(1920, 1080, 1.0)]
    [InlineData(1280, 720, 0.666667)]
    [InlineData(800, 600, 0.416667)]
    [InlineData(2560, 1080, 1.0)]
    public void ABottomRightButtonStaysAtTheCornerAndIsClickable(float width, float height, double unitScale)
    {
        // Expand takes the smaller of width / 1920 and height / 1080: 800 × 600 gives min(0.4167,
        // 0.5556), and 2560 × 1080 gives min(1.333, 1) = 1.
        var scale = (float)unitScale;
        var ui = new UiHarness(width, height);
        var clicks = 0;
        Button button = null!;
        ui.Load(scene => button = UiHarness.AddButton(
            UiBuilder.AddCanvas(scene).SceneObject, "Corner", UiAnchor.BottomRight, new Vector2(-40, -40), new Vector2(300, 120), () => clicks++));

        var rect = button.ScreenRectAt(new Vector2(width, height));
        // The 340 and 160 are the button's size plus its 40-unit margin. At 800 × 600 this gives x
        // = 800 − 141.67 = 658.33 and y = 600 − 66.67 = 533.33, with a size of 125 × 50.
        AssertRect(new PixelRect(width - (340 * scale), height - (160 * scale), 300 * scale, 120 * scale), rect);

        ui.Input.ClickWidget(button);
        ui.RunInput();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The two candidate scales at 800 × 600 are 0.4167 by width and 0.5556 by height. Expand takes
    /// the smaller and Shrink the larger; matching moves from width at 0 to height at 1, with the
    /// geometric mean halfway.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.Expand, 0.5f, 800 / 1920f)]
    [InlineData(CanvasScaleMode.Shrink, 0.5f, 600 / 1080f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 800 / 1920f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 600 / 1080f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 0.481125f)] // √(800/1920 · 600/1080)
    public void ScaleModesAt800By600(CanvasScaleMode mode, float match, float expected)
    {
        var canvas = new Canvas { ScaleMode = mode, MatchWidthOrHeight = match };
        Assert.Equal(expected, canvas.ScaleFor(new Vector2(800, 600)), 4);
    }

    [Fact]
    public void NestedWidgetsLayOutInsideTheirParentsRectangle()
    {
        var ui = new UiHarness(1280, 720);
        Image panel = null!, header = null!, inset = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            panel = UiBuilder.AddImage(canvas, "Panel", Color.White);
            panel.Rect.Place(UiAnchor.Center, new Vector2(0, 0), new Vector2(1200, 600));
            // A plain object in between fills its parent and changes nothing.
            var group = new SceneObject("Group");
            group.Transform.SetParent(panel.Transform, keepWorld: false);
            header = UiBuilder.AddImage(group, "Header", Color.Red);
            // Anchors from (0, 0) to (1, 0) span the parent's top edge, so the zero width in
            // `SizeDelta` means full width, while 150 is the height itself.
            header.Rect.AnchorMin = new Vector2(0, 0);
            header.Rect.AnchorMax = new Vector2(1, 0);
            header.Rect.Pivot = new Vector2(0.5f, 0);
            header.Rect.SizeDelta = new Vector2(0, 150);
            inset = UiBuilder.AddImage(panel.SceneObject, "Inset", Color.Blue);
            inset.Rect.Stretch(left: 30, top: 150, right: 30, bottom: 30);
        });

        // Scale 2/3: the panel is 800 × 400 px, centred in 1280 × 720.
        AssertRect(new PixelRect(240, 160, 800, 400), panel.ScreenRect);
        AssertRect(new PixelRect(240, 160, 800, 100), header.ScreenRect);
        // Insets of 30, 150, 30 and 30 units are 20, 100, 20 and 20 px: x = 240 + 20, y = 160 +
        // 100, width = 800 − 40, height = 400 − 120.
        AssertRect(new PixelRect(260, 260, 760, 280), inset.ScreenRect);
    }

    [Fact]
    public void AnObjectsScaleShrinksItAndItsChildrenAboutItsPivot()
    {
        // At the reference size one unit is one pixel, so the object's own scale is the sole
        // factor in the results.
        var ui = new UiHarness(1920, 1080);
        Image panel = null!, child = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            panel = UiBuilder.AddImage(canvas, "Panel", Color.White);
            panel.Rect.Place(UiAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 200)); // pivot top-left
            child = UiBuilder.AddImage(panel.SceneObject, "Child", Color.Red);
            child.Rect.Place(UiAnchor.BottomRight, Vector2.Zero, new Vector2(100, 50));
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        });

        AssertRect(new PixelRect(100, 100, 200, 100), panel.ScreenRect);
        // Unscaled, the child sits at (400, 250), which is (300, 150) from the panel's pivot. Half
        // of that is (150, 75), giving (250, 175), and its size halves as well.
        AssertRect(new PixelRect(250, 175, 50, 25), child.ScreenRect);
    }

    [Fact]
    public void WidgetsDrawInHierarchyOrderAndCanvasesBySortOrderUnderImmediateDrawing()
    {
        var ui = new UiHarness();
        ui.Load(scene =>
        {
            // Created in an order that differs from the sort order, so drawing by creation order
            // would fail the test.
            var back = UiBuilder.AddCanvas(scene, "Back", sortOrder: -1);
            var front = UiBuilder.AddCanvas(scene, "Front", sortOrder: 1);
            var middle = UiBuilder.AddCanvas(scene, "Middle", sortOrder: 0);
            // The red byte serves as an identity that can be read back from the drawn fills; the
            // numbers follow the expected drawing order.
            UiBuilder.AddImage(front.SceneObject, "F", Color.FromBytes(6, 0, 0));
            var parent = UiBuilder.AddImage(middle.SceneObject, "M1", Color.FromBytes(2, 0, 0));
            UiBuilder.AddImage(parent.SceneObject, "M1child", Color.FromBytes(3, 0, 0));
            UiBuilder.AddImage(middle.SceneObject, "M2", Color.FromBytes(4, 0, 0));
            var hidden = UiBuilder.AddImage(middle.SceneObject, "Hidden", Color.FromBytes(5, 0, 0));
            hidden.SceneObject.SetActive(false);
            UiBuilder.AddImage(back.SceneObject, "B", Color.FromBytes(1, 0, 0));
            scene.Add(CreateOverlay());
        });
        ui.Host.RunFrame();

        // Colours hold floats, so scaling by 255 and rounding recovers the byte. The inactive
        // image's 5 must be absent, and the overlay's 9 comes after the highest canvas.
        var order = ui.Drawn<FillRectCommand>().Select(c => (int)MathF.Round(c.Color.R * 255)).ToList();
        Assert.Equal([1, 2, 3, 4, 6, 9], order);
    }

    private static SceneObject CreateOverlay()
    {
        var obj = new SceneObject("Overlay");
        obj.AddComponent<OverlayDrawer>();
        return obj;
    }

    /// <summary>
    /// Draws straight to the interface without a canvas, standing for immediate drawing in the
    /// order test.
    /// </summary>
    private sealed class OverlayDrawer : Component
    {
        protected internal override void OnInterface() => Runtime.Interface.FillRect(new PixelRect(0, 0, 10, 10), Color.FromBytes(9, 0, 0));
    }

    private static void AssertRect(PixelRect expected, PixelRect actual)
    {
        Assert.Equal(expected.X, actual.X, Tolerance);
        Assert.Equal(expected.Y, actual.Y, Tolerance);
        Assert.Equal(expected.Width, actual.Width, Tolerance);
        Assert.Equal(expected.Height, actual.Height, Tolerance);
    }
}

/*
 * Checks text layout at three levels: breaking a string into lines, placing the lines in a
 * rectangle, and a `Text` widget doing both under canvas scaling. The first two call `TextLayout`
 * directly with a shared measurer, while the last goes through `UiHarness` and reads the drawn
 * commands. Expected positions are worked out from a fixed width per character, so they hold for
 * the estimated measurer and not for a real font.
 */
using System.Numerics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

// The estimate measurer gives 0.55 × size per character: at size 10, 5.5 px per character.
public class TextLayoutTests
{
    private static readonly EstimatedTextMeasurer Measurer = new();

    /// <summary>
    /// A width equal to the text's still fits: nine characters are 49.5 px, and 49.4 forces a
    /// break. Empty lines are kept, a run of spaces becomes one, and empty text still gives one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox", 60, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 49.5f, new[] { "the quick", "brown fox" })] // exactly 9 characters fit
    [InlineData("the quick brown fox", 49.4f, new[] { "the", "quick", "brown", "fox" })]
    [InlineData("abcdefghijklmnop", 33, new[] { "abcdef", "ghijkl", "mnop" })] // a word wider than the line
    [InlineData("one\n\ntwo  words", 1000, new[] { "one", "", "two words" })]
    [InlineData("", 100, new[] { "" })]
    public void WrappingBreaksBetweenWordsAndInsideOverlongOnes(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, 10, Measurer));
    }

    // Rect (100, 50) 200 × 100, size 20 (11 px per character), lines 24 px apart: a block 44 px high.
    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 100, 50)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 172.5f, 78)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 245, 106)]
    public void AlignmentPlacesLinesInTheRectangle(TextAlign h, TextVerticalAlign v, float firstX, float firstY)
    {
        // "hello" is 55 px wide and the block is 20 + 24 = 44 px high. Centred, that gives x = 100
        // + (200 − 55) / 2 = 172.5 and y = 50 + (100 − 44) / 2 = 78; right and bottom give 300 −
        // 55 = 245 and 150 − 44 = 106.
        var lines = TextLayout.Arrange("hello\nworld!", new PixelRect(100, 50, 200, 100), 20, 24, h, v, wrap: true, Measurer);

        Assert.Equal(["hello", "world!"], lines.Select(l => l.Text));
        Assert.Equal(new Vector2(firstX, firstY), lines[0].Position);
        Assert.Equal(firstY + 24, lines[1].Position.Y);
        // Lines are aligned by their own width, not the block's: "world!" is 66 px wide, so
        // centred it starts at 167, left of "hello".
        var secondX = h switch { TextAlign.Center => 100 + ((200 - 66) / 2f), TextAlign.Right => 300 - 66f, _ => 100f };
        Assert.Equal(secondX, lines[1].Position.X, 3);
    }

    [Fact]
    public void ATextWidgetWrapsAtItsPixelWidthAndDrawsAtTheScaledSize()
    {
        var ui = new UiHarness(1280, 720); // 2/3 px per unit
        ui.Load(scene =>
        {
            var text = UiBuilder.AddText(UiBuilder.AddCanvas(scene).SceneObject, "Message", "Level One Complete", fontSize: 30, alignment: TextAlign.Right, verticalAlignment: TextVerticalAlign.Top);
            // 165 units = 110 px; at 20 px per line the font is 11 px per character: 10 fit.
            text.Rect.Place(UiAnchor.TopLeft, new Vector2(30, 60), new Vector2(165, 300));
        });
        ui.Host.RunFrame();

        var drawn = ui.Drawn<TextCommand>();
        Assert.Equal(["Level One", "Complete"], drawn.Select(t => t.Text));
        Assert.All(drawn, t => Assert.Equal(20, t.Size, 3));
        Assert.Equal(new Vector2(20 + 110 - 99, 40), drawn[0].Position); // right-aligned: 9 characters are 99 px
        // The second line is 24 px lower, 1.2 times the 20 px font size.
        Assert.Equal(new Vector2(20 + 110 - 88, 64), drawn[1].Position);
    }
}

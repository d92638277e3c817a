using DriveDash.Engine.Desktop.Rendering;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

/// <summary>A rounded rectangle redrawn in a part of the window is drawn plain only where the part misses its corners.</summary>
public class ClippedShapesTests
{
    // A 200 × 100 rectangle at (10.5, 20.25) with corner radius 20 (roundness 0.4 of the half-height 50).
    private static readonly PixelRect Card = new(10.5f, 20.25f, 200, 100);

    [Theory]
    [InlineData(60, 30, 120, 110, true)] // between the corners, across the top and bottom edges
    [InlineData(0, 50, 40, 90, true)] // beside the corners, across the left edge
    [InlineData(12, 42, 20, 60, true)] // just past the slack below the top-left corner
    [InlineData(5, 15, 30, 40, false)] // over the top-left corner
    [InlineData(200, 110, 240, 140, false)] // over the bottom-right corner
    [InlineData(12, 41, 20, 60, false)] // a pixel below the top-left corner's square: within the slack
    public void APartMissingTheCornersGetsThePlainPieceInsideIt(int left, int top, int right, int bottom, bool straight)
    {
        var clip = new PixelBox(left, top, right, bottom);
        Assert.Equal(straight, ClippedShapes.StraightPiece(Card, 0.4f, clip, out var l, out var t, out var r, out var b));
        if (straight)
        {
            // Edges inside the part keep their place; the others are the part's.
            Assert.Equal(Math.Max(10.5f, left), l);
            Assert.Equal(Math.Max(20.25f, top), t);
            Assert.Equal(Math.Min(210.5f, right), r);
            Assert.Equal(Math.Min(120.25f, bottom), b);
        }
    }

    [Fact]
    public void ARectangleTooThinToRoundIsDrawnAsRaylibDrawsIt()
    {
        Assert.False(ClippedShapes.StraightPiece(new PixelRect(0, 0, 0.5f, 100), 1, new PixelBox(0, 40, 10, 60), out _, out _, out _, out _));
        Assert.False(ClippedShapes.StraightPiece(Card, 0, new PixelBox(60, 30, 120, 110), out _, out _, out _, out _));
    }
}

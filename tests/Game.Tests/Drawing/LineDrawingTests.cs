/*
 * Draws lines with a scripted pointer and checks the points that are stored, rendered and made
 * solid. DrawingWorld supplies the scene, and its Stroke method turns world points into a press,
 * one drag frame per further point and a release. From there DrawManager starts a line at each
 * press and Line decides whether a new point is far enough from the last. The tests look at the
 * line's own points, its renderer and its edge collider together, and finally drop balls on the
 * result.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics2D;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Drawing;

namespace DriveDash.Game.Tests.Drawing;

public class LineDrawingTests
{
    /// <summary>
    /// A world point becomes a pixel and then a world point again, at 72 pixels to the unit, so a
    /// small rounding error has to be allowed.
    /// </summary>
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The line's points are the reference. The renderer must hold the same ones at z 0 and the
    /// collider the same ones in 2D, compared exactly because they should be copies and not results
    /// of a new calculation.
    /// </summary>
    private static void AssertInStep(Line line)
    {
        var renderer = line.GetComponent<LineRenderer>()!;
        var collider = line.GetComponent<EdgeCollider2D>()!;
        var rendered = renderer.GetPositions();
        var collided = collider.Points;
        Assert.Equal(line._points.Count, rendered.Length);
        Assert.Equal(line._points.Count, collided.Length);
        for (var i = 0; i < rendered.Length; i++)
        {
            Assert.Equal(new Vector3(line._points[i], 0), rendered[i]);
            Assert.Equal(line._points[i], collided[i]);
        }
    }

    [Fact]
    public void APressStartsALineAtThePressPositionAndHoldingStillAddsNothing()
    {
        var world = DrawingWorld.Create();
        world.PointAt(new Vector2(1.5f, -2));
        world.Input.Held.PrimaryHeld = true;
        world.Host.RunFrame();

        var line = Assert.Single(world.Manager.Lines);
        Assert.Same(line, world.Manager._currentLine);
        var first = Assert.Single(line._points);
        Assert.Equal(1.5f, first.X, Tolerance);
        Assert.Equal(-2f, first.Y, Tolerance);

        world.Host.RunFrames(30);
        Assert.Single(line._points);
        Assert.Single(line.GetComponent<LineRenderer>()!.GetPositions());
        Assert.Equal(Vector3.Zero, line.Transform.Position); // the collider's object moved by minus the line's position
    }

    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.0999f, 1)]
    [InlineData(0.1001f, 2)]
    [InlineData(0.5f, 2)]
    public void APointIsAcceptedOnlyStrictlyFartherThanTheSpacing(float move, int expected)
    {
        var world = DrawingWorld.Create();
        // A stroke of one point is a press and a release, which leaves a line with a single point.
        world.Stroke(Vector2.Zero);
        var line = world.Manager.Lines[0];
        Assert.Equal(Vector2.Zero, line._points[0]); // the window's centre, exactly

        // Calling SetPosition directly avoids the trip through pixels, whose rounding could blur
        // the difference between 0.0999, 0.1 and 0.1001. A move of exactly 0.1 is refused.
        line.SetPosition(new Vector2(0, move));

        Assert.Equal(expected, line._points.Count);
        AssertInStep(line);
    }

    [Fact]
    public void EveryAcceptedPointKeepsPointsRendererAndColliderInStep()
    {
        var world = DrawingWorld.Create();
        world.PointAt(new Vector2(-3, 0));
        world.Input.Held.PrimaryHeld = true;
        world.Host.RunFrame();
        var line = world.Manager.Lines[0];
        AssertInStep(line);
        for (var i = 1; i <= 40; i++)
        {
            // Alternately a real move and a jitter that the spacing rejects.
            world.PointAt(new Vector2(-3 + (0.15f * (i / 2)) + (i % 2 * 0.03f), MathF.Sin(i * 0.2f) * 0.01f));
            world.Host.RunFrame();
            AssertInStep(line);
        }
        // With integer division, i = 1 gives x -2.97, only 0.03 from the start, and is refused; i
        // = 2 gives -2.85, 0.15 away, and is accepted. The 20 even steps and the press point make
        // 21.
        Assert.Equal(21, line._points.Count);
    }

    [Fact]
    public void EachPressStartsASeparateLineAndEarlierLinesKeepTheirColliders()
    {
        var world = DrawingWorld.Create();
        world.Stroke(new Vector2(-4, 2), new Vector2(-3, 2), new Vector2(-2, 2));
        world.Stroke(new Vector2(1, -1), new Vector2(2, -1));

        Assert.Equal(2, world.Manager.Lines.Count);
        var (a, b) = (world.Manager.Lines[0], world.Manager.Lines[1]);
        Assert.Equal(3, a._points.Count);
        Assert.Equal(2, b._points.Count);
        // The first line's collider must still take part in the physics after the second line has
        // been started and finished.
        Assert.True(a.GetComponent<EdgeCollider2D>()!.IsSimulated);
        Assert.True(b.GetComponent<EdgeCollider2D>()!.IsSimulated);
        Assert.Equal(new Vector2(1, -1), b._points[0], new Vector2Comparer(Tolerance));

        // Moving after letting go adds to no line.
        world.PointAt(new Vector2(3, 3));
        world.Host.RunFrames(3);
        Assert.Equal(2, b._points.Count);
    }

    [Fact]
    public void ABallDroppedOnADrawnLineRestsOnItAndFallsWhereThereIsNone()
    {
        RigidBody2D onLine = null!, beside = null!;
        var world = DrawingWorld.Create(scene =>
        {
            onLine = Ball(scene, new Vector2(0, 3));
            beside = Ball(scene, new Vector2(4, 3));
            // The stroke takes 22 frames, one for each of its 21 points and one for the release,
            // and a free ball would be falling all that time.
            onLine.BodyType = beside.BodyType = RigidBodyType2D.Kinematic; // held until the line is drawn
        });
        // A stroke from a press away from the origin, so that the collider's start-up move matters.
        var points = Enumerable.Range(0, 21).Select(i => new Vector2(-2 + (i * 0.2f), -1)).ToArray();
        world.Stroke(points);
        onLine.BodyType = beside.BodyType = RigidBodyType2D.Dynamic;

        world.Host.RunSeconds(3);

        // The ball's centre comes to rest one radius above the line, at -0.75. The line ends at x
        // 2, so the ball at x 4 has nothing under it and drops far below.
        Assert.Equal(-1 + 0.25f, onLine.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, onLine.Transform.Position.X, 0.05f);
        Assert.True(beside.Transform.Position.Y < -20, $"the ball beside the line is at {beside.Transform.Position.Y}");
    }

    [Fact]
    public void APressOnAButtonDrawsNoLine()
    {
        var world = DrawingWorld.Create(scene =>
        {
            var canvas = Engine.UI.UiBuilder.AddCanvas(scene, "Canvas");
            var button = Engine.UI.UiBuilder.AddButton(canvas.SceneObject, "Clear", "Clear", null);
            button.Rect.Place(Engine.UI.UiAnchor.Center, Vector2.Zero, new Vector2(400, 200));
        });
        // This stroke starts at the window's centre, on the button, and ends 36 pixels beside it.
        // The next one starts 504 pixels to the left, beyond the button's half width of 200, which
        // shows that drawing still works elsewhere.
        world.Stroke(Vector2.Zero, new Vector2(0.5f, 0));
        Assert.Empty(world.Manager.Lines);

        world.Stroke(new Vector2(-7, 3), new Vector2(-6, 3));
        Assert.Single(world.Manager.Lines);
    }

    private static RigidBody2D Ball(Scene scene, Vector2 at)
    {
        var ball = scene.Create("Ball");
        ball.Transform.Position = new Vector3(at, 0);
        ball.AddComponent(new CircleCollider2D { Radius = 0.25f });
        return ball.AddComponent<RigidBody2D>();
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash code, and a constant is a
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}

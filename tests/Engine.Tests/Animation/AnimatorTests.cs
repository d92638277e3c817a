/*
 * Runs the Animator on real scene objects, stepping frames through a UiHarness. Each test declares
 * a bool parameter with its tracks, sets it, lets time pass and then reads the pose. A true value
 * plays towards the target and a false one plays back to rest. Most timing tests share the Gate
 * helper, which builds a hinged bar and counts finished transitions. The panel test covers scale
 * and fade, and the last theory checks the easing curves on their own.
 */
using System.Numerics;
using DriveDash.Engine.Animation;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.Tests.UI;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.Animation;

public class AnimatorTests
{
    // A quarter turn about Y, the way a ticket gate opens.
    private static readonly Quaternion Open = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    /// <summary>
    /// Gives degrees from 0 to 180. The absolute value is there because q and -q are the same
    /// rotation, and the clamp keeps rounding above 1 from turning Acos into NaN. A quarter turn
    /// has a dot product of about 0.707, so Acos gives 45 degrees and doubling gives 90.
    /// </summary>
    private static float AngleBetween(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * 180 / MathF.PI;

    /// <summary>
    /// The Animator sits on the parent and turns the child Bar. The properties are filled inside
    /// the load callback, so they can be used once the constructor returns.
    /// </summary>
    private sealed class Gate
    {
        public Gate(UiHarness ui, Easing easing = Easing.Linear)
        {
            ui.Load(scene =>
            {
                var post = scene.Create("Gate");
                Bar = scene.Create("Bar", post.Transform).Transform;
                Bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f); // the rest pose is whatever the set-up gave
                Rest = Bar.LocalRotation;
                Animator = post.AddComponent<Animator>();
                // True turns the bar 90 degrees about Y and false turns it back; the two callbacks
                // count arrivals at each end.
                Animator.AddBool("isOpen")
                    .RotateBy(Bar, Vector3.UnitY, 90)
                    .Over(1f, easing)
                    .Then(() => Opened++, () => Closed++);
            });
        }

        public Transform Bar { get; private set; } = null!;

        public Quaternion Rest { get; private set; }

        public Animator Animator { get; private set; } = null!;

        public int Opened { get; private set; }

        public int Closed { get; private set; }

        /// <summary>
        /// Measured from Rest, so the 0.1 radian tilt of the set-up does not count as opening.
        /// </summary>
        public float OpenedDegrees => AngleBetween(Bar.LocalRotation, Rest);
    }

    [Fact]
    public void AGateTurnsOpenOverItsDurationAndClosesAgain()
    {
        var ui = new UiHarness();
        var gate = new Gate(ui);

        gate.Animator.SetBool("isOpen", true);
        ui.Host.RunSeconds(0.5);
        // Half of a linear one-second turn is 45 degrees; the margin allows for whole frames.
        Assert.InRange(gate.OpenedDegrees, 40, 50);
        Assert.Equal(0, gate.Opened);

        ui.Host.RunSeconds(0.6);
        Assert.Equal(90, gate.OpenedDegrees, 2);
        // Concatenate applies Open first and the rest tilt after it, so the turn is made in the
        // bar's own frame. The comparison is exact: the end pose must be the target itself.
        Assert.Equal(Quaternion.Concatenate(Open, gate.Rest), gate.Bar.LocalRotation);
        ui.Host.RunSeconds(1);
        Assert.Equal((1, 0), (gate.Opened, gate.Closed)); // the event runs once per transition

        gate.Animator.SetBool("isOpen", false);
        ui.Host.RunSeconds(1.1);
        Assert.Equal(0, gate.OpenedDegrees, 2);
        Assert.Equal((1, 1), (gate.Opened, gate.Closed));
    }

    [Fact]
    public void TurningBackHalfWayReturnsFromWhereItIs()
    {
        var ui = new UiHarness();
        var gate = new Gate(ui);

        gate.Animator.SetBool("isOpen", true);
        ui.Host.RunSeconds(0.5);
        var reached = gate.OpenedDegrees;
        gate.Animator.SetBool("isOpen", false);
        ui.Host.RunFrame();
        // One frame is enough to see the bar turn back, with no jump to the open pose first.
        Assert.True(gate.OpenedDegrees < reached);

        ui.Host.RunSeconds(0.48); // back at rest after about as long as it went out, not a full duration
        Assert.Equal(0, gate.OpenedDegrees, 1);
        // Opened stays 0 because the first turn never arrived.
        Assert.Equal((0, 1), (gate.Opened, gate.Closed));
    }

    [Fact]
    public void APanelScalesDownAndIsFullSizeAgainWhenShownLater()
    {
        var ui = new UiHarness(1920, 1080);
        Image panel = null!;
        Animator animator = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            panel = UiBuilder.AddImage(canvas, "Dialog", Color.White);
            panel.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(800, 400));
            animator = panel.SceneObject.AddComponent<Animator>();
            animator.AddBool("complete").ScaleTo(panel.Transform, Vector3.Zero).FadeTo(panel, 0).Over(0.5f, Easing.InQuad);
        });

        animator.SetBool("complete", true);
        ui.Host.RunSeconds(0.6);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalScale);
        Assert.Equal(0, panel.Color.A);
        // At zero scale and zero alpha the image must issue no fill command.
        Assert.Empty(ui.Drawn<FillRectCommand>());

        panel.SceneObject.SetActive(false);
        ui.Host.RunFrame();
        panel.SceneObject.SetActive(true);
        ui.Host.RunFrame();

        // Showing the object again resets the parameter to false and the pose to its rest values,
        // without a closing transition being played.
        Assert.False(animator.GetBool("complete"));
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        // Centred on 1920x1080: (1920 - 800) / 2 = 560 and (1080 - 400) / 2 = 340.
        Assert.Equal(new PixelRect(560, 340, 800, 400), ui.Drawn<FillRectCommand>().Single().Rect);
    }

    [Fact]
    public void AParameterSetInTheFrameAnObjectIsShownAgainSurvivesTheReset()
    {
        var ui = new UiHarness();
        var gate = new Gate(ui);
        gate.Animator.SceneObject.SetActive(false);
        ui.Host.RunFrame();

        gate.Animator.SceneObject.SetActive(true);
        // No frame runs between showing the object and setting the parameter, so a reset done in
        // the next frame would lose the value.
        gate.Animator.SetBool("isOpen", true);
        ui.Host.RunSeconds(1.1);

        Assert.Equal(90, gate.OpenedDegrees, 2);
    }

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.InOutCubic)]
    [InlineData(Easing.OutBack)]
    [InlineData(Easing.SmoothStep)]
    public void EasingsStartAtRestAndEndOnTarget(Easing easing)
    {
        Assert.Equal(0, Ease.Evaluate(easing, 0), 5);
        Assert.Equal(1, Ease.Evaluate(easing, 1), 5);
        // Time past the end is held at 1. Only the ends are compared, since OutBack overshoots on
        // the way.
        Assert.Equal(1, Ease.Evaluate(easing, 7), 5);
    }
}

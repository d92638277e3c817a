/*
 * Checks when a button fires, which widget takes a pointer press, and how a button looks, by
 * playing scripted input through a UiHarness. Each test builds its scene inside Load, queues input
 * steps or sets the held input directly, runs the frames, and then compares counters raised by the
 * click callbacks or the colours that were drawn. The buttons are assigned inside the Load
 * callback, so they can be used only after Load has returned. The second class checks a click
 * whose callback wakes other components.
 */
using System.Numerics;
using DriveDash.Engine.Animation;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

public class ButtonClickTests
{
    /// <summary>
    /// The 100-unit shifts used below rely on this width: half of it is 200, so a shifted button
    /// still covers the centre of an unshifted one.
    /// </summary>
    private static readonly Vector2 Size = new(400, 200);

    [Fact]
    public void AScriptedClickCallsTheOperationExactlyOnce()
    {
        var ui = new UiHarness();
        var clicks = 0;
        Button button = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene);
            button = UiHarness.AddButton(canvas.SceneObject, "Go", UiAnchor.Center, Vector2.Zero, Size, () => clicks++);
        });

        ui.Input.ClickWidget(button);
        ui.RunInput();
        // The extra frames run after the pointer is released, so a click that repeats in later
        // frames would be counted too.
        ui.Host.RunFrames(10);

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The first two values change where the pointer goes down or up; the other three leave the
    /// pointer path correct and switch off the button or its parent.
    /// </summary>
    public enum Miss
    {
        ReleasedOutside,
        PressedOutside,
        NotInteractable,
        PanelInactive,
        ButtonDisabled,
    }

    [Theory]
    [InlineData(Miss.ReleasedOutside)]
    [InlineData(Miss.PressedOutside)]
    [InlineData(Miss.NotInteractable)]
    [InlineData(Miss.PanelInactive)]
    [InlineData(Miss.ButtonDisabled)]
    public void NoClickWithoutAFullPressOnALiveButton(Miss miss)
    {
        var ui = new UiHarness();
        var clicks = 0;
        Button button = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene);
            var panel = UiBuilder.AddPanel(canvas.SceneObject, "Panel");
            button = UiHarness.AddButton(panel, "Go", UiAnchor.Center, Vector2.Zero, Size, () => clicks++);
            // The panel is switched off and the button itself is not, so the button has to follow
            // the state of its parent.
            if (miss == Miss.PanelInactive)
                panel.SetActive(false);
            if (miss == Miss.NotInteractable)
                button.Interactable = false;
            if (miss == Miss.ButtonDisabled)
                button.Enabled = false;
        });
        var centre = InterfaceExtensions.CenterOf(button, ui.Input.Held.ScreenSize);
        // A point near the screen corner, well away from the centred button.
        var outside = new Vector2(5, 5);

        switch (miss)
        {
            // Drag presses at its first point and releases at its second, so swapping the
            // arguments gives the opposite miss.
            case Miss.ReleasedOutside:
                ui.Drag(centre, outside);
                break;
            case Miss.PressedOutside:
                ui.Drag(outside, centre);
                break;
            // A complete press and release on the centre, so only the state set during Load can
            // stop the click.
            default:
                ui.Input.Click(centre);
                break;
        }
        ui.RunInput();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void AButtonThatBecomesInactiveWhileHeldDoesNotClick()
    {
        var ui = new UiHarness();
        var clicks = 0;
        Button button = null!;
        ui.Load(scene => button = UiHarness.AddButton(UiBuilder.AddCanvas(scene).SceneObject, "Go", UiAnchor.Center, Vector2.Zero, Size, () => clicks++));
        var centre = button.ScreenRect.Center;

        // Press, deactivate and release are separate steps, so the button is really held before it
        // goes inactive. The pointer stays on the same spot, which leaves the inactive state as
        // the only reason not to click.
        ui.Input.Then(s =>
            {
                s.Pointer = centre;
                s.PrimaryHeld = true;
            })
            .Then(_ => button.SceneObject.SetActive(false))
            .Then(s => s.PrimaryHeld = false);
        ui.RunInput();

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// In the first two cases another button covers the click point; in the last only a panel's
    /// background does.
    /// </summary>
    public enum Cover
    {
        LaterSibling,
        HigherSortOrderCanvas,
        PanelBackground,
    }

    [Theory]
    [InlineData(Cover.LaterSibling)]
    [InlineData(Cover.HigherSortOrderCanvas)]
    [InlineData(Cover.PanelBackground)]
    public void TheTopmostWidgetTakesTheClickAndNothingBelowItFires(Cover cover)
    {
        var ui = new UiHarness();
        var below = 0;
        var above = 0;
        Button lower = null!;
        ui.Load(scene =>
        {
            // The covering canvas loads first, so only its sort order can put it on top.
            var top = UiBuilder.AddCanvas(scene, "Top", sortOrder: cover == Cover.HigherSortOrderCanvas ? 5 : 0);
            // In the cases other than the sort order one, Top stays empty at order 0 and plays no
            // part.
            var main = UiBuilder.AddCanvas(scene, "Main");
            lower = UiHarness.AddButton(main.SceneObject, "Lower", UiAnchor.Center, Vector2.Zero, Size, () => below++);
            switch (cover)
            {
                case Cover.LaterSibling:
                    // Lower reaches from -200 to 200 around the centre and Upper from -100 to 300,
                    // so both cover the centre, where the click lands.
                    UiHarness.AddButton(main.SceneObject, "Upper", UiAnchor.Center, new Vector2(100, 0), Size, () => above++);
                    break;
                case Cover.HigherSortOrderCanvas:
                    UiHarness.AddButton(top.SceneObject, "Upper", UiAnchor.Center, new Vector2(100, 0), Size, () => above++);
                    break;
                case Cover.PanelBackground:
                    // The background is half transparent and still has to stop the pointer.
                    var modal = UiBuilder.AddPanel(main.SceneObject, "Modal", new Color(0, 0, 0, 0.5f));
                    // Placed in the corner, away from the click point, so the click meets the bare
                    // background and neither button fires; hence the expected 0 for above.
                    UiHarness.AddButton(modal, "Upper", UiAnchor.TopLeft, new Vector2(0, 0), Size, () => above++);
                    break;
            }
        });

        ui.Input.ClickWidget(lower);
        ui.RunInput();

        Assert.Equal(0, below);
        Assert.Equal(cover == Cover.PanelBackground ? 0 : 1, above);
    }

    [Fact]
    public void AnInactivePanelOverAButtonLetsTheClickThrough()
    {
        var ui = new UiHarness();
        var below = 0;
        var onPanel = 0;
        Button lower = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene);
            lower = UiHarness.AddButton(canvas.SceneObject, "Lower", UiAnchor.Center, Vector2.Zero, Size, () => below++);
            var panel = UiBuilder.AddPanel(canvas.SceneObject, "Panel", Color.Black);
            UiHarness.AddButton(panel, "OnPanel", UiAnchor.Center, Vector2.Zero, Size, () => onPanel++);
            // Both the panel's background and its button lie over Lower's centre, so one switch
            // has to take both out of the pointer's way.
            panel.SetActive(false);
        });

        ui.Input.ClickWidget(lower);
        ui.RunInput();

        Assert.Equal((1, 0), (below, onPanel));
    }

    [Fact]
    public void TwoFingersPressTwoButtonsIndependently()
    {
        var ui = new UiHarness();
        var (left, right) = (0, 0);
        Button a = null!, b = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            a = UiHarness.AddButton(canvas, "A", UiAnchor.BottomLeft, new Vector2(50, -50), Size, () => left++);
            b = UiHarness.AddButton(canvas, "B", UiAnchor.BottomRight, new Vector2(-50, -50), Size, () => right++);
        });
        var pa = a.ScreenRect.Center;
        var pb = b.ScreenRect.Center;

        // Finger 1 goes down, then finger 2, then finger 1 lifts, which is expressed by removing
        // its touch from the list. The check has a step of its own, so it sees B while finger 2 is
        // still down: lifting one finger must not release the other's button. Clear then lifts
        // finger 2.
        ui.Input.Then(s => s.Touches.Add(new DriveDash.Engine.Input.Touch(1, pa, DriveDash.Engine.Input.TouchPhase.Began)))
            .Then(s => s.Touches.Add(new DriveDash.Engine.Input.Touch(2, pb, DriveDash.Engine.Input.TouchPhase.Began)))
            .Then(s => s.Touches.RemoveAll(t => t.Id == 1))
            .Then(s => Assert.Equal(ButtonState.Pressed, b.State))
            .Then(s => s.Touches.Clear());
        ui.RunInput();

        Assert.Equal((1, 1), (left, right));
    }

    [Fact]
    public void LooksFollowThePointerAndTheButtonState()
    {
        var ui = new UiHarness();
        Button button = null!;
        ui.Load(scene =>
        {
            button = UiHarness.AddButton(UiBuilder.AddCanvas(scene).SceneObject, "Go", UiAnchor.Center, Vector2.Zero, Size, () => { });
            button.NormalColor = Color.White;
            button.HoverColor = Color.Yellow;
            button.PressedColor = Color.Red;
            button.DisabledColor = Color.Gray;
        });
        var centre = button.ScreenRect.Center;
        var looks = new List<Color>();
        // Single requires exactly one filled rectangle in the frame, so this works only while the
        // button is the only thing in the scene that draws one.
        void Record() => looks.Add(ui.Drawn<FillRectCommand>().Single().Color);

        // Held input stays as set from frame to frame, so each block changes just what differs.
        // One frame has to run between a change and Record, because the colour is read from the
        // drawn commands.
        ui.Input.Held.Pointer = new Vector2(1, 1);
        ui.Host.RunFrame();
        Record();
        ui.Input.Held.Pointer = centre;
        ui.Host.RunFrame();
        Record();
        ui.Input.Held.PrimaryHeld = true;
        ui.Host.RunFrame();
        Record();
        ui.Input.Held.PrimaryHeld = false;
        // The pointer is still over the button here, so grey also shows that the disabled look
        // wins over the hover look.
        button.Interactable = false;
        ui.Host.RunFrame();
        Record();

        Assert.Equal([Color.White, Color.Yellow, Color.Red, Color.Gray], looks);
    }
}

public class ButtonClickSideEffectTests
{
    // The first animator and audio source of a run are woken by the click itself, so their
    // runtime modules are created while the interface module is routing the pointer.
    [Fact]
    public void AClickMayShowAPanelWithAnAnimatorAndPlayASound()
    {
        var ui = new UiHarness();
        Button open = null!;
        SceneObject dialog = null!;
        ui.Load(scene =>
        {
            var canvas = UiBuilder.AddCanvas(scene).SceneObject;
            dialog = UiBuilder.AddPanel(canvas, "Dialog", Color.White);
            dialog.AddComponent<Animator>().AddBool("complete").ScaleTo(dialog.Transform, Vector3.Zero);
            // Switched off while the scene is still being built; left on, the animator would start
            // with the scene instead of inside the click.
            dialog.SetActive(false);
            var speaker = scene.Create("Speaker").AddComponent(new AudioSource { Clip = ClipGenerator.Click() });
            open = UiHarness.AddButton(canvas, "Open", UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 100), () =>
            {
                dialog.SetActive(true);
                speaker.Play();
            });
        });

        ui.Input.ClickWidget(open);
        ui.RunInput();

        Assert.True(dialog.ActiveSelf);
        // The cast relies on the harness running with the silent backend, which lists the sounds
        // played; exactly one must have come from the click.
        Assert.Single(((SilentAudioBackend)AudioSystem.Of(ui.Runtime).Backend).Played);
    }
}

/*
 * Checks how keyboard and gamepad move the focus between buttons, press them and go back, and when
 * the focus ring is drawn. Load builds one menu with a dialog over it and fills the fields; the
 * Tap helpers then play one key or button press to its end, so the focus and the list of clicks
 * can be checked right after each call. Load must therefore come first in each test.
 */
using System.Numerics;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Tests.UI;

public sealed class FocusNavigationTests
{
    private readonly UiHarness _ui = new();
    private readonly List<string> _clicks = [];
    private Button _play = null!, _costumes = null!, _settings = null!, _quit = null!, _ok = null!;
    private DriveDash.Engine.Core.SceneObject _dialog = null!;
    private FocusScope _menu = null!;

    /// <summary>
    /// Inside this class the name hides the System namespace, so a type from there needs a using or
    /// the global:: prefix.
    /// </summary>
    private InterfaceSystem System => InterfaceSystem.Of(_ui.Runtime);

    // A column of three buttons with a fourth to the right of the middle one, and a dialog over them.
    private void Load(bool dialogOpen = false) => _ui.Load(scene =>
    {
        var root = UiBuilder.AddCanvas(scene).SceneObject;
        var menu = UiBuilder.AddPanel(root, "Menu");
        _menu = menu.AddComponent<FocusScope>();
        _play = UiHarness.AddButton(menu, "Play", UiAnchor.Center, new Vector2(0, -200), new Vector2(300, 100), () => _clicks.Add("Play"));
        _costumes = UiHarness.AddButton(menu, "Costumes", UiAnchor.Center, Vector2.Zero, new Vector2(300, 100), () => _clicks.Add("Costumes"));
        // Settings sits 20 units lower than Costumes, so a move to the right has to accept a
        // target that is not exactly level.
        _settings = UiHarness.AddButton(menu, "Settings", UiAnchor.Center, new Vector2(500, 20), new Vector2(300, 100), () => _clicks.Add("Settings"));
        _quit = UiHarness.AddButton(menu, "Quit", UiAnchor.Center, new Vector2(0, 200), new Vector2(300, 100), () => _clicks.Add("Quit"));
        // Escape and the gamepad's East button press this button, so going back shows up as a
        // click on Quit.
        _menu.Back = _quit;
        // Added after the menu, so it lies on top of it.
        _dialog = UiBuilder.AddPanel(root, "Dialog", new Color(0, 0, 0, 0.5f));
        var dialogScope = _dialog.AddComponent<FocusScope>();
        _ok = UiHarness.AddButton(_dialog, "OK", UiAnchor.Center, new Vector2(0, 300), new Vector2(200, 80), () =>
        {
            _clicks.Add("OK");
            // Closing the dialog from its own button is what lets the focus return to the menu.
            _dialog.SetActive(false);
        });
        dialogScope.Back = _ok;
        _dialog.SetActive(dialogOpen);
    });

    private void Tap(Key key)
    {
        _ui.Input.Tap(key);
        _ui.RunInput();
    }

    private void Tap(GamepadButton button)
    {
        // Held in one step and let go in the next, so a following Tap counts as a new press.
        _ui.Input.Then(s => s.GamepadHeld.Add(button)).Then(s => s.GamepadHeld.Remove(button));
        _ui.RunInput();
    }

    [Fact]
    public void ArrowsMoveToTheNearestButtonInTheirDirectionAndEnterPressesIt()
    {
        Load();
        // Play has the focus from the start without a visible ring, and the first arrow key
        // already moves on instead of only showing it.
        Assert.Same(_play, System.Focused);
        Assert.False(System.FocusVisible);

        Tap(Key.Down);
        Assert.Same(_costumes, System.Focused);
        Assert.True(System.FocusVisible);
        Tap(Key.Right);
        Assert.Same(_settings, System.Focused);
        Tap(Key.Right); // nothing further right: stays
        Assert.Same(_settings, System.Focused);
        Tap(Key.Left);
        Tap(Key.Down);
        Assert.Same(_quit, System.Focused);

        Tap(Key.Enter);
        Assert.Equal(["Quit"], _clicks);
    }

    [Fact]
    public void TabCyclesInTreeOrderAndShiftTabGoesBack()
    {
        Load();
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Same(_settings, System.Focused);
        // The order is Play, Costumes, Settings, Quit. Two tabs from Play reach Settings, Shift
        // steps back to Costumes, and three more tabs pass Settings and Quit and wrap round to
        // Play.
        _ui.Input.Hold(Key.LeftShift);
        Tap(Key.Tab);
        _ui.Input.Release(Key.LeftShift);
        Assert.Same(_costumes, System.Focused);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Tap(Key.Tab);
        Assert.Same(_play, System.Focused);
    }

    [Fact]
    public void TheGamepadMovesWithTheDPadAndStickOncePerPushAndPressesWithA()
    {
        Load();
        Tap(GamepadButton.DPadDown);
        Assert.Same(_costumes, System.Focused);

        // Down is negative on the stick, while in the layout a larger y lies lower on the screen.
        _ui.Input.Then(s => s.LeftStick = new Vector2(0, -0.9f)).Then(s => s.LeftStick = new Vector2(0, -1f)).Then(s => s.LeftStick = Vector2.Zero);
        _ui.RunInput();
        Assert.Same(_quit, System.Focused); // one step down for one push, held over two frames

        Tap(GamepadButton.South);
        // South presses the focused button and East the scope's back button; both are Quit here,
        // hence two entries.
        Tap(GamepadButton.East);
        Assert.Equal(["Quit", "Quit"], _clicks);
    }

    [Fact]
    public void AnOpenDialogTakesTheFocusAndEscapeClosesItWithoutReachingTheScreenBehind()
    {
        Load(dialogOpen: true);
        Assert.Same(_ok, System.Focused);
        // The menu's scope is still active, yet its buttons drop out of the list while the dialog
        // is open.
        Assert.Equal([_ok], System.FocusableButtons);

        Tap(Key.Escape);
        // One Escape gives a single click: Quit, the menu's back button, must not fire from the
        // same key press.
        Assert.Equal(["OK"], _clicks);
        Assert.Same(_play, System.Focused);
    }

    [Fact]
    public void AButtonUnderSomethingThatStopsThePointerIsNotReachable()
    {
        Load();
        var cover = UiBuilder.AddImage(_ui.Scene.Roots[0], "Cover", Color.Black);
        // Centred on Quit and larger than it, 400 by 140 against 300 by 100, so no part of the
        // button stays uncovered.
        cover.Rect.Place(UiAnchor.Center, new Vector2(0, 200), new Vector2(400, 140));
        _ui.Host.RunFrame();

        Assert.DoesNotContain(_quit, System.FocusableButtons);
        Tap(Key.Escape); // the back button is covered: Escape is left for others
        Assert.Empty(_clicks);
        Assert.False(System.BackTakenThisFrame);
    }

    [Fact]
    public void TheRingShowsAfterKeyboardUseAndHidesWhenThePointerPresses()
    {
        Load();
        Tap(Key.Down);
        var ring = Assert.Single(_ui.Drawn<OutlineRectCommand>());
        // The ring is drawn around the button and not on its edge, so it must be wider.
        Assert.True(ring.Rect.Width > _costumes.ScreenRect.Width);

        // The press hits no button, so the pointer press alone has to hide the ring.
        _ui.Input.Click(new Vector2(5, 5));
        _ui.RunInput();
        Assert.Empty(_ui.Drawn<OutlineRectCommand>());
        Assert.False(System.FocusVisible);
    }

    [Fact]
    public void WithoutAnActiveScopeKeysAreLeftAlone()
    {
        Load();
        // The dialog is closed as well, so no scope is left to take the keys.
        _menu.SceneObject.SetActive(false);
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Null(System.Focused);
        Assert.Empty(_clicks);
    }
}

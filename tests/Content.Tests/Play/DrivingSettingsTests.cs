/*
 * Runs the first level with scripted keys and pointer clicks to check that the player settings
 * reach the running controls. The constructor puts the scripted source in place and loads the
 * scene; each test then changes settings or input and steps a few frames before reading the panel
 * or the keyboard component. Settings are changed while the level runs, so they must take effect
 * without a reload.
 */
using System.Numerics;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Game.Play.Interface;
using DriveDash.Game.Services;
using DriveDash.Game.Settings;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Tests.Play;

/// <summary>The driving settings on a real level: when the on-screen controls show, their steering mode, inverted steering.</summary>
[Collection(GameStateCollection.Name)]
public sealed class DrivingSettingsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-driving-");

    public DrivingSettingsTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        // The screen size is given before the scene loads, and the later click at (640, 500) lies
        // within it.
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _host.Runtime.Input.Source = _input;
        PlatformServices.Install(_host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(_host.Runtime);
        _host.Runtime.LoadSceneNow(GamePlay.Name);
        // A second of play lets the scene settle before the first assertion on the panel.
        _host.RunSeconds(1);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    private PlayerSettings Settings => PlayerSettings.Of(_host.Runtime);

    private VehicleControlPanel Panel => _host.Runtime.FindObjectOfType<VehicleControlPanel>()!;

    [Fact]
    public void AutomaticControlsHideAfterKeyboardDrivingAndComeBackWithThePointer()
    {
        Assert.False(Panel.Hidden);
        _input.Hold(Key.Up);
        _host.RunFrames(3);
        Assert.True(Panel.Hidden);
        // The key is released before the click so that the pointer is the latest device in use.
        _input.Release(Key.Up);
        _input.Click(new Vector2(640, 500));
        _host.RunFrames(3);
        Assert.False(Panel.Hidden);

        Settings.OnScreenControls = OnScreenControls.Never;
        _host.RunFrames(2);
        Assert.True(Panel.Hidden);
        Settings.OnScreenControls = OnScreenControls.Always;
        // The same key that hid the panel in automatic mode is held again, to show that Always
        // overrides it.
        _input.Hold(Key.Up);
        _host.RunFrames(2);
        Assert.False(Panel.Hidden);
    }

    [Fact]
    public void TheSteeringModeAndInvertedSteeringReachThePanelAndTheKeyboard()
    {
        Settings.SteeringMode = SteeringMode.Joystick;
        Settings.InvertSteering = true;
        _input.Hold(Key.Right);
        _host.RunFrames(2);

        Assert.Equal(ControlMode.Joystick, Panel.Mode);
        // Only an enabled component on an active object is taken, since an inactive one would not
        // have read the key.
        var keyboard = _host.Runtime.FindObjectsOfType<KeyboardCarInput>().First(k => k.IsActiveAndEnabled);
        // The right key alone would steer to +1; inverted, it arrives as -1.
        Assert.Equal(-1f, keyboard.Last.Steer);
    }
}

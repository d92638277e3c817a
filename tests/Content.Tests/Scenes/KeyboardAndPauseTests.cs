/*
 * Plays the game through scripted key presses and gamepad buttons on a headless host, and checks
 * the interface's focus, the active scene and the game clock. Both classes prepare in the same
 * order: clear the static state, plug in the scripted input, install the platform services,
 * register the scenes; each test then loads the scene it needs. Input is queued on ScriptedInput
 * and used up as the host runs frames, so a tap has no effect until frames follow it. The first
 * class keeps the ad network offline, while the second needs it online to get a video.
 */
using System.Numerics;
using DriveDash.Content.Menus;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.UI;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Tests.Scenes;

/// <summary>
/// The game without the pointer: scripted keyboard-only and gamepad-only runs from the first start
/// through the menus, a level (driven by the autopilot) and its completion, and back to the main
/// menu through the pause panel; and the pause itself.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class KeyboardAndPauseTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-keys-");

    public KeyboardAndPauseTests()
    {
        // GameConstants and GameServices are static, so what an earlier test left in them is
        // cleared before this test's services go in.
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        _input.Held.ScreenSize = new Vector2(1280, 720);
        Runtime.Input.Source = _input;
        PlatformServices.Install(Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(Runtime);
    }

    public void Dispose()
    {
        // Autoplay is static too; left on, it would have the autopilot driving in later tests.
        ContentOptions.Autoplay = false;
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    private EngineRuntime Runtime => _host.Runtime;

    private InterfaceSystem Interface => InterfaceSystem.Of(Runtime);

    private string Scene => Runtime.Scenes.Active!.Name;

    /// <summary>
    /// Sends one press and returns once the game has had time to answer it. On the gamepad, holding
    /// and releasing are queued as two steps, so the button is seen down before it goes up again.
    /// </summary>
    private void Press(bool gamepad, Key key, GamepadButton button)
    {
        if (gamepad)
            _input.Then(s => s.GamepadHeld.Add(button)).Then(s => s.GamepadHeld.Remove(button));
        else
            _input.Tap(key);
        // The frames use up the queued steps; the two frames after the loop run with the key
        // already released.
        while (_input.PendingSteps > 0)
            _host.RunFrame();
        _host.RunFrames(2);
    }

    private void Confirm(bool gamepad) => Press(gamepad, Key.Enter, GamepadButton.South);

    /// <summary>Steps the focus forward (Tab, or the right shoulder) until it is on <paramref name="button"/>, then presses it.</summary>
    private void Choose(bool gamepad, string button)
    {
        // Takes no step if the focus is already on the button. The limit of 30 ends the search
        // when the button cannot be reached, and the assertion below then reports where the focus
        // stopped.
        for (var i = 0; i < 30 && Interface.Focused?.Name != button; i++)
            Press(gamepad, Key.Tab, GamepadButton.RightShoulder);
        Assert.Equal(button, Interface.Focused?.Name);
        Confirm(gamepad);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AKeyboardOrGamepadAloneGoesFromTheFirstStartThroughALevelAndBackToTheMenu(bool gamepad)
    {
        Runtime.LoadSceneNow(MainMenuScene.Name);
        _host.RunFrames(3);

        Assert.Equal("Accept button", Interface.Focused?.Name); // the privacy panel is on top
        Confirm(gamepad);
        Assert.Equal(1, Runtime.Store.GetInt(GameConstants.privacy));
        Assert.Equal("Claim button", Interface.Focused?.Name); // then the first day's reward
        Confirm(gamepad);
        Assert.Equal(100, Runtime.Store.GetInt(GameConstants.currency));

        Choose(gamepad, "Costumes button");
        Assert.Equal("Ride button", Interface.Focused?.Name);
        // Escape, or East on the gamepad, goes back to the main panel without choosing a costume.
        Press(gamepad, Key.Escape, GamepadButton.East);
        Assert.True(Runtime.Find("Main panel")!.ActiveSelf);

        // Switched on before the level is loaded, since no driving input is scripted in this test.
        ContentOptions.Autoplay = true;
        Choose(gamepad, "Play button");
        Assert.Equal(LevelSelectionScene.Name, Scene);
        // The main menu and the selection each have a button of this name, so the scene is checked
        // first to know which one holds the focus.
        Assert.Equal("Play button", Interface.Focused?.Name);
        Confirm(gamepad);
        Assert.Equal(GamePlay.Name, Scene);

        _host.RunUntil(() => GameConstants.isLevelComplete, 150, "the level's completion");
        _host.RunSeconds(3);
        Choose(gamepad, "Next level button");
        Assert.Equal(GamePlay.Name, Scene);
        Assert.Equal(2, GameConstants.activeLevel);

        // The keyboard uses Escape both to go back in a menu and to pause a level; on the gamepad
        // these are two buttons, East and Start.
        Press(gamepad, Key.Escape, GamepadButton.Start);
        Assert.True(Runtime.Find("Pause panel")!.ActiveSelf);
        Choose(gamepad, "Pause main menu button");
        Assert.Equal(MainMenuScene.Name, Scene);
        // The pause had set the time scale to 0; leaving through its panel has to put it back, or
        // the menu would run with its clock stopped.
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.Null(Runtime.Find("Privacy panel")); // accepted: straight to the main panel
    }

    [Fact]
    public void APauseStopsGameTimeAndPhysicsAndResumesWhereItWas()
    {
        ContentOptions.Autoplay = true;
        Runtime.LoadSceneNow(GamePlay.Name);
        // Gives the car time to get moving, so that its standing still later can be put down to
        // the pause.
        _host.RunSeconds(4);
        var car = Runtime.FindObjectOfType<CarController>()!;
        var pause = Runtime.FindObjectOfType<PauseMenu>()!;

        _input.Tap(Key.Escape);
        _host.RunFrames(3);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Runtime.Time.TimeScale);
        // Read once the pause has taken hold. The comparisons below allow no tolerance, so a
        // single physics step or clock tick during the pause would fail them.
        var position = car.Transform.Position;
        var gameTime = Runtime.Time.Time;
        // RunSeconds goes on running frames although the game clock stands at 0 speed.
        _host.RunSeconds(5);
        Assert.Equal(position, car.Transform.Position);
        Assert.Equal(gameTime, Runtime.Time.Time);
        Assert.True(Runtime.Find("Pause panel")!.ActiveSelf);
        Assert.Equal(0f, AudioSystem.Of(Runtime).VolumeOf(AudioGroup.Engine)); // the engine falls silent
        // Ties the silence to the car: its own source plays in the group whose volume was just
        // found to be 0.
        Assert.True(car.GetComponentInChildren<AudioSource>() is { Group: AudioGroup.Engine });

        _input.Tap(Key.Escape);
        _host.RunFrames(3);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Runtime.Time.TimeScale);
        Assert.True(AudioSystem.Of(Runtime).VolumeOf(AudioGroup.Engine) > 0);
        _host.RunSeconds(1);
        Assert.NotEqual(position, car.Transform.Position);
    }

    [Fact]
    public void LosingTheWindowsFocusPausesAndTheLevelsEndDoesNot()
    {
        Runtime.LoadSceneNow(GamePlay.Name);
        _host.RunSeconds(1);
        var pause = Runtime.FindObjectOfType<PauseMenu>()!;

        Runtime.SendPause(true);
        Assert.True(pause.IsPaused);
        Runtime.SendPause(false);
        // Resumed explicitly, so the second half starts unpaused whatever SendPause(false) does by
        // itself.
        pause.resume();

        // Set by hand in place of driving to the end. With the level complete, Escape must leave
        // the game unpaused.
        GameConstants.isLevelComplete = true;
        _input.Tap(Key.Escape);
        _host.RunFrames(3);
        Assert.False(pause.IsPaused);
    }
}

/// <summary>Escape while a rewarded video plays closes the video, and only that.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PauseAndVideoTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedInput _input = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-video-");

    public PauseAndVideoTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        _input.Held.ScreenSize = new Vector2(1280, 720);
        _host.Runtime.Input.Source = _input;
        // The short times bring a video quickly: 0.1 s to initialise and 0.2 s to load, well
        // inside the limit of 10 given to the wait in the test.
        PlatformServices.Install(_host.Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Online, InitializeSeconds = 0.1f, LoadSeconds = 0.2f });
        GameContent.RegisterScenes(_host.Runtime);
    }

    public void Dispose()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void EscapeClosesAShownVideoFirstAndDoesNotPause()
    {
        _host.Runtime.LoadSceneNow(GamePlay.Name);
        var ads = _host.Runtime.FindObjectOfType<SimulatedAdNetwork>(includeInactive: true)!;
        _host.RunUntil(() => ads.VideoState == RewardedVideoState.Loaded, 10, "a loaded video");
        _host.Runtime.FindObjectOfType<GamePlayManager>()!.ShowRewardedAd(GamePlayManager.SkipLevelReward);
        _host.RunFrames(2);
        // Checked before the key is tapped; otherwise the later check that no video is showing
        // would pass even if none had ever started.
        Assert.True(ads.IsShowingVideo);

        _input.Tap(Key.Escape);
        _host.RunFrames(4);

        Assert.False(ads.IsShowingVideo);
        // The video has to use up the key press. Had the same press also reached the pause menu,
        // IsPaused would be true and the time scale 0.
        Assert.False(_host.Runtime.FindObjectOfType<PauseMenu>()!.IsPaused);
        Assert.Equal(1f, _host.Runtime.Time.TimeScale);
    }
}

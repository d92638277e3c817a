/*
 * Checks that player settings persist in their own file, repair odd values, act at once on sound,
 * frame pacing and window, and remember the window's placement. Start builds a headless host on a
 * store in a temporary folder and adds the SettingsKeeper; calling it again in the same test plays
 * the part of a restart, because both hosts share the folder. Tests that need a window pass in a
 * FakeWindow and read the outcome from it.
 */
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Storage;
using DriveDash.Game.Settings;

namespace DriveDash.Game.Tests.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-settings-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string StorePath => Path.Combine(_folder.FullName, "store.json");

    private string SettingsPath => Path.Combine(_folder.FullName, PlayerSettings.FileName);

    /// <summary>
    /// The order matters: the window is registered and a scene loaded before the keeper is added,
    /// and one frame then runs so the keeper has had its first turn. With no window given, none is
    /// registered here.
    /// </summary>
    private HeadlessHost Start(FakeWindow? window = null)
    {
        var log = new Log();
        var host = new HeadlessHost(1f / 60f, new RuntimeOptions { Store = KeyValueStore.Open(StorePath, log), Log = log });
        if (window is not null)
            host.Runtime.SetService<IWindowControl>(window);
        host.Runtime.Scenes.Register("Menu", _ => { });
        host.Runtime.LoadSceneNow("Menu");
        SettingsKeeper.EnsureIn(host.Runtime);
        host.RunFrame();
        return host;
    }

    [Fact]
    public void EveryChangeIsWrittenToItsOwnFileAndReadBackAfterARestart()
    {
        var host = Start();
        var settings = PlayerSettings.Of(host.Runtime);
        settings.MasterVolume = 35;
        settings.FullScreen = true;
        settings.FrameRateCap = 60;
        settings.OnScreenControls = OnScreenControls.Never;
        settings.SteeringMode = SteeringMode.Joystick;
        settings.InvertSteering = true;
        settings.ShowFrameRate = true;
        settings.VSync = false;
        host.Runtime.Quit();

        Assert.True(File.Exists(SettingsPath));
        Assert.False(host.Runtime.Store.HasKey("masterVolume")); // not in the progress store
        var again = PlayerSettings.Of(Start().Runtime);
        // Both tuples list the settings in the same order. 35 differs from the default volume of
        // 80, so a lost file could not pass.
        Assert.Equal(
            (35, true, 60, OnScreenControls.Never, SteeringMode.Joystick, true, true, false),
            (again.MasterVolume, again.FullScreen, again.FrameRateCap, again.OnScreenControls, again.SteeringMode, again.InvertSteering, again.ShowFrameRate, again.VSync));
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndTheDefaultsApply()
    {
        // The JSON breaks off before its closing brace. The volume must then read 80, not the 3
        // that could be picked out of the fragment.
        File.WriteAllText(SettingsPath, "{ \"masterVolume\": 3");
        var settings = PlayerSettings.Of(Start().Runtime);

        Assert.Equal(80, settings.MasterVolume);
        Assert.NotNull(settings.File.SetAsidePath);
        Assert.True(File.Exists(settings.File.SetAsidePath));
        settings.EngineVolume = 10; // and the game goes on saving
        // Opening the file afresh reads what is on disk, so the setter has saved without a quit,
        // and to the usual path rather than the one set aside.
        Assert.Equal(10, new PlayerSettings(KeyValueStore.Open(SettingsPath, new Log())).EngineVolume);
    }

    [Fact]
    public void OddStoredValuesReadAsTheNearestValidOnes()
    {
        // Writing through the raw store gets around the property setters, so the correction has to
        // happen on reading.
        var file = KeyValueStore.Open(SettingsPath, new Log());
        file.SetInt("masterVolume", 250);
        file.SetInt("frameRateCap", 59);
        file.SetInt("onScreenControls", 9);
        file.SetInt("windowWidth", 20);
        file.SetInt("windowHeight", 20);
        file.Save();

        var settings = new PlayerSettings(KeyValueStore.Open(SettingsPath, new Log()));

        // Only the volume is clamped, from 250 to 100. A cap of 59 reads as 0 and not as the
        // nearby 60, an unknown enum number becomes Automatic, and a 20 by 20 window counts as no
        // stored size.
        Assert.Equal((100, 0, OnScreenControls.Automatic), (settings.MasterVolume, settings.FrameRateCap, settings.OnScreenControls));
        Assert.Null(settings.WindowSize);
    }

    [Fact]
    public void ChangesTakeEffectAtOnceAndF11TogglesFullScreen()
    {
        var window = new FakeWindow();
        var input = new ScriptedInput();
        var host = Start(window);
        host.Runtime.Input.Source = input;
        var settings = PlayerSettings.Of(host.Runtime);
        var audio = AudioSystem.Of(host.Runtime);

        settings.MasterVolume = 50;
        settings.EngineVolume = 40;
        settings.FrameRateCap = 30;
        settings.VSync = false;
        // A group's volume is the master times its own: 0.5 * 0.4 = 0.2 for the engine, and 0.5
        // for effects, whose own volume is untouched. No frame runs between the changes and these
        // checks.
        Assert.Equal(0.2f, audio.VolumeOf(AudioGroup.Engine), 3);
        Assert.Equal(0.5f, audio.VolumeOf(AudioGroup.Effects), 3);
        Assert.Equal(30, host.Runtime.Time.PacedFrameRate);
        Assert.False(window.VSync);

        input.Tap(Key.F11);
        host.RunFrames(3);
        Assert.True(window.FullScreen);
        // The key must change the stored setting as well as the window, or the two would disagree.
        Assert.True(settings.FullScreen);
        // Alt+Enter is a second shortcut for the same toggle, here switching back to a window.
        input.Hold(Key.LeftAlt).Tap(Key.Enter);
        host.RunFrames(3);
        Assert.False(window.FullScreen);
    }

    [Fact]
    public void TheWindowsSizeAndPlaceAreRememberedAndRestored()
    {
        var window = new FakeWindow();
        var host = Start(window);
        window.PlaceWindow(1600, 900, 40, 50);
        host.Runtime.Quit();

        // A new window starts at 1280 by 720 and (10, 10), so the expected numbers can only come
        // from the remembered placement.
        var restored = new FakeWindow();
        Start(restored);
        Assert.Equal(((1600, 900), (40, 50)), (restored.WindowSize, restored.WindowPosition));
    }

    [Fact]
    public void ASizeChosenForTheRunIsNeitherReplacedByTheRememberedOneNorRemembered()
    {
        // The first run stores 1600 by 900, so there is a remembered size that could wrongly
        // replace the chosen one.
        var window = new FakeWindow();
        var host = Start(window);
        window.PlaceWindow(1600, 900, 40, 50);
        host.Runtime.Quit();

        var chosen = new FakeWindow { SizeChosenForRun = true };
        chosen.PlaceWindow(800, 600);
        host = Start(chosen);
        Assert.Equal((800, 600), chosen.WindowSize);
        host.Runtime.Quit();

        // A third run shows what the second left behind: still 1600 by 900, so quitting with a
        // chosen size did not overwrite it.
        var next = new FakeWindow();
        Start(next);
        Assert.Equal((1600, 900), next.WindowSize);
    }

    private sealed class FakeWindow : IWindowControl
    {
        public bool FullScreen { get; set; }

        public bool SizeChosenForRun { get; init; }

        public bool VSync { get; set; } = true;

        public (int Width, int Height) WindowSize { get; private set; } = (1280, 720);

        public (int X, int Y) WindowPosition { get; private set; } = (10, 10);

        /// <summary>
        /// The position changes only when both coordinates are given; a size alone leaves the
        /// window where it was.
        /// </summary>
        public void PlaceWindow(int width, int height, int? x = null, int? y = null)
        {
            WindowSize = (width, height);
            if (x is { } px && y is { } py)
                WindowPosition = (px, py);
        }
    }
}

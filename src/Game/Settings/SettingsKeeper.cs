using System.Globalization;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Settings;

/// <summary>
/// Puts the player's settings into effect and keeps them: at its start and after every change it
/// sets the mixer's volumes, full screen, vertical sync and the frame-rate cap; F11 and Alt+Enter
/// toggle full screen; it remembers the window's size and position (checked every second and at
/// quit) and draws the frames-per-second counter when asked. One lives for the whole run, on an
/// object kept through scene loads.
/// </summary>
public sealed class SettingsKeeper : Component
{
    private PlayerSettings? _settings;
    private double _nextWindowCheck;
    private float _smoothedFrame = 1f / 60f;

    public PlayerSettings Settings => _settings ??= PlayerSettings.Of(Runtime);

    /// <summary>The anti-aliasing the window opened with (a change takes effect at the next start).</summary>
    public AntiAliasing AntiAliasingAtStart { get; private set; }

    /// <summary>The run's keeper, created (and kept through scene loads) if there is none yet.</summary>
    public static SettingsKeeper EnsureIn(EngineRuntime runtime)
    {
        if (runtime.FindObjectOfType<SettingsKeeper>(includeInactive: true) is { } existing)
            return existing;
        var obj = new SceneObject("Settings");
        var keeper = obj.AddComponent<SettingsKeeper>();
        var scene = runtime.Scenes.Active ?? runtime.Scenes.Persistent;
        scene.Add(obj);
        obj.KeepThroughSceneLoads();
        return keeper;
    }

    protected override void OnSceneLoad()
    {
        AntiAliasingAtStart = AntiAliasingSetting.Read(Store);
        Settings.Changed += OnChanged;
        var window = Runtime.GetService<IWindowControl>();
        if (window is not null && !window.SizeChosenForRun && Settings.WindowSize is { } size && !Settings.FullScreen)
        {
            var position = Settings.WindowPosition;
            window.PlaceWindow(size.Width, size.Height, position?.X, position?.Y);
        }
        ApplyAll();
    }

    protected override void OnEnd() => Settings.Changed -= OnChanged;

    protected override void OnFrame()
    {
        var alt = Input.IsHeld(Key.LeftAlt) || Input.IsHeld(Key.RightAlt);
        if (Input.WentDown(Key.F11) || (alt && Input.WentDown(Key.Enter)))
            Settings.FullScreen = !Settings.FullScreen;

        _smoothedFrame = float.Lerp(_smoothedFrame, Math.Max(Time.UnscaledDeltaTime, 1e-4f), 0.1f);
        if (Time.RealtimeSinceStartup >= _nextWindowCheck)
        {
            _nextWindowCheck = Time.RealtimeSinceStartup + 1;
            RememberWindow();
        }
    }

    protected override void OnQuit() => RememberWindow();

    // Above the game's panels, below the ads.
    protected override int InterfaceOrder => 900;

    protected override void OnInterface()
    {
        if (!Settings.ShowFrameRate)
            return;
        var fps = (1f / _smoothedFrame).ToString("0", CultureInfo.InvariantCulture);
        // A thin tab at the top edge, in the middle: the scenes keep their buttons off that strip.
        var scale = Math.Clamp(Input.ScreenSize.Y / 720f, 0.8f, 3f);
        var tab = new PixelRect((Input.ScreenSize.X / 2) - (40 * scale), 0, 80 * scale, 18 * scale);
        Runtime.Interface.FillRect(tab, new Color(0, 0, 0, 0.55f), 4 * scale);
        Runtime.Interface.Text($"{fps} fps", tab, 14 * scale, Color.White, TextAlign.Center);
    }

    private void OnChanged(string key) => ApplyAll();

    /// <summary>Sets everything the settings govern, as they stand.</summary>
    public void ApplyAll()
    {
        var audio = AudioSystem.Of(Runtime);
        audio.MasterVolume = Settings.MasterVolume / 100f;
        audio.SetGroupVolume(AudioGroup.Effects, Settings.EffectsVolume / 100f);
        audio.SetGroupVolume(AudioGroup.Engine, Settings.EngineVolume / 100f);
        Time.FrameRateCap = Settings.FrameRateCap;
        if (Runtime.GetService<IWindowControl>() is { } window)
        {
            if (window.FullScreen != Settings.FullScreen)
                window.FullScreen = Settings.FullScreen;
            if (window.VSync != Settings.VSync)
                window.VSync = Settings.VSync;
        }
    }

    // A size chosen for one run on the command line is that run's, not the player's setting.
    private void RememberWindow()
    {
        if (Runtime.GetService<IWindowControl>() is { FullScreen: false, SizeChosenForRun: false } window)
            Settings.RememberWindow(window.WindowSize, window.WindowPosition);
    }
}

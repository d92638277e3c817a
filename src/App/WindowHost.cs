using DriveDash.Content.Branding;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Desktop.Audio;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.Storage;

namespace DriveDash.App;

/// <summary>Runs the game in a desktop window on the real clock; a repeatable run (tests) on a clock stepped 1/60 s a frame, never paused by focus.</summary>
internal static class WindowHost
{
    /// <summary>The game time one frame stands for on a stepped clock, as in a headless run.</summary>
    private const double SteppedFrameSeconds = 1.0 / 60.0;

    public static bool HasDisplay() => DesktopWindow.HasDisplay();

    // Without a sound card the audio library would fill the terminal with driver errors before giving up.
    private static bool HasSoundDevice() => !OperatingSystem.IsLinux() || Directory.Exists("/dev/snd");

    /// <summary>The window's icon, drawn on another thread from the start of a window run.</summary>
    public static Task<Texture> DrawIcon() => Task.Run(() => GameIcon.Draw(64));

    public static int Run(AppOptions options, KeyValueStore store, Log log, string dataFolder, Func<EngineRuntime, bool> boot, StopSignal stop, Task<Texture>? drawnIcon)
    {
        var timeline = StartupTimeline.Current;
        var icon = drawnIcon?.GetAwaiter().GetResult() ?? GameIcon.Draw(64);
        timeline.Mark("icon");
        using var window = DesktopWindow.Open(new DesktopWindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            SizeChosenForRun = options.SizeGiven,
            Title = store.NotSavingReason is null ? "DriveDash" : "DriveDash (progress is not being saved this run)",
            Icon = icon,
            // A run with a frame limit or a repeatable one is scripted (tests, screenshots): other windows may take the focus.
            PauseOnFocusLoss = options.Frames is null && !options.Repeatable,
            MinWidth = Math.Min(800, options.Width),
            MinHeight = Math.Min(600, options.Height),
            FrameLimit = options.Frames,
            ScreenshotPath = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            AntiAliasing = options.AntiAliasing ?? AntiAliasingSetting.Read(store),
            SteppedFrameSeconds = options.Repeatable ? SteppedFrameSeconds : null,
        });
        timeline.Mark("window (opened, or the one opened ahead shown)");
        var runtime = new EngineRuntime(new RuntimeOptions
        {
            Clock = options.Repeatable ? new ManualClock(DateTime.Now) : new SystemClock(),
            Store = store,
            Log = log,
            Seed = options.Seed,
            Links = new DesktopLinkOpener(log),
            DataFolder = dataFolder,
        });
        window.Attach(runtime);
        // The font sizes the first frames asked for are kept for the next start like this one (StartupFonts).
        var fonts = StartupFonts.PathFor(options.Scene ?? DriveDash.Content.GameContent.FirstScene, options.Width, options.Height);
        var firstFrame = new FirstFrameTimer(window.Presenter, timeline, log, () => StartupFonts.Keep(fonts, window.Presenter.FontSizesMade));
        runtime.Presenter = firstFrame;
        stop.Raised += window.RequestClose;
        timeline.Mark("runtime, input and compute");
        using var audio = HasSoundDevice() ? new RaylibAudioBackend(log) : null;
        if (audio is not null)
            AudioSystem.Install(runtime, audio);
        else
            log.Info("No sound device; the game runs silent.");
        timeline.Mark("audio");
        if (!boot(runtime))
            return AppMain.BadUsage;
        try
        {
            return window.Run(runtime);
        }
        finally
        {
            firstFrame.Finish();
        }
    }
}

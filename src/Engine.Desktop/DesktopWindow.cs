using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop.Compute;
using DriveDash.Engine.Desktop.Rendering;
using DriveDash.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DriveDash.Engine.Desktop;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed class DesktopWindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The size was chosen for this run (on the command line): the game's remembered window size does not replace it.</summary>
    public bool SizeChosenForRun { get; init; }

    public string Title { get; init; } = "DriveDash";

    /// <summary>The window's icon (RGBA), shown by the desktop in the title bar and the task switcher.</summary>
    public Texture? Icon { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>The smallest size the player can drag the window to.</summary>
    public int MinWidth { get; init; } = 320;

    public int MinHeight { get; init; } = 240;

    /// <summary>
    /// Whether the window losing focus sends the pause step. Scripted runs turn it off: several
    /// windows on one bare X server take the focus from each other.
    /// </summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>A PNG of the last frame is written here (after it is shown) when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Seconds of clock time each frame stands for, on a runtime built on a <see cref="ManualClock"/>:
    /// the window advances that clock by this much before each frame, so a run of N frames ends at
    /// the same game time however long the frames take (tests, repeatable screenshots). Null lets
    /// the runtime's own clock run, as a player's game does.
    /// </summary>
    public double? SteppedFrameSeconds { get; init; }

    /// <summary>
    /// Edge smoothing (screen captures do not show it). Automatic opens the window without it, asks GL
    /// which renderer it got, and reopens it with 4× multisampling unless that is a software renderer.
    /// </summary>
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Automatic;

    /// <summary>Shorthand: true asks for 4× multisampling, false for none.</summary>
    public bool Msaa
    {
        get => AntiAliasing == AntiAliasing.Msaa4x;
        init => AntiAliasing = value ? AntiAliasing.Msaa4x : AntiAliasing.Off;
    }

    /// <summary>Wait for the display's refresh (only when the game runs uncapped).</summary>
    public bool VSync { get; init; }

    /// <summary>Open the window hidden: it still draws and can be read back (tests).</summary>
    public bool Hidden { get; init; }

    /// <summary>raylib's own log level; warnings and errors by default.</summary>
    public TraceLogLevel LogLevel { get; init; } = TraceLogLevel.Warning;
}

/// <summary>
/// The game's desktop window on raylib. Open it (after <see cref="HasDisplay"/>), attach a
/// runtime built on a <see cref="SystemClock"/> (or on a <see cref="ManualClock"/> with
/// <see cref="DesktopWindowOptions.SteppedFrameSeconds"/>), load the first scene, then <see cref="Run"/>:
/// one runtime frame per window frame at the runtime's target frame rate; focus loss or
/// minimising sends the pause step (unless <see cref="DesktopWindowOptions.PauseOnFocusLoss"/> is off), and closing the window, the game asking to quit or the
/// frame limit end the run. Escape does not close the window. One window per process.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? _open;
    private readonly DesktopWindowOptions _options;
    private bool _disposed;
    private volatile bool _closeRequested;
    private bool _reported;
    private TimeSpan? _firstFrameAfterStart;
    private long _settled;

    /// <summary>Frames left out of the frame-time report: start-up work (shaders, textures, the first layouts).</summary>
    private const int SettleFrames = 60;

    private DesktopWindow(DesktopWindowOptions options, RaylibFramePresenter presenter)
    {
        _options = options;
        Presenter = presenter;
    }

    /// <summary>True when a display is there to open a window on (on Linux: DISPLAY or WAYLAND_DISPLAY is set).</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibFramePresenter Presenter { get; }

    public EngineRuntime? Runtime { get; private set; }

    public static DesktopWindow Open(DesktopWindowOptions? options = null)
    {
        options ??= new DesktopWindowOptions();
        if (!HasDisplay())
            throw new InvalidOperationException("There is no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run, or headless.");
        if (_open is not null)
            throw new InvalidOperationException("A window is already open; raylib has one window per process.");

        bool multisample;
        string? renderer;
        var ahead = TakeAhead(options, out var hold);
        if (ahead is not null)
        {
            (multisample, renderer) = (ahead.Multisample, ahead.Renderer);
            SetWindowTitle(options.Title);
        }
        else
        {
            using (hold)
                (multisample, renderer) = InitChoosingSampling(options, options.Hidden);
        }
        SetExitKey(KeyboardKey.Null);
        if (options.Icon is { } icon)
            SetIcon(icon);
        SetWindowMinSize(options.MinWidth, options.MinHeight);
        SetTargetFPS(0);
        if (ahead is not null && !options.Hidden)
            ClearWindowState(ConfigFlags.HiddenWindow);
        // The picture is kept from frame to frame without multisampling, and with it on a software
        // renderer (Mesa's copy resolves the samples first; there every pixel shaded costs the CPU).
        var window = new DesktopWindow(options, new RaylibFramePresenter { RetainsFrame = !multisample || AntiAliasingSetting.IsSoftwareRenderer(renderer), SwapsWholeFrames = multisample })
        {
            Multisampled = multisample,
            RendererName = renderer,
        };
        _open = window;
        return window;
    }

    /// <summary>A window opened ahead of <see cref="Open"/>, hidden, and how.</summary>
    private sealed record AheadWindow(DesktopWindowOptions Options, bool Multisample, string? Renderer);

    private static AheadWindow? _ahead;

    /// <summary>
    /// Opens the window ahead of <see cref="Open"/>, hidden, so that the window system and GL start
    /// while another thread does other work (the program reading its start-up files). Call both
    /// on the same thread. <see cref="Open"/> takes this window over when it was made the same way
    /// (size, resizing, vsync, multisampling): it sets the title, icon and smallest size and shows
    /// it; otherwise it closes it and opens a new one. A run that ends before <see cref="Open"/>
    /// calls <see cref="CloseAhead"/>: nothing was ever on the screen. False when no window could
    /// be opened here (no display, or the system refused); <see cref="Open"/> then tries on its own.
    /// </summary>
    public static bool OpenAhead(DesktopWindowOptions options)
    {
        if (!HasDisplay() || _open is not null || _ahead is not null)
            return false;
        try
        {
            // Never multisampled unless the caller asked for it: raylib keeps the flags of a window
            // it closed (they are only ever added to), so a window opened again after this one
            // could not drop multisampling. Automatic on a graphics card opens again with it.
            var multisample = options.AntiAliasing == AntiAliasing.Msaa4x;
            SetTraceLogLevel(options.LogLevel);
            Init(options, multisample, hidden: true);
            _ahead = new AheadWindow(options, multisample, GlRenderer.Name());
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            // Open says what went wrong, when it meets the same.
            return false;
        }
    }

    /// <summary>Closes the window opened by <see cref="OpenAhead"/>, if there is one.</summary>
    public static void CloseAhead()
    {
        if (_ahead is null)
            return;
        _ahead = null;
        CloseWindow();
    }

    /// <summary>
    /// The window opened ahead when it fits <paramref name="options"/>; else it is closed and null
    /// is returned, with the display held for the window that replaces it.
    /// </summary>
    private static AheadWindow? TakeAhead(DesktopWindowOptions options, out DisplayHold? hold)
    {
        hold = null;
        if (_ahead is not { } ahead)
            return null;
        var wanted = options.AntiAliasing switch
        {
            AntiAliasing.Msaa4x => true,
            AntiAliasing.Off => false,
            _ => AntiAliasingSetting.Multisamples(AntiAliasing.Automatic, ahead.Renderer),
        };
        var made = ahead.Options;
        if (made.Width == options.Width && made.Height == options.Height && made.Resizable == options.Resizable
            && made.VSync == options.VSync && ahead.Multisample == wanted)
        {
            _ahead = null;
            return ahead;
        }
        hold = DisplayHold.Take();
        CloseAhead();
        return null;
    }

    /// <summary>How many times this process has asked raylib for a window (tests).</summary>
    internal static int WindowsMade { get; private set; }

    /// <summary>Opens the raylib window; automatic anti-aliasing asks GL for its renderer and reopens with multisampling on a graphics card.</summary>
    private static (bool Multisample, string? Renderer) InitChoosingSampling(DesktopWindowOptions options, bool hidden)
    {
        SetTraceLogLevel(options.LogLevel);
        var multisample = options.AntiAliasing == AntiAliasing.Msaa4x;
        Init(options, multisample, hidden);
        var renderer = GlRenderer.Name();
        if (options.AntiAliasing == AntiAliasing.Automatic && AntiAliasingSetting.Multisamples(AntiAliasing.Automatic, renderer))
        {
            // Multisampling is chosen when the window is made: a graphics card gets a new one with it.
            using var hold = DisplayHold.Take();
            CloseWindow();
            multisample = true;
            Init(options, multisample, hidden);
        }
        return (multisample, renderer);
    }

    /// <summary>Whether the window draws with 4× multisampling.</summary>
    public bool Multisampled { get; private init; }

    /// <summary>The GL renderer string, when GL could be asked.</summary>
    public string? RendererName { get; private init; }

    /// <summary>One line on the anti-aliasing the window chose, and why.</summary>
    public string AntiAliasingReport =>
        $"Anti-aliasing: {(Multisampled ? "4x multisampling" : "off")} ({(_options.AntiAliasing == AntiAliasing.Automatic ? "automatic" : "setting")}; renderer {RendererName ?? "unknown"}).";

    private static void Init(DesktopWindowOptions options, bool multisample, bool hidden)
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (multisample)
            flags |= ConfigFlags.Msaa4xHint;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        WindowsMade++;
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
            throw new InvalidOperationException("The window could not be opened.");
        // raylib keeps the flags of a window it closed: one opened hidden before leaves its flag set.
        if (!hidden && IsWindowState(ConfigFlags.HiddenWindow))
            ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static unsafe void SetIcon(Texture icon)
    {
        // The desktop copies the pixels during the call.
        fixed (byte* pixels = icon.Pixels)
        {
            SetWindowIcon(new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>Makes this window the runtime's presenter, input source and text measurer, and lets it read pixels back.</summary>
    public void Attach(EngineRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Runtime = runtime;
        runtime.Presenter = Presenter;
        runtime.Input.Source = new DesktopInputSource();
        runtime.SetService<IWindowControl>(new DesktopWindowControl(_options.SizeChosenForRun));
        runtime.Interface.Measurer = Presenter.Measurer;
        RenderSystem.Of(runtime).PixelReader = Presenter;
        Presenter.UseLog(runtime.Log);
        if (!_reported)
        {
            _reported = true;
            runtime.Log.Info(AntiAliasingReport);
        }
        InstallCompute(runtime);
    }

    /// <summary>
    /// GL 4.3 compute on this window's context when the driver has it, else the CPU backend;
    /// DRIVEDASH_COMPUTE=cpu (or gpu) chooses. The choice is logged when compute is first used.
    /// </summary>
    private static void InstallCompute(EngineRuntime runtime)
    {
        var wanted = Environment.GetEnvironmentVariable("DRIVEDASH_COMPUTE")?.Trim().ToLowerInvariant();
        if (wanted == "cpu")
        {
            ComputeDevice.Install(runtime, new CpuComputeDevice { Reason = "DRIVEDASH_COMPUTE=cpu" });
            return;
        }
        if (GlComputeDevice.TryCreate(out var reason) is { } gl)
            ComputeDevice.Install(runtime, gl);
        else
            ComputeDevice.Install(runtime, new CpuComputeDevice { Reason = reason });
    }

    /// <summary>
    /// Runs frames until the window closes, the game asks to quit or the frame limit is reached;
    /// then writes the screenshot if one was asked for, runs the quit step and returns 0.
    /// </summary>
    public int Run(EngineRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!ReferenceEquals(Runtime, runtime))
            Attach(runtime);
        var limit = _options.FrameLimit ?? int.MaxValue;
        var stepped = _options.SteppedFrameSeconds is { } step
            ? (Clock: runtime.Clock as ManualClock ?? throw new InvalidOperationException("A stepped window run needs a runtime on a manual clock."), Seconds: step)
            : default;
        var appliedRate = int.MinValue;
        var hadFocus = false;
        var paused = false;
        var frames = 0;
        while (frames < limit && !WindowShouldClose() && !_closeRequested && !runtime.QuitRequested && !runtime.HasQuit)
        {
            var rate = runtime.Time.PacedFrameRate;
            if (rate != appliedRate)
            {
                SetTargetFPS(rate > 0 ? rate : 0);
                Presenter.FrameRateCap = rate > 0 ? rate : 0;
                appliedRate = rate;
            }

            // Under a bare X server the window may never get focus: only a loss after focus counts.
            var focused = IsWindowFocused();
            hadFocus |= focused;
            var shouldPause = _options.PauseOnFocusLoss && (IsWindowMinimized() || (hadFocus && !focused));
            if (shouldPause != paused)
            {
                paused = shouldPause;
                runtime.SendPause(paused);
            }

            stepped.Clock?.Advance(stepped.Seconds);
            runtime.RunFrame();
            frames++;
            if (frames == 1)
                _firstFrameAfterStart = ProcessStart.Elapsed();
            if (frames == SettleFrames)
                _settled = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        Presenter.ShowLastFrame();
        var why = frames >= limit ? "the frame limit was reached"
            : _closeRequested ? "a stop was asked for (a signal)"
            : runtime.QuitRequested || runtime.HasQuit ? "the game asked to quit"
            : "the window was closed";
        runtime.Log.Info($"The run ends after {frames} frames: {why}.");
        if (frames > SettleFrames)
        {
            var mean = System.Diagnostics.Stopwatch.GetElapsedTime(_settled).TotalMilliseconds / (frames - SettleFrames);
            var first = _firstFrameAfterStart is { } t ? $"the first shown {t.TotalSeconds:0.000} s after the process started" : "the first shown (when the process started is unknown here)";
            runtime.Log.Info($"Frames: {frames}; {first}; after the first {SettleFrames}, {mean:0.00} ms a frame ({1000 / mean:0} fps).");
        }
        var exitCode = 0;
        if (_options.ScreenshotPath is { } path && frames > 0)
        {
            try
            {
                Presenter.SaveScreenshot(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Error($"The screenshot could not be written to {path}: {e.Message}");
                exitCode = 1;
            }
        }
        runtime.Quit();
        return exitCode;
    }

    /// <summary>Ends the run after the current frame, as the close button does; safe to call from any thread (a signal handler).</summary>
    public void RequestClose() => _closeRequested = true;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Presenter.Dispose();
        if (Runtime is { } runtime)
        {
            if (ReferenceEquals(runtime.Presenter, Presenter))
                runtime.Presenter = null;
            runtime.Input.Source = null;
            runtime.Interface.Measurer = new EstimatedTextMeasurer();
            if (runtime.GetModule<RenderSystem>() is { } module && ReferenceEquals(module.PixelReader, Presenter))
                module.PixelReader = null;
        }
        MouseButtonEvents.Uninstall();
        CloseWindow();
        _open = null;
    }
}

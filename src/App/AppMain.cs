using System.CommandLine;
using DriveDash.Content;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Desktop.Rendering;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.Storage;
using DriveDash.Game.State;

namespace DriveDash.App;

/// <summary>The executable's entry: reads the command line and the settings, then runs the game in a window or headless.</summary>
public static class AppMain
{
    public const int BadUsage = 2;

    /// <summary>The arguments the program was started with, for a crash report.</summary>
    private static IReadOnlyList<string> CommandLine { get; set; } = [];

    public static int Run(string[] args)
    {
        StartupTimeline.Restart();
        CommandLine = args;
        try
        {
            return RunCommandLine(args);
        }
        finally
        {
            StartupTimeline.Current.Profile?.Stop(keep: false);
        }
    }

    private static int RunCommandLine(string[] args)
    {
        if (WindowAhead.OptionsFor(args) is not { } windowGuess)
        {
            var read = StartProfileThenCheck(args);
            return read.ExitCode ?? Launch(read.Start!);
        }

        // A window run: the window system and GL start on this thread (where the window will be
        // drawn) while another thread reads the command line and the start-up files. The window
        // stays hidden until they pass; a refused start closes it unseen.
        var timeline = StartupTimeline.Current;
        var icon = WindowHost.DrawIcon();
        var fonts = StartupFonts.PathFor(StartupProfile.SceneOf(args, GameContent.FirstScene), windowGuess.Width, windowGuess.Height);
        var reading = Task.Factory.StartNew(() => StartProfileThenCheck(args, fonts), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var opening = System.Diagnostics.Stopwatch.StartNew();
        DesktopWindow.OpenAhead(windowGuess);
        timeline.Beside("window and GL", opening.Elapsed.TotalSeconds);
        var checkedStart = reading.GetAwaiter().GetResult();
        timeline.Mark("start-up files, after the window");
        if (checkedStart.ExitCode is { } refused)
        {
            DesktopWindow.CloseAhead();
            return refused;
        }
        return Launch(checkedStart.Start!, icon);
    }

    private static CheckedStart StartProfileThenCheck(string[] args, string? fonts = null)
    {
        // First, so the runtime starts compiling what the last run needed at once.
        var timeline = StartupTimeline.Current;
        timeline.Profile = StartupProfile.Start(StartupProfile.NameFor(args, GameContent.FirstScene));
        timeline.Mark("start-up profile");
        // The interface font sizes the last such start's first frames asked for, rasterised on pool threads while the window opens.
        if (fonts is not null)
            RaylibFramePresenter.RasteriseFontsAhead(StartupFonts.Read(fonts));
        return ReadAndCheck(args);
    }

    /// <summary>The command line and the start-up files read and checked: a start that can go on, or the exit code of one that cannot (already explained in one line).</summary>
    private sealed record CheckedStart(int? ExitCode, PreparedStart? Start);

    private static CheckedStart ReadAndCheck(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, on a stepped clock (60 frames per game second)." };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene instead of the main menu.", HelpName = "NAME" };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to this file.", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the store, analytics log and saved image here.", HelpName = "DIR" };
        var settings = new Option<string?>("--settings") { Description = "Read settings from this file instead of the one beside the executable.", HelpName = "FILE" };
        var seed = new Option<int?>("--seed") { Description = "Seed the random generator, for a repeatable run.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the autopilot drive the car." };
        var repeatable = new Option<bool>("--repeatable") { Description = "A repeatable window run (tests, screenshots): game time moves 1/60 s a frame instead of by the real clock, and losing focus does not pause, so N frames always end at the same point." };
        var size = new Option<string?>("--size") { Description = "Window size, e.g. 1280x720.", HelpName = "WxH" };
        var antiAliasing = new Option<string?>("--anti-aliasing") { Description = "Edge smoothing: automatic (off on a software renderer), off or 4x; overrides the saved setting.", HelpName = "MODE" };
        var verbose = new Option<bool>("--verbose") { Description = "Write debug lines to the log too." };
        var series = new Option<int?>("--series") { Description = "Play the series of 6 levels or of 24; overrides the settings file.", HelpName = "6|24" };
        series.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is { } n && n != ContentOptions.ShortSeries && n != ContentOptions.LongSeries)
                r.AddError($"--series must be {ContentOptions.ShortSeries} or {ContentOptions.LongSeries}, not {n}.");
        });

        var root = new RootCommand("DriveDash: a small 3D car game.") { headless, scene, frames, screenshot, dataDir, settings, seed, autoplay, repeatable, size, antiAliasing, verbose, series };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors)
                Console.Error.WriteLine($"drivedash: {error.Message}");
            Console.Error.WriteLine("drivedash: see --help for the options.");
            return new CheckedStart(BadUsage, null);
        }

        var exitCode = 0;
        AppOptions? options = null;
        root.SetAction(result =>
        {
            if (result.GetValue(frames) is < 1)
            {
                Console.Error.WriteLine("drivedash: --frames must be at least 1.");
                exitCode = BadUsage;
                return;
            }
            var antiAliasingText = result.GetValue(antiAliasing);
            var antiAliasingMode = AntiAliasingSetting.Parse(antiAliasingText);
            if (antiAliasingText is not null && antiAliasingMode is null)
            {
                Console.Error.WriteLine("drivedash: --anti-aliasing must be automatic, off or 4x.");
                exitCode = BadUsage;
                return;
            }
            var (width, height) = ParseSize(result.GetValue(size));
            if (width == 0)
            {
                Console.Error.WriteLine("drivedash: --size must look like 1280x720, each side from 320 to 7680.");
                exitCode = BadUsage;
                return;
            }
            options = new AppOptions
            {
                Headless = result.GetValue(headless),
                Scene = result.GetValue(scene),
                Frames = result.GetValue(frames),
                Screenshot = result.GetValue(screenshot),
                DataDir = result.GetValue(dataDir),
                SettingsFile = result.GetValue(settings),
                Seed = result.GetValue(seed),
                Autoplay = result.GetValue(autoplay),
                Repeatable = result.GetValue(repeatable),
                Series = result.GetValue(series),
                Verbose = result.GetValue(verbose),
                Width = width,
                Height = height,
                SizeGiven = result.GetValue(size) is not null,
                AntiAliasing = antiAliasingMode,
            };
        });
        var invoked = parsed.Invoke();
        if (invoked != 0 || exitCode != 0)
            return new CheckedStart(invoked != 0 ? invoked : exitCode, null);
        // --help and --version end here, having said what they say.
        if (options is null)
            return new CheckedStart(0, null);
        var prepared = Prepare(options);
        return prepared is null ? new CheckedStart(BadUsage, null) : new CheckedStart(null, prepared);
    }

    /// <summary>A --size value as width and height; (1280, 720) when there is none, (0, 0) when it is not a size.</summary>
    internal static (int Width, int Height) ParseSize(string? text)
    {
        if (text is null)
            return (1280, 720);
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h)
            && w is >= 320 and <= 7680 && h is >= 320 and <= 7680
            ? (w, h)
            : (0, 0);
    }

    /// <summary>Everything a start needs once its command line and start-up files have passed.</summary>
    private sealed record PreparedStart(AppOptions Options, AppSettings Settings, Log Log, string DataFolder, DataFolderLock FolderLock, LogFile LogFile, KeyValueStore Store);

    /// <summary>
    /// Checks the options and the start-up files, takes the data folder and opens the log and the
    /// store, and starts making the first scene's content; null when the start is refused (said
    /// in one line on the error output).
    /// </summary>
    private static PreparedStart? Prepare(AppOptions options)
    {
        var timeline = StartupTimeline.Current;
        timeline.Mark("options");
        if (options.Headless && options.Screenshot is not null)
        {
            Console.Error.WriteLine("drivedash: --screenshot needs a window; drop --headless (under xvfb-run when there is no display).");
            return null;
        }
        if (options.Screenshot is { } shot && StartupChecks.ScreenshotProblem(shot) is { } shotProblem)
        {
            Console.Error.WriteLine($"drivedash: --screenshot: {shotProblem}.");
            return null;
        }
        if (!options.Headless && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("drivedash: no display found; run it under `xvfb-run -a dotnet run --project src/App`, or pass --headless.");
            return null;
        }

        // The two start-up files are read side by side (each is mostly the runtime compiling its
        // reader); both are checked before anything opens, the settings' verdict first.
        var levelCheck = Task.Run(StartupChecks.LevelFilesProblem);
        AppSettings settings;
        try
        {
            settings = AppSettings.Load(options.SettingsFile);
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine($"drivedash: the settings could not be read: {e.Message}");
            return null;
        }
        timeline.Mark("settings file");
        if (levelCheck.GetAwaiter().GetResult() is { } levelProblem)
        {
            Console.Error.WriteLine($"drivedash: {levelProblem}");
            return null;
        }
        timeline.Mark("level files (read beside the settings)");
        GameSettings.Current = settings.Game;
        GameConstants.ResetForNewRun();
        ContentOptions.Autoplay = options.Autoplay;
        ContentOptions.Series = options.Series ?? settings.Game.Series;

        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var dataFolder = DataFolder.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"drivedash: the data folder {dataFolder} cannot be created: {e.Message}");
            return null;
        }
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryAcquire(dataFolder);
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"drivedash: the data folder {dataFolder} cannot be written to: {e.Message}");
            return null;
        }
        if (folderLock is null)
        {
            Console.Error.WriteLine($"drivedash: another copy of the game is running on the data folder {dataFolder}; close it first, or pass another --data-dir.");
            return null;
        }
        LogFile logFile;
        try
        {
            logFile = LogFile.Open(dataFolder);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        log.AddSink(logFile);
        if (options.Verbose)
            log.MinimumLevel = LogLevel.Debug;
        log.Debug($"DriveDash {CrashReport.Version}; data folder {dataFolder}; log {logFile.FilePath}.");
        // Saving (a coin picked up, a purchase) must not stall a frame on the disk: the store
        // writes in the background and is flushed before the process ends.
        var store = KeyValueStore.Open(Path.Combine(dataFolder, "store.json"), log, writeInBackground: true);
        timeline.Mark("data folder, log and store");

        // The first scene's generated content is made on another thread while the window opens.
        var firstScene = options.Scene ?? GameContent.FirstScene;
        var storedLevel = store.GetInt(GameConstants.unlockedLevels, 1);
        _ = Task.Run(() =>
        {
            var making = System.Diagnostics.Stopwatch.StartNew();
            ContentWarmUp.Prepare(firstScene, storedLevel);
            timeline.Beside("first scene's content made", making.Elapsed.TotalSeconds);
        });
        return new PreparedStart(options, settings, log, dataFolder, folderLock, logFile, store);
    }

    /// <summary>Runs a prepared start, in the window or headless, to its end.</summary>
    private static int Launch(PreparedStart start, Task<Texture>? drawnIcon = null)
    {
        var (options, settings, log, dataFolder, folderLock, logFile, store) = start;
        using (folderLock)
        using (logFile)
        using (var stop = new StopSignal())
        {
            var firstScene = options.Scene ?? GameContent.FirstScene;
            var boot = new GameBoot(firstScene, dataFolder, settings);
            return CrashGuard.Run(
                () =>
                {
                    try
                    {
                        return options.Headless ? RunHeadless(options, store, log, dataFolder, boot, stop) : WindowHost.Run(options, store, log, dataFolder, boot.Start, stop, drawnIcon);
                    }
                    finally
                    {
                        boot.Finish();
                        store.Save();
                        store.Flush();
                    }
                },
                dataFolder, CommandLine, logFile, () =>
                {
                    store.Save();
                    store.Flush();
                });
        }
    }

    private static int RunHeadless(AppOptions options, KeyValueStore store, Log log, string dataFolder, GameBoot boot, StopSignal stop)
    {
        var host = new HeadlessHost(1f / 60f, new RuntimeOptions { Clock = new ManualClock(), Store = store, Log = log, Seed = options.Seed, DataFolder = dataFolder });
        var runtime = host.Runtime;
        if (!boot.Start(runtime))
            return BadUsage;
        var limit = options.Frames ?? 600;
        for (var i = 0; i < limit && !runtime.QuitRequested && !stop.Requested; i++)
        {
            host.RunFrame();
            if (i == 0)
            {
                StartupTimeline.Current.Mark("first frame");
                StartupTimeline.Current.FirstFrameShown(log);
            }
        }
        runtime.Quit();
        Console.WriteLine($"Ran {runtime.Time.FrameCount} frames headless in scene '{runtime.Scenes.Active?.Name}'.");
        return 0;
    }
}

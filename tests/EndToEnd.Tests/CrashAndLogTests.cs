/*
 * Checks what a run leaves in its data folder: the crash report, the log files and the store. The
 * crash and rotation tests call CrashGuard and LogFile inside the test process, which lets them
 * bring their own failing scene and open the log many times; the others start the real game
 * through AppRunner. The newest log is logs/drivedash.log, and older runs carry a number that
 * grows with age, starting at drivedash.1.log.
 */
using DriveDash.App;
using DriveDash.Engine.Core;

namespace DriveDash.EndToEnd.Tests;

/// <summary>An unexpected error leaves a named crash report and a saved store; the log file stays bounded and rotates.</summary>
public class CrashAndLogTests
{
    /// <summary>
    /// Fails on one chosen frame, so the error comes out of a running scene and not out of its
    /// loading.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void OnFrame()
        {
            if (Time.FrameCount == 3)
                throw new InvalidOperationException("the test scene broke on purpose");
        }
    }

    [Fact]
    public void ASceneThatThrowsLeavesACrashReportAndTheStoreIsSaved()
    {
        var folder = AppRunner.NewDataFolder();
        using var log = LogFile.Open(folder);
        var engineLog = new Log();
        // The same log file is a sink of the engine's log and is handed to the guard; a line
        // logged by the engine is expected in the report below.
        engineLog.AddSink(log);
        var host = new HeadlessHost(1f / 60f, new RuntimeOptions { Log = engineLog });
        host.Runtime.Scenes.Register("Thrower", s => s.Create("Breaks").AddComponent(new Thrower()));
        var saved = false;
        var errors = new StringWriter();
        var console = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in the finally block even
        // if the guard lets an exception through.
        Console.SetError(errors);
        int code;
        try
        {
            // The guard has to turn the exception into its crash code and run the last argument,
            // which stands for saving the store and here only sets a flag.
            code = CrashGuard.Run(
                () =>
                {
                    host.Runtime.LoadSceneNow("Thrower");
                    engineLog.Info("the scene is up");
                    // Ten frames are more than enough to reach the throw at frame count 3; if
                    // nothing were thrown, the code would be 0 and the test would fail.
                    for (var i = 0; i < 10; i++)
                        host.RunFrame();
                    return 0;
                },
                folder, ["--scene", "Thrower", "--data-dir", "my folder"], log, () => saved = true);
        }
        finally
        {
            Console.SetError(console);
        }

        Assert.Equal(CrashGuard.CrashExitCode, code);
        Assert.True(saved);
        var report = Assert.Single(Directory.GetFiles(folder, "crash-*.txt"));
        var line = Assert.Single(errors.ToString().Trim().Split('\n'));
        Assert.Contains(report, line);
        Assert.Contains("the test scene broke on purpose", line);
        var text = File.ReadAllText(report);
        Assert.Contains("Version: 1.0.0", text);
        // The argument with a space is quoted and the others are not, so the line can be pasted
        // into a shell.
        Assert.Contains("Command line: drivedash --scene Thrower --data-dir 'my folder'", text);
        Assert.Contains("InvalidOperationException: the test scene broke on purpose", text);
        Assert.Contains(nameof(Thrower), text); // the stack
        Assert.Contains("[info] the scene is up", text); // the last log lines
    }

    [Fact]
    public void TheLogFileIsBoundedAndTheLastRunsAreKept()
    {
        var folder = AppRunner.NewDataFolder();
        // Two runs more than are kept, so runs 1 and 2 are dropped and run 3 is the oldest left.
        // If 5 were kept, there would be 7 runs: drivedash.log would hold run 7, drivedash.1.log
        // run 6 and drivedash.4.log run 3.
        for (var run = 1; run <= LogFile.KeptRuns + 2; run++)
        {
            // Disposed at the end of each pass, so the file is closed before the next Open moves
            // it on.
            using var log = LogFile.Open(folder);
            log.Write(LogLevel.Info, $"run {run}");
            if (run == 1)
            {
                for (var i = 0; i < 20_000; i++)
                    log.Write(LogLevel.Info, $"line {i} of a chatty run, long enough to pass the bound soon");
            }
        }
        var logs = Path.Combine(folder, "logs");
        Assert.Equal(LogFile.KeptRuns, Directory.GetFiles(logs).Length);
        // Each run writes its number first, so the first line tells which run a file belongs to;
        // EndsWith skips what the log puts before the message.
        Assert.EndsWith($"run {LogFile.KeptRuns + 2}", File.ReadLines(Path.Combine(logs, "drivedash.log")).First());
        Assert.EndsWith($"run {LogFile.KeptRuns + 1}", File.ReadLines(Path.Combine(logs, "drivedash.1.log")).First());
        Assert.EndsWith("run 3", File.ReadLines(Path.Combine(logs, $"drivedash.{LogFile.KeptRuns - 1}.log")).First());
        Assert.All(Directory.GetFiles(logs), f => Assert.True(new FileInfo(f).Length <= LogFile.MaxBytes + 200, f));
    }

    [Fact]
    public void ARealRunLogsToTheDataFolderAndVerboseAddsDebugLines()
    {
        var folder = AppRunner.NewDataFolder();
        Assert.Equal(0, AppRunner.Run(["--headless", "--frames", "5", "--data-dir", folder]).ExitCode);
        var quiet = File.ReadAllText(Path.Combine(folder, "logs", "drivedash.log"));
        Assert.Contains("[info]", quiet);
        Assert.DoesNotContain("[debug]", quiet);

        Assert.Equal(0, AppRunner.Run(["--headless", "--frames", "5", "--verbose", "--data-dir", folder]).ExitCode);
        Assert.Contains("[debug] DriveDash 1.0.0", File.ReadAllText(Path.Combine(folder, "logs", "drivedash.log")));
        // The second run on the same folder has moved the first log to number 1, with its text
        // unchanged.
        Assert.Equal(quiet, File.ReadAllText(Path.Combine(folder, "logs", "drivedash.1.log")));
    }

    [Fact]
    public void VersionPrintsTheVersion()
    {
        var result = AppRunner.Run(["--version"]);
        Assert.Equal(0, result.ExitCode);
        Assert.StartsWith("1.0.0", result.Output);
    }

    [Fact]
    public async Task SigtermEndsAHeadlessRunCleanly()
    {
        var folder = AppRunner.NewDataFolder();
        // So many frames that the run cannot end by itself within the waits below; its exit has to
        // come from the signal.
        using var run = AppRunner.Start(["--headless", "--scene", "GamePlay", "--autoplay", "--frames", "100000000", "--data-dir", folder]);
        var output = run.StandardOutput.ReadToEndAsync();
        // Both streams are read, because a child that fills an unread pipe would block on writing.
        _ = run.StandardError.ReadToEndAsync();
        var store = Path.Combine(folder, "store.json");
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The store file appearing is taken as the sign that the game is up. After 60 seconds the
        // wait ends without failing, and the signal is sent anyway.
        while (!File.Exists(store) && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        Signals.Terminate(run.Id);
        Assert.True(run.WaitForExit(30_000));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ran ", await output); // the loop ended and the quit step ran
        // No temporary file may remain beside the store, which would mean a save was cut off
        // halfway.
        Assert.Empty(Directory.GetFiles(folder, "store.json.*.tmp"));
    }
}

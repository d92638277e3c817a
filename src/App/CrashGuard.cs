namespace DriveDash.App;

/// <summary>
/// Runs the game so that an unexpected error ends it in order: the store is saved, a crash
/// report is written to the data folder, the player is told in one line where it is, and the
/// process exits with <see cref="CrashExitCode"/>. Errors on other threads are reported too.
/// </summary>
internal static class CrashGuard
{
    public const int CrashExitCode = 70;

    public static int Run(Func<int> game, string dataFolder, IReadOnlyList<string> commandLine, LogFile log, Action saveProgress)
    {
        void OnOtherThread(object? sender, UnhandledExceptionEventArgs e)
        {
            if (e.ExceptionObject is Exception error)
                Report(error, dataFolder, commandLine, log, saveProgress);
        }
        AppDomain.CurrentDomain.UnhandledException += OnOtherThread;
        try
        {
            return game();
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            Report(error, dataFolder, commandLine, log, saveProgress);
            return CrashExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= OnOtherThread;
        }
    }

    private static void Report(Exception error, string dataFolder, IReadOnlyList<string> commandLine, LogFile log, Action saveProgress)
    {
        try
        {
            saveProgress();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The store logs its own failures; the report below still matters.
        }
        log.Write(Engine.Core.LogLevel.Error, $"Unexpected error: {error.GetType().Name}: {error.Message}");
        var path = CrashReport.Write(dataFolder, error, commandLine, log.Recent);
        Console.Error.WriteLine(path is null
            ? $"drivedash: the game stopped on an unexpected error ({error.GetType().Name}: {error.Message}); no report could be written to {dataFolder}."
            : $"drivedash: the game stopped on an unexpected error ({error.GetType().Name}: {error.Message}); the report is {path}.");
    }
}

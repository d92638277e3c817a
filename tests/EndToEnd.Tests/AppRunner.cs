using System.Diagnostics;

namespace DriveDash.EndToEnd.Tests;

/// <summary>Starts the real game executable with options and collects what it printed.</summary>
public static class AppRunner
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    private static string BuiltApp => Path.Combine(AppContext.BaseDirectory, "DriveDash.App.dll");

    public static Result Run(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, int timeoutSeconds = 180, string? app = null)
    {
        using var process = Start(arguments, environment, app);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutSeconds} s.");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the game and returns at once; its output is redirected, for the caller to read or leave.</summary>
    public static Process Start(IEnumerable<string> arguments, IDictionary<string, string?>? environment = null, string? app = null)
    {
        app ??= BuiltApp;
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(app)!,
        };
        start.ArgumentList.Add(app);
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
            start.Environment[key] = value;
        return Process.Start(start)!;
    }

    public static string NewDataFolder() => Directory.CreateTempSubdirectory("drivedash-e2e-").FullName;

    /// <summary>A copy of the built game (its files and its level folder) whose levels <paramref name="editLevels"/> may change; returns the copy's app.</summary>
    public static string CopyApp(Action<string> editLevels)
    {
        var source = AppContext.BaseDirectory;
        var copy = Directory.CreateTempSubdirectory("drivedash-app-").FullName;
        foreach (var file in Directory.GetFiles(source))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        var levels = Path.Combine(copy, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(Path.Combine(source, "levels")))
            File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        editLevels(levels);
        return Path.Combine(copy, "DriveDash.App.dll");
    }
}

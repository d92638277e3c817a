using System.Globalization;
using System.Reflection;
using System.Text;
using DriveDash.Engine.Storage;

namespace DriveDash.App;

/// <summary>
/// What an unexpected error leaves behind: a text file in the data folder with the time, the
/// game's version, the command line, the error with its stack, and the last log lines, so a
/// player can hand it on and a maintainer can see what happened.
/// </summary>
internal static class CrashReport
{
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Writes the report and returns its path, or null when even that fails.</summary>
    public static string? Write(string dataFolder, Exception error, IReadOnlyList<string> commandLine, IReadOnlyList<string> recentLog)
    {
        var now = DateTime.Now;
        var text = new StringBuilder();
        text.AppendLine("DriveDash crash report");
        text.AppendLine(CultureInfo.InvariantCulture, $"Time: {now.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture)}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Command line: drivedash {string.Join(' ', commandLine.Select(Quote))}");
        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Last {recentLog.Count} log lines:");
        foreach (var line in recentLog)
            text.AppendLine(line);

        var name = $"crash-{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.txt";
        var path = Path.Combine(dataFolder, name);
        try
        {
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(text.ToString()));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Quote(string argument) =>
        argument.Length > 0 && argument.All(c => char.IsAsciiLetterOrDigit(c) || "-_./=:,".Contains(c)) ? argument : $"'{argument.Replace("'", "'\\''", StringComparison.Ordinal)}'";
}

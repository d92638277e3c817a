using DriveDash.Content.Levels;

namespace DriveDash.App;

/// <summary>
/// What is checked before anything opens, so that a run either starts on sound input or ends at
/// once with one line: the level files, and the place the screenshot will be written.
/// </summary>
internal static class StartupChecks
{
    /// <summary>The one-line reason the level files cannot be played, or null when they all can.</summary>
    public static string? LevelFilesProblem()
    {
        try
        {
            _ = LevelCatalog.Levels;
            return null;
        }
        catch (LevelFileException e)
        {
            return $"the level file {e.Message}";
        }
    }

    /// <summary>Why the screenshot cannot be written to <paramref name="path"/>, or null when it can.</summary>
    public static string? ScreenshotProblem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{path}\" is not a file name ({e.Message})";
        }
        if (Directory.Exists(full))
            return $"{full} is a folder; name a file in it";
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            return $"{full}: the screenshot is a PNG image; give the file a .png name";
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder))
            return $"the folder {folder} does not exist";
        var existing = new FileInfo(full);
        if (existing.Exists && (existing.LinkTarget is not null || existing.Length == 0))
            return $"{full} exists and is a link, a device or an empty file; remove it or choose another name";
        var probe = Path.Combine(folder, $".drivedash-{Environment.ProcessId}.probe");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the folder {folder} cannot be written to ({e.Message})";
        }
    }
}

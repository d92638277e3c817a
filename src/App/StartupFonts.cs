using System.Globalization;
using System.Text;
using DriveDash.Engine.Storage;

namespace DriveDash.App;

/// <summary>
/// The interface font sizes a window start's first frames asked for, kept beside the start-up
/// profile (startup-window-MainMenu-1280x720.fonts: the first scene and the window's size set
/// them), so that the next such start rasterises them on other threads while its window opens.
/// The file is a mark line and the sizes; one that cannot be read, or reads wrong in any way, is as
/// good as none and is replaced by the next kept one.
/// </summary>
internal static class StartupFonts
{
    private const string Mark = "DriveDash font sizes 1";

    /// <summary>More sizes than a start asks for; a file listing more is not one of ours.</summary>
    internal const int MaxSizes = 32;

    public static string PathFor(string scene, int width, int height, string? folder = null)
    {
        var name = StartupProfile.FileNamePart(scene);
        return Path.Combine(folder ?? StartupProfile.Folder(), string.Create(CultureInfo.InvariantCulture, $"startup-window-{name}-{width}x{height}.fonts"));
    }

    /// <summary>The sizes kept at <paramref name="path"/>; none when there is no such file or it is damaged.</summary>
    public static IReadOnlyList<int> Read(string path)
    {
        try
        {
            if (!File.Exists(path))
                return [];
            var lines = Encoding.UTF8.GetString(BoundedFile.Read(path, 4096)).Split('\n');
            if (lines.Length != 3 || lines[0] != Mark || lines[2] != "")
                return [];
            var words = lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var sizes = new List<int>();
            foreach (var word in words)
            {
                if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var px) || px is < 4 or > 512 || sizes.Contains(px))
                    return [];
                sizes.Add(px);
            }
            return sizes.Count is > 0 and <= MaxSizes ? sizes : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            return [];
        }
    }

    /// <summary>Keeps <paramref name="sizes"/> at <paramref name="path"/> (with a rename, so a reader never sees half a file); a folder that cannot be written to only means a slower next start.</summary>
    public static void Keep(string path, IReadOnlyList<int> sizes)
    {
        if (sizes.Count is 0 or > MaxSizes || Read(path).SequenceEqual(sizes))
            return;
        var text = $"{Mark}\n{string.Join(' ', sizes.Select(px => px.ToString(CultureInfo.InvariantCulture)))}\n";
        var temporary = $"{path}.{Environment.ProcessId}.partial";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the stale-file sweep.
            }
        }
    }
}

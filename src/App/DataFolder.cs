namespace DriveDash.App;

/// <summary>Where the store, the analytics log and the saved image live.</summary>
public static class DataFolder
{
    /// <summary>The chosen folder, else $XDG_DATA_HOME/DriveDash, else ~/.local/share/DriveDash.</summary>
    public static string Resolve(string? chosen)
    {
        if (!string.IsNullOrWhiteSpace(chosen))
            return Path.GetFullPath(chosen);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "DriveDash");
    }
}

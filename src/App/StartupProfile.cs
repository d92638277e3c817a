using System.Runtime;

namespace DriveDash.App;

/// <summary>
/// The .NET runtime's start-up profile (multi-core JIT): a run records which methods it had to
/// compile up to its first frame, and the next run with the same first scene compiles them on a
/// background thread from the moment it starts, so the game's own thread finds most of them ready.
/// The profile lives in the user's cache folder ($XDG_CACHE_HOME/DriveDash, else ~/.cache/DriveDash)
/// and can be deleted at any time. Each run records into a copy of its own and puts it in place
/// with a rename, so runs side by side never see half a file; a profile that cannot be read or
/// written only means a slower start.
/// </summary>
internal sealed class StartupProfile
{
    private readonly string _shared;
    private readonly string _own;
    private bool _stopped;

    private StartupProfile(string shared, string own)
    {
        _shared = shared;
        _own = own;
    }

    /// <summary>The folder the profile is kept in.</summary>
    public static string Folder()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrWhiteSpace(cache) || !Path.IsPathFullyQualified(cache))
            cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(cache, "DriveDash");
    }

    /// <summary>Starts recording (and replaying what an earlier run of the same name recorded); null when the cache folder cannot be used.</summary>
    public static StartupProfile? Start(string profileName, string? folder = null)
    {
        try
        {
            folder ??= Folder();
            Directory.CreateDirectory(folder);
            var name = string.Concat(profileName.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_'));
            var shared = Path.Combine(folder, $"startup-{name}.jitprofile");
            var own = Path.Combine(folder, $"startup-{name}.{Environment.ProcessId}.jitprofile");
            if (File.Exists(shared))
                File.Copy(shared, own, overwrite: true);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(Path.GetFileName(own));
            return new StartupProfile(shared, own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Ends the recording: kept for the next run once the first frame was shown, dropped when the
    /// run ended before that (a refused start, --help), which would teach the next run too little.
    /// </summary>
    public void Stop(bool keep)
    {
        if (_stopped)
            return;
        _stopped = true;
        try
        {
            ProfileOptimization.StartProfile(null);
            if (keep && File.Exists(_own))
                File.Move(_own, _shared, overwrite: true);
            else
                File.Delete(_own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(_own);
        }
    }

    /// <summary>The profile's name for a command line: the first scene (as --scene gives it, else the main menu's) and window or headless.</summary>
    public static string NameFor(IReadOnlyList<string> args, string defaultScene)
    {
        var scene = defaultScene;
        var headless = false;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--headless")
                headless = true;
            else if (args[i] == "--scene" && i + 1 < args.Count)
                scene = args[i + 1];
        }
        return (headless ? "headless-" : "window-") + scene;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale copy in a cache folder does no harm.
        }
    }
}

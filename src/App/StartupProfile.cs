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
/// <para>The kept file is the runtime's profile behind a mark and a checksum of it, and only a
/// profile whose checksum holds reaches the runtime: the runtime trusts the file, and one damaged
/// byte in it can end the process before the first frame (a stack overflow), run after run. A
/// damaged or foreign file is ignored and replaced by the next kept one.</para>
/// </summary>
internal sealed partial class StartupProfile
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

    /// <summary>A name as it stands in a kept file's name: ASCII letters, digits and '-' as they are, anything else '_' (what the stale-file sweep knows).</summary>
    public static string FileNamePart(string name) => string.Concat(name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_'));

    /// <summary>Starts recording (and replaying what an earlier run of the same name recorded); null when the cache folder cannot be used.</summary>
    public static StartupProfile? Start(string profileName, string? folder = null)
    {
        try
        {
            folder ??= Folder();
            Directory.CreateDirectory(folder);
            // Another thread tidies up: it has no hurry, and the start has.
            _ = Task.Run(() => SweepStaleQuietly(folder));
            var name = FileNamePart(profileName);
            var shared = Path.Combine(folder, $"startup-{name}.jitprofile");
            var own = Path.Combine(folder, $"startup-{name}.{Environment.ProcessId}.jitprofile");
            if (ReadKept(shared) is { } recorded)
                File.WriteAllBytes(own, recorded);
            else
                File.Delete(own);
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
                Keep(_own, _shared);
            File.Delete(_own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            TryDelete(_own);
        }
    }

    /// <summary>A kept file larger than this is not a start-up profile.</summary>
    internal const long MaxKeptBytes = 16 << 20;

    // What a kept file starts with, then the checksum of the runtime's profile that follows.
    private static ReadOnlySpan<byte> Mark => "DriveDash start-up profile 1\n"u8;

    /// <summary>Puts the runtime's profile at <paramref name="recorded"/> in place as the kept file <paramref name="kept"/>, marked and checksummed, with a rename.</summary>
    internal static void Keep(string recorded, string kept)
    {
        var profile = DriveDash.Engine.Storage.BoundedFile.Read(recorded, MaxKeptBytes - Mark.Length - sizeof(ulong));
        var file = new byte[Mark.Length + sizeof(ulong) + profile.Length];
        Mark.CopyTo(file);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(Mark.Length), Checksum(profile));
        profile.CopyTo(file.AsSpan(Mark.Length + sizeof(ulong)));
        var temporary = $"{kept}.{Environment.ProcessId}.partial";
        try
        {
            File.WriteAllBytes(temporary, file);
            File.Move(temporary, kept, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>The runtime's profile in the kept file <paramref name="kept"/>; null when there is none, it cannot be read or it is damaged (the next kept one replaces it).</summary>
    internal static byte[]? ReadKept(string kept)
    {
        if (!File.Exists(kept))
            return null;
        try
        {
            var file = DriveDash.Engine.Storage.BoundedFile.Read(kept, MaxKeptBytes);
            var body = file.AsSpan();
            if (body.Length > Mark.Length + sizeof(ulong) && body.StartsWith(Mark))
            {
                var sum = System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(body[Mark.Length..]);
                var profile = body[(Mark.Length + sizeof(ulong))..];
                if (sum == Checksum(profile))
                    return profile.ToArray();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Unreadable: as good as none.
        }
        return null;
    }

    // FNV-1a, 64 bits: enough to tell a damaged file, and quick at a start.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in bytes)
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    /// <summary>The profile's name for a command line: the first scene (as --scene gives it, else the main menu's) and window or headless.</summary>
    public static string NameFor(IReadOnlyList<string> args, string defaultScene) =>
        (args.Contains("--headless") ? "headless-" : "window-") + SceneOf(args, defaultScene);

    /// <summary>The first scene a command line asks for: the value of its last --scene, else <paramref name="defaultScene"/>.</summary>
    public static string SceneOf(IReadOnlyList<string> args, string defaultScene)
    {
        var scene = defaultScene;
        for (var i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--scene")
                scene = args[i + 1];
        }
        return scene;
    }

    /// <summary>A run's own copy lives from its start to its first frame, seconds; one older than this was left by a run that was killed.</summary>
    internal static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    /// <summary>Deletes the runs' own copies and half-written kept files in <paramref name="folder"/> that have not been written to for <see cref="StaleAfter"/>: what runs killed before their first frame or in the middle of a rename left behind.</summary>
    internal static void SweepStale(string folder, DateTime nowUtc)
    {
        foreach (var path in Directory.EnumerateFiles(folder, "startup-*"))
        {
            if (RunsOwn().IsMatch(Path.GetFileName(path)) && nowUtc - File.GetLastWriteTimeUtc(path) > StaleAfter)
                TryDelete(path);
        }
    }

    private static void SweepStaleQuietly(string folder)
    {
        try
        {
            SweepStale(folder, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder went away or cannot be read: nothing to tidy.
        }
    }

    // A run's own copy (startup-NAME.PID.jitprofile) or a kept file it was writing (startup-NAME.jitprofile.PID.partial, startup-NAME.fonts.PID.partial).
    [System.Text.RegularExpressions.GeneratedRegex(@"^startup-[A-Za-z0-9_-]+\.(\d+\.jitprofile|jitprofile\.\d+\.partial|fonts\.\d+\.partial)$")]
    private static partial System.Text.RegularExpressions.Regex RunsOwn();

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

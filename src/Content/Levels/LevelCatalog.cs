using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>The shipped level files, read and checked once per run, with their tracks.</summary>
public static class LevelCatalog
{
    private static readonly Lazy<IReadOnlyList<LevelData>> Loaded = new(() => LevelFile.LoadAll(LevelFile.ShippedFolder));
    private static readonly Lazy<IReadOnlyList<TrackPath>> Tracks = new(() => [.. Loaded.Value.Select(l => new TrackPath(l.Path))]);

    /// <summary>Level N is element N − 1.</summary>
    public static IReadOnlyList<LevelData> Levels => Loaded.Value;

    public static IReadOnlyList<string> Names => [.. Levels.Select(l => l.Name)];

    /// <summary>The centre line of level N at element N − 1.</summary>
    public static IReadOnlyList<TrackPath> Paths => Tracks.Value;
}

using System.Numerics;

namespace DriveDash.Game.Play.Track;

/// <summary>
/// One level as its data file describes it. The track is a centre line of points on the
/// ground (x, z in metres) that the car drives from the first point to the last, where the
/// finish line stands. Everything along it is placed by distance along that line and a
/// sideways offset from it (positive is to the driver's right).
/// </summary>
public sealed record LevelData
{
    public required string Name { get; init; }

    public required LevelTheme Theme { get; init; }

    /// <summary>Road width in metres.</summary>
    public required float Width { get; init; }

    /// <summary>Centre line points as [x, z].</summary>
    public required IReadOnlyList<Vector2> Path { get; init; }

    public IReadOnlyList<CoinRow> Coins { get; init; } = [];

    public IReadOnlyList<ObstaclePlacement> Obstacles { get; init; } = [];

    public IReadOnlyList<LavaPool> Lava { get; init; } = [];

    public IReadOnlyList<GatePlacement> Gates { get; init; } = [];

    public IReadOnlyList<BumpPlacement> Bumps { get; init; } = [];

    /// <summary>The time of day; null leaves the sky to the level loader's random pick.</summary>
    public TimeOfDay? Sky { get; init; }

    public Weather Weather { get; init; } = Weather.Clear;

    /// <summary>Seconds on the level's clock when it starts; null lets the clock run its own five minutes.</summary>
    public float? Time { get; init; }
}

/// <summary>The light a level is driven in: its sky, and the sun's colour and strength.</summary>
public enum TimeOfDay
{
    Day,
    Dawn,
    Sunset,
    Overcast,
    Night,
}

/// <summary>What falls from the sky.</summary>
public enum Weather
{
    Clear,
    Rain,
    Snow,
}

/// <summary>Colours of a level, as "#RRGGBB".</summary>
public sealed record LevelTheme(string Ground, string Road, string Edge, string Accent, string Scenery);

/// <summary>Coins every <see cref="Every"/> metres from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed record CoinRow(float From, float To, float Every, float Offset);

public enum ObstacleKind
{
    Barrier,
    Cone,
    Block,
    Barrel,
}

public sealed record ObstaclePlacement(float At, float Offset, ObstacleKind Kind, float Width)
{
    /// <summary>How deep the obstacle is along the road, metres (the size of its collider).</summary>
    public float Depth => Kind switch
    {
        ObstacleKind.Barrier => 0.45f,
        ObstacleKind.Cone => Width * 0.8f,
        ObstacleKind.Block => 1.6f,
        _ => Width,
    };
}

public sealed record LavaPool(float At, float Length, float Offset, float Width);

public sealed record GatePlacement(float At);

/// <summary>A low hump across the road, to test the suspension.</summary>
public sealed record BumpPlacement(float At, float Height);

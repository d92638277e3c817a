namespace DriveDash.Game.Play.AutoDrive;

/// <summary>How much room a route leaves around a car.</summary>
public sealed record RouteClearance
{
    /// <summary>Half the car's width plus the gap kept to anything in the way, sideways.</summary>
    public float Side { get; init; } = 1.0f + 0.9f;

    /// <summary>How far before and after a hazard the car must already be (still) clear of it: half its length and a margin.</summary>
    public float Along { get; init; } = 2.3f + 1.2f;

    /// <summary>Gap kept to the road's edges from the car's centre.</summary>
    public float Edge { get; init; } = 1.0f + 0.4f;

    /// <summary>The room for a car of a given width and length.</summary>
    public static RouteClearance For(float width, float length) =>
        new() { Side = (width / 2) + 0.9f, Along = (length / 2) + 3f, Edge = (width / 2) + 0.4f };
}

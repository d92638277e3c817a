/*
 * Builds the sky materials and picks one by time of day. For maps the time to a position in the
 * array that All creates, and a time it does not list gets the clear day at position 0.
 */
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>The sky materials the level loader picks from at random.</summary>
public static class Skies
{
    /// <summary>The sky of a time of day.</summary>
    public static Material For(TimeOfDay time) => All()[time switch
    {
        TimeOfDay.Sunset => 1,
        TimeOfDay.Overcast => 2,
        TimeOfDay.Night => 3,
        TimeOfDay.Dawn => 4,
        _ => 0,
    }];

    /// <summary>
    /// For selects by position, so keep this order and add new skies at the end: Night must stay at
    /// 3.
    /// </summary>
    public static Material[] All() =>
    [
        Material.Sky(Color.FromHex("#2F6FB5"), Color.FromHex("#CFE6F7"), Color.FromHex("#6E6A60"), "Clear day"),
        Material.Sky(Color.FromHex("#2B2D6E"), Color.FromHex("#FF9E5E"), Color.FromHex("#4A3B3B"), "Sunset"),
        Material.Sky(Color.FromHex("#7E8A97"), Color.FromHex("#D5DAE0"), Color.FromHex("#5E6166"), "Overcast"),
        Material.Sky(Color.FromHex("#0B1026"), Color.FromHex("#3B3F7A"), Color.FromHex("#15162B"), "Night"),
        Material.Sky(Color.FromHex("#4A90C8"), Color.FromHex("#FFD9C2"), Color.FromHex("#7A6C66"), "Dawn"),
    ];
}

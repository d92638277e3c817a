using DriveDash.Engine.Storage;

namespace DriveDash.Game.State;

/// <summary>
/// Which garage cars the player owns: position 0 always; any other position when its key ("car"
/// and the 0-based position) holds exactly 1. The keys "car1" to "car4" also own costumes 2 to 5.
/// </summary>
public static class CarOwnership
{
    public static bool isOwned(KeyValueStore store, int position)
    {
        ArgumentNullException.ThrowIfNull(store);
        return position == 0 || store.GetInt(GameConstants.carKey(position)) == 1;
    }

    /// <summary>Marks the car at <paramref name="position"/> owned; the caller saves the store with its other writes.</summary>
    public static void own(KeyValueStore store, int position)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(GameConstants.carKey(position), 1);
    }
}

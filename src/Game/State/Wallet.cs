using DriveDash.Engine.Storage;

namespace DriveDash.Game.State;

/// <summary>
/// The player's coin balance, kept in the store under "currency" (0 when absent). Every change is
/// a read, an addition and a write of the whole value, saved at once.
/// </summary>
public static class Wallet
{
    public static int balance(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(GameConstants.currency);
    }

    /// <summary>Adds <paramref name="amount"/> (negative to pay) to the stored balance and saves the store.</summary>
    public static void add(KeyValueStore store, int amount)
    {
        store.SetInt(GameConstants.currency, balance(store) + amount);
        store.Save();
    }
}

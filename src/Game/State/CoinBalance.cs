using DriveDash.Engine.Storage;

namespace DriveDash.Game.State;

/// <summary>
/// The stored coin balance, read and changed in one place so that it stays a count of coins:
/// additions stop at the largest storable number instead of wrapping to a negative one, and a
/// negative stored balance (only a damaged or hand-edited file holds one) counts as 0, so the
/// next coin earned starts the purse again. Every change is a read, an addition and a write of
/// the whole value.
/// </summary>
public static class CoinBalance
{
    /// <summary>The balance to show and to spend: the stored value, never below 0.</summary>
    public static int Read(KeyValueStore store) => Math.Max(0, store.GetInt(GameConstants.currency));

    /// <summary>Adds <paramref name="amount"/> (negative to spend) and writes the whole value; the result stays from 0 to <see cref="int.MaxValue"/>.</summary>
    public static int Add(KeyValueStore store, int amount)
    {
        var balance = (int)Math.Clamp((long)Read(store) + amount, 0, int.MaxValue);
        store.SetInt(GameConstants.currency, balance);
        return balance;
    }
}

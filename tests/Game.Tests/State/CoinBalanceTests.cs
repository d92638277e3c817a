/*
 * Checks that reading and adding coins keep the usable balance between 0 and int.MaxValue,
 * whatever number is stored. Each case has its own in-memory store, but the key comes from the
 * static GameConstants, so the class joins the game state collection and resets the constants
 * first.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.State;

[Collection(GameStateCollection.Name)]
public class CoinBalanceTests
{
    [Theory]
    [InlineData(null, 300, 300)]
    [InlineData(2147483600, 300, int.MaxValue)] // saturates instead of wrapping to a negative balance
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-500, 1, 1)] // a negative stored balance counts as an empty purse
    [InlineData(int.MinValue, 300, 300)]
    [InlineData(1000, -1000, 0)]
    [InlineData(100, -1000, 0)]
    public void AddingKeepsTheBalanceACountOfCoins(int? stored, int amount, int expected)
    {
        GameConstants.ResetForNewRun();
        var store = KeyValueStore.InMemory(new Log());
        // Null leaves the key unset, which must act like 0. A stored -500 also starts from 0, so
        // adding 1 gives 1 and not -499.
        if (stored is int value)
            store.SetInt(GameConstants.currency, value);

        Assert.Equal(expected, CoinBalance.Add(store, amount));
        Assert.Equal(expected, store.GetInt(GameConstants.currency));
        Assert.Equal(expected, CoinBalance.Read(store));
    }

    [Fact]
    public void ANegativeStoredBalanceReadsAsNothingToSpend()
    {
        GameConstants.ResetForNewRun();
        var store = KeyValueStore.InMemory(new Log());
        store.SetInt(GameConstants.currency, -40);
        Assert.Equal(0, CoinBalance.Read(store));
        Assert.Equal(-40, store.GetInt(GameConstants.currency)); // reading changes nothing
    }
}

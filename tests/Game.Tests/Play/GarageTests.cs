/*
 * Covers which car is selected, owned, locked, driven and on offer under GamePlayManager. Loaded
 * writes level 7 to the store, lets the test add coins or cars and then loads the scene. Tests
 * call the controller's selection, purchase and offer methods and compare three things that can
 * differ: the selected position, the car being driven and the last car remembered in the store.
 * Ownership is the value 1 under a car's key, and the remembered car is its position plus one.
 */
using System.Numerics;
using DriveDash.Game.Play;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class GarageTests
{
    private const int Level = 7; // past the levels with a fixed car

    /// <summary>
    /// The before callback runs after the level is written and ahead of the load, so it can seed or
    /// override what the start reads.
    /// </summary>
    private static PlayWorld Loaded(int cars = 24, Action<PlayWorld>? before = null)
    {
        var world = new PlayWorld(cars);
        world.Store.SetInt("unlockedLevels", Level);
        before?.Invoke(world);
        world.Load();
        return world;
    }

    [Theory]
    [InlineData(999, 1, false, 999)]
    [InlineData(1000, 1, true, 0)]
    [InlineData(6000, 5, true, 1000)]
    [InlineData(4999, 5, false, 4999)]
    public void BuyingACarTakesItsPriceAndDrivesItFromTheStart(int balance, int position, bool bought, int balanceAfter)
    {
        var world = Loaded(before: w => w.Store.SetInt("currency", balance));
        world.Gpm.showCarSelection(position);
        Assert.Equal((position * 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), world.Gpm.CScoinTxt!.Value);
        Assert.True(world.Gpm.CSCoinbtn!.ActiveSelf);
        // Moved away from the start so that the position tells the outcomes apart: a refused
        // purchase leaves this car at 500, a successful one puts the bought car on the start.
        world.Car(0).Transform.Position = new Vector3(500, 0, 0);

        world.Gpm.buyUnlockCar();

        // The price is position x 1000: 6000 - 5 x 1000 leaves 1000, while 4999 is one coin short
        // and stays untouched.
        Assert.Equal(balanceAfter, world.Store.GetInt("currency"));
        Assert.Equal(bought, world.Store.HasKey($"car{position}"));
        Assert.Equal(bought ? position + 1 : 0, world.Store.GetInt("lastActiveCar"));
        Assert.Equal(bought ? GamePlayManager.CarUnlockedMessage : GamePlayManager.NotEnoughCoinsMessage, world.Gpm.objText!.Value);
        Assert.True(world.Gpm.objectivePanel!.ActiveSelf);
        Assert.Equal(!bought, world.Gpm.locks[position - 1]!.ActiveSelf);
        Assert.Equal(!bought, world.Gpm.CSCoinbtn.ActiveSelf);
        var driven = world.Car(bought ? position : 0);
        Assert.Same(driven, world.Gpm.player);
        Assert.Equal(bought ? world.Start(Level).Transform.Position : new Vector3(500, 0, 0), driven.Transform.Position);
        Assert.Equal(1, world.Lm.playerCars.Count(c => c!.ActiveSelf));
    }

    [Theory]
    [InlineData(9, true, false)]
    [InlineData(3, false, true)]
    public void SelectingALockedCarChangesTheButtonsButNotTheDrivenCar(int position, bool claimShown, bool buyShown)
    {
        var world = Loaded();
        world.Gpm.showCarSelection(position);

        Assert.Equal((claimShown, buyShown), (world.Gpm.CSClaimBtn!.ActiveSelf, world.Gpm.CSCoinbtn!.ActiveSelf));
        Assert.Same(world.Car(0), world.Gpm.player);
        Assert.False(world.Car(position).ActiveSelf);
        // The selection moves on even though the driven car does not.
        Assert.Equal(position, world.Gpm.activeCar);
        Assert.True(world.Gpm.highlightImg[position]!.ActiveSelf && world.Gpm.carImg[position]!.ActiveSelf);
        Assert.Equal(1, world.Gpm.highlightImg.Count(h => h!.ActiveSelf));
        Assert.False(world.Store.HasKey("lastActiveCar"));
    }

    [Fact]
    public void TheFirstCarIsDrivenWithoutForgettingTheLastOwnedCarChosen()
    {
        var world = Loaded(before: w => w.Store.SetInt("car3", 1));
        world.Gpm.showCarSelection(3);
        Assert.Same(world.Car(3), world.Gpm.player);

        world.Gpm.showCarSelection(0);
        Assert.Same(world.Car(0), world.Gpm.player);
        Assert.Equal((false, false), (world.Gpm.CSClaimBtn!.ActiveSelf, world.Gpm.CSCoinbtn!.ActiveSelf));
        Assert.Equal(4, world.Store.GetInt("lastActiveCar"));

        // The store still holds 4, so the reload drives position 4 - 1 = 3 and not the first car.
        world.Gpm.restartGame();
        world.Host.RunFrame();
        Assert.Same(world.Car(3), world.Gpm.player);
    }

    [Fact]
    public void ACarPutBackOnTheStartStartsFromRest()
    {
        var world = Loaded();
        var body = world.Car(0).GetComponent<Engine.Physics.RigidBody>()!;
        world.Host.RunFrames(2);
        body.Velocity = new Vector3(0, 0, -20);
        world.Host.RunFrames(10);
        // Guards the test itself: without real movement here, the final position check would prove
        // nothing.
        Assert.NotEqual(world.Start(Level).Transform.Position, world.Car(0).Transform.Position);

        world.Gpm.showCarSelection(0);
        // Ten more frames would carry the car off the start again if any of the old velocity were
        // left.
        world.Host.RunFrames(10);

        Assert.Equal(world.Start(Level).Transform.Position, world.Car(0).Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Level2DrivesItsCarEvenWhenItIsNotOwned()
    {
        // Level 2 prescribes the car at position 2, whereas the level 7 that Loaded writes has no
        // fixed car.
        var world = new PlayWorld();
        world.Store.SetInt("unlockedLevels", 2);
        world.Load();

        Assert.Equal(2, world.Gpm.activeCar);
        Assert.Same(world.Car(2), world.Gpm.player);
        Assert.True(world.Car(2).ActiveSelf);
        Assert.Equal("2000", world.Gpm.CScoinTxt!.Value);
        Assert.True(world.Gpm.CSCoinbtn!.ActiveSelf);
    }

    [Fact]
    public void LocksShowTheCarsNotOwned()
    {
        var world = Loaded(before: w =>
        {
            w.Store.SetInt("car2", 1);
            w.Store.SetInt("car3", 2); // only 1 counts as owned
            w.Store.SetInt("car23", 1);
        });
        // Locks are indexed by position minus one, so positions 1 to 23 read entries 0 to 22.
        var locked = Enumerable.Range(1, 23).Where(p => world.Gpm.locks[p - 1]!.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(1, 23).Except([2, 23]), locked);
    }

    // owned: positions from 6 up owned before the level starts ("all" for every one).
    [Theory]
    [InlineData(24, "all-but-15", 0, 15)]
    [InlineData(24, "all", 0, 0)]
    [InlineData(24, "none", 21, 0)]
    [InlineData(6, "none", 0, 0)] // no position from 6 up
    public void TheCarOnOfferIsALockedCarFromPosition6Up(int cars, string owned, int offersMade, int offer)
    {
        var world = Loaded(cars, w =>
        {
            w.Store.SetInt("unlockCarCount", offersMade);
            // Leaving 15 as the sole candidate makes the pick certain. With 6 cars the loop does
            // not run, as the highest position is 5.
            for (var p = 6; p < cars; p++)
            {
                if (owned == "all" || (owned == "all-but-15" && p != 15))
                    w.Store.SetInt($"car{p}", 1);
            }
        });

        // 0 stands for no offer, and a completion then leaves the completion panel closed.
        Assert.Equal(offer, world.Gpm.unlockCarID);
        world.Gpm.LevelComplete();
        Assert.Equal(offer != 0, world.Gpm.levelCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void EveryLockedCarFromPosition6UpCanComeOnOfferAndNoOther()
    {
        int[] locked = [6, 15, 23];
        var world = Loaded(before: w =>
        {
            for (var p = 1; p < 24; p++)
            {
                if (!locked.Contains(p))
                    w.Store.SetInt($"car{p}", 1);
            }
        });
        var offered = new HashSet<int>();
        // Repeats collapse in the set, and 200 draws over three cars make a missed one practically
        // impossible if the picks are roughly even. A 0 from any draw would land in the set too
        // and fail the comparison.
        for (var i = 0; i < 200; i++)
        {
            world.Gpm.getNextUnlockCar();
            offered.Add(world.Gpm.unlockCarID);
        }
        Assert.Equal(locked, offered.Order());
    }
}

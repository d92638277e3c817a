using System.Globalization;
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

// The garage shown during play: the row of car tiles, buying with coins, and the car on offer.
// Positions are 0-based indices into the level loader's car list; position 0 is always owned.
public sealed partial class GamePlayManager
{
    public const string NotEnoughCoinsMessage = "You Dont have Enough Coins to Buy this Car!";
    public const string CarUnlockedMessage = "Congratulations! New Car is Unlocked";

    /// <summary>Positions from this one up are claimed with a video, never bought.</summary>
    public const int FirstClaimOnlyPosition = 6;

    /// <summary>Above this many offers made, no car is offered.</summary>
    public const int MaxCarOffers = 20;

    private SceneObject?[] PlayerCars => lm?.playerCars ?? [];

    private int CarCount => PlayerCars.Length;

    /// <summary>Selects a garage position: pictures, buttons and price follow, and an owned car is driven.</summary>
    public void showCarSelection(int selectedCar)
    {
        if (selectedCar < 0 || selectedCar >= CarCount)
        {
            Log.Warning($"Garage: there is no car at position {selectedCar}.");
            return;
        }
        activeCar = selectedCar;

        for (var i = 0; i < highlightImg.Length; i++)
        {
            highlightImg[i]?.SetActive(false);
            ElementAt(carImg, i)?.SetActive(false);
        }
        ElementAt(highlightImg, activeCar)?.SetActive(true);
        ElementAt(carImg, activeCar)?.SetActive(true);

        if (activeCar == 0)
        {
            CSClaimBtn?.SetActive(false);
            CSCoinbtn?.SetActive(false);
        }
        else if (activeCar < FirstClaimOnlyPosition)
        {
            SetText(CScoinTxt, carPrice(activeCar).ToString(CultureInfo.InvariantCulture));
            if (isCarOwned(activeCar))
            {
                CSCoinbtn?.SetActive(false);
                StoreLastActiveCar();
            }
            else
            {
                CSCoinbtn?.SetActive(true);
            }
            CSClaimBtn?.SetActive(false);
        }
        else
        {
            if (isCarOwned(activeCar))
            {
                CSClaimBtn?.SetActive(false);
                StoreLastActiveCar();
            }
            else
            {
                CSClaimBtn?.SetActive(true);
            }
            CSCoinbtn?.SetActive(false);
        }

        setActiveCar();
    }

    /// <summary>Drives the selected car from the level's start point, if it is owned.</summary>
    public void setActiveCar()
    {
        if (activeCar != 0 && !isCarOwned(activeCar))
            return;
        var cars = PlayerCars;
        if (ElementAt(cars, activeCar) is not { } car)
            return;

        foreach (var other in cars)
            other?.SetActive(false);
        player = car;
        car.SetActive(true);

        if (lm is not null && ElementAt(lm.startingPoints, GameConstants.activeLevel - 1) is { } start)
        {
            car.Transform.Position = start.Transform.Position;
            car.Transform.Rotation = start.Transform.Rotation;
            // A car put back on the start starts from rest.
            if (car.GetComponent<RigidBody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Shows the lock of every position from 1 up that is not owned.</summary>
    public void showCarLocks()
    {
        for (var position = 1; position < CarCount; position++)
            ElementAt(locks, position - 1)?.SetActive(!isCarOwned(position));
    }

    /// <summary>Buys the selected car (positions 1 to 5) with coins; a balance equal to the price is enough.</summary>
    public void buyUnlockCar()
    {
        if (activeCar < 1 || activeCar >= FirstClaimOnlyPosition)
            return;
        var price = carPrice(activeCar);
        if (CoinBalance.Read(Store) < price)
        {
            showObjectiveBox(NotEnoughCoinsMessage);
            return;
        }
        Store.SetInt(GameConstants.carKey(activeCar), 1);
        CoinBalance.Add(Store, -price);
        Store.Save();
        showCarSelection(activeCar);
        showObjectiveBox(CarUnlockedMessage);
        showCarLocks();
        CSCoinbtn?.SetActive(false);
        setActiveCar();
    }

    /// <summary>
    /// Puts a random locked car from position 6 up on offer. Above 20 offers made nothing changes;
    /// when every such car is owned there is no offer.
    /// </summary>
    public void getNextUnlockCar()
    {
        if (Store.GetInt(GameConstants.unlockCarCount) > MaxCarOffers)
            return;

        var locked = 0;
        for (var position = FirstClaimOnlyPosition; position < CarCount; position++)
        {
            if (!isCarOwned(position))
                locked++;
        }
        if (locked == 0)
        {
            unlockCarID = 0;
            return;
        }

        // One draw among the locked cars: the same choice as drawing positions until a locked one comes up.
        var pick = Random.Range(0, locked);
        for (var position = FirstClaimOnlyPosition; position < CarCount; position++)
        {
            if (isCarOwned(position) || pick-- > 0)
                continue;
            val = position;
            unlockCarID = position;
            return;
        }
    }

    public void showObjectiveBox(string txtToShow)
    {
        SetText(objText, txtToShow);
        objectivePanel?.SetActive(true);
    }

    public void toggleUnlockPanel(bool val)
    {
        if (!val)
            vehiclePanel?.SetActive(false);
    }

    /// <summary>Position 0 is always owned; any other is owned when its key holds exactly 1.</summary>
    internal bool isCarOwned(int position) => position == 0 || Store.GetInt(GameConstants.carKey(position)) == 1;

    /// <summary>The coin price of positions 1 to 5.</summary>
    internal static int carPrice(int position) => position * 1000;

    private void StoreLastActiveCar()
    {
        Store.SetInt(GameConstants.lastActiveCar, activeCar + 1);
        Store.Save();
    }

    private static T? ElementAt<T>(T?[] items, int index)
        where T : class => index >= 0 && index < items.Length ? items[index] : null;
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

// The garage shown during play: the row of car tiles, buying with coins, and the car on offer.
// Positions are 0-based indices into the level loader's car list; position 0 is always owned.
// Positions 1 up to the controller's first claim-only position are bought with coins, at 1000
// coins a step; from there on cars are claimed with a video, and the car on offer is one of them.
public abstract partial class LevelSession
{
    public const string NotEnoughCoinsMessage = "You Dont have Enough Coins to Buy this Car!";
    public const string CarUnlockedMessage = "Congratulations! New Car is Unlocked";

    /// <summary>Above this many offers made, no car is offered.</summary>
    public const int MaxCarOffers = 20;

    /// <summary>Positions from this one up are claimed with a video, never bought; the car on offer is drawn among them.</summary>
    public abstract int FirstClaimOnlyPosition { get; }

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
        else if (isBuyable(activeCar))
        {
            SetText(CScoinTxt, Decimal(carPrice(activeCar)));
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
        GarageSelectionChanged?.Invoke(activeCar);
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
        PlayerChanged?.Invoke(car);
    }

    /// <summary>Shows the lock of every position from 1 up that is not owned.</summary>
    public void showCarLocks()
    {
        for (var position = 1; position < CarCount; position++)
            ElementAt(locks, position - 1)?.SetActive(!isCarOwned(position));
        GarageSelectionChanged?.Invoke(activeCar);
    }

    /// <summary>Buys the selected car with coins; a balance equal to the price is enough.</summary>
    public void buyUnlockCar()
    {
        if (!isBuyable(activeCar))
            return;
        var price = carPrice(activeCar);
        if (Balance < price)
        {
            showObjectiveBox(NotEnoughCoinsMessage);
            return;
        }
        // The car and the payment are saved together: an interrupted purchase leaves neither.
        CarOwnership.own(Store, activeCar);
        AddCoins(-price);
        GarageSelectionChanged?.Invoke(activeCar);
        afterPurchase();
    }

    /// <summary>What the garage shows and drives once the selected car is paid for.</summary>
    protected abstract void afterPurchase();

    /// <summary>
    /// Puts a random locked car from <see cref="FirstClaimOnlyPosition"/> up on offer. Above 20
    /// offers made nothing changes; when every such car is owned there is no offer.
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
            SetOffer(0);
            return;
        }

        // One draw among the locked cars: the same choice as drawing positions until a locked one comes up.
        var pick = Random.Range(0, locked);
        for (var position = FirstClaimOnlyPosition; position < CarCount; position++)
        {
            if (isCarOwned(position) || pick-- > 0)
                continue;
            offerDrawn(position);
            SetOffer(position);
            return;
        }
    }

    /// <summary>The offer search has chosen <paramref name="position"/>, just before it goes on offer.</summary>
    protected virtual void offerDrawn(int position) { }

    public void showObjectiveBox(string txtToShow)
    {
        SetText(objText, txtToShow);
        objectivePanel?.SetActive(true);
    }

    /// <summary>A button of the offer panel.</summary>
    public abstract void toggleUnlockPanel(bool val);

    /// <summary>Position 0 is always owned; any other is owned when its key holds exactly 1.</summary>
    public bool isCarOwned(int position) => CarOwnership.isOwned(Store, position);

    /// <summary>Whether the car at <paramref name="position"/> is bought with coins (positions 1 up to the first claim-only one).</summary>
    public bool isBuyable(int position) => position >= 1 && position < FirstClaimOnlyPosition;

    /// <summary>The coin price of a position bought with coins.</summary>
    public static int carPrice(int position) => position * 1000;

    private void SetOffer(int position)
    {
        if (unlockCarID == position)
            return;
        unlockCarID = position;
        OfferChanged?.Invoke(position);
    }

    private void StoreLastActiveCar()
    {
        Store.SetInt(GameConstants.lastActiveCar, activeCar + 1);
        Store.Save();
    }
}

using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// The session controller of the 24-level game, on the shared <see cref="LevelSession"/>: after
/// level 24 comes level 1; levels 5, 11 and 17 start with the scene light at half strength; the
/// level's start is reported at once, and neither the app-events service nor the banner is called;
/// reverse steering carries over from the level before. Cars 1 to 4 are bought with coins (the
/// purchase only pays and drives the car), from car 5 up they are claimed with a video; every offer
/// made is counted in the store. A completion shows the offer panel, or, with a car on offer, the
/// completion panel with that car's picture; the rating prompt opens at every fourth completion.
/// </summary>
public sealed class GamePlayManager2 : LevelSession
{
    /// <summary>The strength of the scene light on <see cref="DimLevels"/>.</summary>
    public const float DimLight = 0.5f;

    /// <summary>The levels that start with the scene light at <see cref="DimLight"/>.</summary>
    public static readonly int[] DimLevels = [5, 11, 17];

    public SceneObject? nativeAd;
    public SceneObject? iconAd;

    public override int LastLevel => 24;

    public override int RatePromptEvery => 4;

    /// <summary>Cars from this garage position up are claimed with a video.</summary>
    public const int FirstClaimPosition = 5;

    public override int FirstClaimOnlyPosition => FirstClaimPosition;

    protected override bool ClearsReverseAtStart => false;

    protected override void prepareLevel()
    {
        if (sceneLight is not null && DimLevels.Contains(GameConstants.activeLevel))
            sceneLight.Intensity = DimLight;
    }

    protected override void reportLevelStart()
    {
        Analytics.LogScreen(AnalyticsEvents.GamePlay, GameConstants.activeLevel);
        Analytics.LogLevelStart(GameConstants.activeLevel);
    }

    /// <summary>The offer panel shows; with a car on offer it gives way to the completion panel with that car's picture.</summary>
    protected override void showCompletion()
    {
        vehiclePanel?.SetActive(true);
        if (unlockCarID == 0)
            return;
        ElementAt(levelCompletionCarImg, unlockCarID)?.SetActive(true);
        vehiclePanel?.SetActive(false);
        levelCompletePanel?.SetActive(true);
    }

    /// <summary>The purchase pays and drives the bought car from the start point; the garage's locks, buttons and the stored last car stay as they were.</summary>
    protected override void afterPurchase()
    {
        showObjectiveBox(CarUnlockedMessage);
        setActiveCar();
    }

    /// <summary>Every offer made counts in the store; above 20 no car is offered by either controller.</summary>
    protected override void offerDrawn(int position)
    {
        Store.SetInt(GameConstants.unlockCarCount, Store.GetInt(GameConstants.unlockCarCount) + 1);
        Store.Save();
    }

    /// <summary>True shows the offer panel, false hides it.</summary>
    public override void toggleUnlockPanel(bool val) => vehiclePanel?.SetActive(val);

    protected override void claimOfferedCar()
    {
        reportClaimedCar();
        ownCar(unlockCarID);
        showObjectiveBox(AnotherCarUnlockedMessage);
        showCarLocks();
        getNextUnlockCar();
        vehiclePanel?.SetActive(false);
        levelCompletePanel?.SetActive(true);
    }

    /// <summary>Reward code 4 grants nothing here; only the closing report is sent.</summary>
    protected override void claimSelectedCar() { }
}

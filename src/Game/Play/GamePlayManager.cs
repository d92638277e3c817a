using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// The session controller of the six-level game, on the shared <see cref="LevelSession"/>: after
/// level 6 comes level 1; its scene-load step and every return from the background report the app's
/// activation to the app-events service; the start step hides the banner and reports the level's
/// start 5 seconds later, when it also copies the analytics object into the scene; a completion
/// shows the completion panel only while a car is on offer; the rating prompt opens at every second
/// completion. Cars 1 to 5 are bought with coins, from car 6 up they are claimed with a video.
/// </summary>
public sealed class GamePlayManager : LevelSession
{
    public Template? analyticsObject;
    public int val = 5;

    // The analytics copy, made when the level starts and added to the scene 5 seconds later (so
    // that the drive itself makes no object); null once added. A level left sooner drops it unused.
    private SceneObject? _analyticsCopy;

    public override int LastLevel => 6;

    public override int RatePromptEvery => 2;

    public override int FirstClaimOnlyPosition => 6;

    protected override void OnSceneLoad() => activateAppEvents();

    protected override void OnPause(bool paused)
    {
        if (!paused)
            activateAppEvents();
    }

    protected override void reportLevelStart()
    {
        _analyticsCopy ??= analyticsObject?.Build();
        Invoke(logStart, 5f);
        ORNAdHandler.hideBanner();
    }

    public void logStart()
    {
        if (analyticsObject is not null)
        {
            var copy = _analyticsCopy ?? analyticsObject.Build();
            _analyticsCopy = null;
            Runtime.Place(copy);
        }
        Analytics.LogScreen(AnalyticsEvents.GamePlay, GameConstants.activeLevel);
        Analytics.LogLevelStart(GameConstants.activeLevel);
    }

    public void hideBannerGP() => ORNAdHandler.hideBanner();

    /// <summary>With a car on offer the completion panel shows; without one, no panel.</summary>
    protected override void showCompletion()
    {
        if (unlockCarID != 0)
            levelCompletePanel?.SetActive(true);
    }

    protected override void afterPurchase()
    {
        showCarSelection(activeCar);
        showObjectiveBox(CarUnlockedMessage);
        showCarLocks();
        CSCoinbtn?.SetActive(false);
        setActiveCar();
    }

    protected override void offerDrawn(int position) => val = position;

    /// <summary>False closes the offer panel; true does nothing.</summary>
    public override void toggleUnlockPanel(bool val)
    {
        if (!val)
            vehiclePanel?.SetActive(false);
    }

    protected override void claimOfferedCar()
    {
        ownCar(unlockCarID);
        showObjectiveBox(AnotherCarUnlockedMessage);
        showCarLocks();
        getNextUnlockCar();
        vehiclePanel?.SetActive(false);
        reportClaimedCar();
    }

    protected override void claimSelectedCar()
    {
        ownCar(activeCar);
        showCarSelection(activeCar);
        showObjectiveBox(AnotherCarUnlockedMessage);
        showCarLocks();
        CSClaimBtn?.SetActive(false);
        getNextUnlockCar();
        reportClaimedCar();
    }

    private static void activateAppEvents()
    {
        var appEvents = GameServices.AppEvents;
        if (appEvents.isInitialized)
            appEvents.activateApp();
        else
            appEvents.init(appEvents.activateApp);
    }
}

using System.Globalization;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// Runs one level of the gameplay scene from its start to its end, completed or failed: shows the
/// level number and the coin balance, turns the track's signals into the end of the level, stores
/// what a completion earns, reports the level's start and end, and moves between scenes. It also
/// carries the garage shown during play and the rewarded-video rewards (the other parts of this
/// class). The level loader's scene-load step has set the level, the car and <see cref="player"/>
/// before the start step runs; the start step opens the level, the frame step shows the balance and
/// turns lava into a failure half a second later, and whichever of <see cref="LevelComplete"/> and
/// <see cref="GameOver"/> runs first ends the level.
/// </summary>
public sealed partial class GamePlayManager : Component
{
    public const string GamePlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";

    public SceneObject? player;
    public SceneObject? mainCam;
    public SceneObject? mainCanvas;
    public SceneObject? playerCanvas;
    public SceneObject? levelFailPanel;
    public SceneObject? levelCompletePanel;
    public SceneObject? mainMenuPanel;
    public SceneObject? rateUsPanel;
    public SceneObject? vehiclePanel;
    public SceneObject? objectivePanel;
    public SceneObject? carSelectionPanel;
    public SceneObject? CSClaimBtn;
    public SceneObject? CSCoinbtn;
    public SceneObject?[] highlightImg = [];
    public SceneObject?[] carImg = [];
    public SceneObject?[] levelCompletionCarImg = [];
    public SceneObject?[] locks = [];
    public SceneObject?[] heart = [];
    public SceneObject? skipBtn;
    public SceneObject? skipBtn2;
    public Light? sceneLight;
    public LevelManager? lm;
    public Text? playerCurrency;
    public Text? objText;
    public Text? levelTxt;
    public Text? CScoinTxt;
    public SceneObject? lostITbtn;
    public AudioSource? gemCollect;
    public AudioSource? carHit;
    public AudioSource? levelCompletion;
    public AudioSource? levelFailure;
    public bool oneTimeCheck;
    public bool twoTimeCheck;
    public bool adCheck;
    public int activeReward = 1;
    public int unlockCarID;
    public Template? analyticsObject;
    public int val = 5;
    public int activeCar;
    public bool hitCheck;
    public SceneObject? failCam;

    private int _shownCurrency = int.MinValue;
    private string _shownCurrencyText = "";

    protected override void OnSceneLoad() => activateAppEvents();

    protected override void OnPause(bool paused)
    {
        if (!paused)
            activateAppEvents();
    }

    protected override void OnStart()
    {
        lm ??= Runtime.FindObjectOfType<LevelManager>(includeInactive: true);

        GameConstants.isLevelComplete = false;
        GameConstants.isLevelFail = false;
        GameConstants.collisionCount = 0;
        GameConstants.isReverseOn = false;
        GameConstants.firstObjectiveCleared = false;
        GameConstants.secondObjectiveCleared = false;
        GameConstants.enemyDeadCount = 0;
        GameConstants.carDestructionCount = 0;
        GameConstants.isHeli = false;
        GameConstants.isTank = false;
        GameConstants.isMissionStarted = false;
        GameConstants.hideSpeedMeter = false;
        GameConstants.isDead = false;
        GameConstants.isHadu = false;
        GameConstants.resetGrapling = false;
        GameConstants.isStafing = true;

        if (GameConstants.activeLevel == 24)
        {
            skipBtn?.SetActive(false);
            skipBtn2?.SetActive(false);
        }

        SetText(levelTxt, Decimal(GameConstants.activeLevel));

        showCarSelection(GameConstants.activeCharacter - 1);
        getNextUnlockCar();
        showCarLocks();

        Time.TargetFrameRate = 300;
        Invoke(logStart, 5f);
        ORNAdHandler.hideBanner();
    }

    protected override void OnFrame()
    {
        var coins = CoinBalance.Read(Store);
        if (coins != _shownCurrency)
        {
            _shownCurrency = coins;
            _shownCurrencyText = Decimal(coins);
        }
        SetText(playerCurrency, _shownCurrencyText);

        if (GameConstants.isLevelFail && !oneTimeCheck)
        {
            Invoke(GameOver, 0.5f);
            oneTimeCheck = true;
        }
    }

    protected override void OnQuit()
    {
        logGameTime();
        Analytics.LogEvent(AnalyticsEvents.GameExitted, AnalyticsEvents.GamePlay, 1);
    }

    public void logStart()
    {
        if (analyticsObject is not null)
            Runtime.Instantiate(analyticsObject);
        Analytics.LogScreen(AnalyticsEvents.GamePlay + ":" + Decimal(GameConstants.activeLevel));
        Analytics.LogLevelStart(GameConstants.activeLevel);
    }

    public void LevelComplete()
    {
        if (adCheck)
            return;
        adCheck = true;
        nextLevel();
        levelCompletion?.Play();
        Invoke(showLooseIT, 2f);
        AddCoins(300);
        toggleRatePanel(true);
        if (unlockCarID != 0)
            levelCompletePanel?.SetActive(true);
        GameConstants.isLevelComplete = true;
        ORNAdHandler.showSuccessInterstitial();
        Analytics.LogLevelComplete(GameConstants.activeLevel - 1);
    }

    public void GameOver()
    {
        if (adCheck)
            return;
        adCheck = true;
        levelFailPanel?.SetActive(true);
        levelFailure?.Play();
        ORNAdHandler.showFailureInterstitial();
        Analytics.LogLevelFail(GameConstants.activeLevel);
    }

    /// <summary>Advances the level; the stored level moves only when the level left was the highest reached.</summary>
    public void nextLevel()
    {
        if (GameConstants.activeLevel == 6)
        {
            Store.SetInt(GameConstants.unlockedLevels, 1);
            Store.Save();
            GameConstants.activeLevel = 1;
        }
        else if (GameConstants.activeLevel < Store.GetInt(GameConstants.unlockedLevels))
        {
            GameConstants.activeLevel++;
        }
        else
        {
            GameConstants.activeLevel++;
            Store.SetInt(GameConstants.unlockedLevels, GameConstants.activeLevel);
            Store.Save();
        }
    }

    public void restartGame()
    {
        if (GameConstants.isLevelComplete)
            GameConstants.activeLevel--;
        Time.TimeScale = 1f;
        Scenes.LoadScene(GamePlayScene);
    }

    public void toMainMenu()
    {
        Time.TimeScale = 1f;
        Scenes.LoadScene(MainMenuScene);
    }

    public void gotoLevelSelection() => Scenes.LoadScene(GamePlayScene);

    public void toggleReverse(bool val) => GameConstants.isReverseOn = val;

    public void hideBannerGP() => ORNAdHandler.hideBanner();

    /// <summary>Opens the rating prompt at every second completion of a run, until the player has rated.</summary>
    public void toggleRatePanel(bool val)
    {
        if (!val)
        {
            rateUsPanel?.SetActive(false);
            return;
        }
        if (GameConstants.rateUsCount == 1)
        {
            if (Store.GetInt(GameConstants.rateUs) != 1)
                rateUsPanel?.SetActive(true);
            GameConstants.rateUsCount = 0;
        }
        else
        {
            GameConstants.rateUsCount++;
        }
    }

    public void RateUs()
    {
        Runtime.Links.Open(GameConstants.rateUsLink);
        Store.SetInt(GameConstants.rateUs, 1);
        Store.Save();
        toggleRatePanel(false);
    }

    public void toggleConfirmPanel(bool val)
    {
        if (val)
        {
            levelFailPanel?.SetActive(false);
            mainMenuPanel?.SetActive(true);
        }
        else
        {
            mainMenuPanel?.SetActive(false);
            levelFailPanel?.SetActive(true);
        }
    }

    public void logGameTime()
    {
        if (AnalyticsEvents.minutesPlayedBand(Time.Time) is { } band)
            Analytics.LogEvent(AnalyticsEvents.GamePlay, band, 1);
    }

    public void showLooseIT() => lostITbtn?.SetActive(true);

    public void testing1() => GameConstants.pauseCheck = false;

    private static void activateAppEvents()
    {
        var appEvents = GameServices.AppEvents;
        if (appEvents.isInitialized)
            appEvents.activateApp();
        else
            appEvents.init(appEvents.activateApp);
    }

    private void AddCoins(int amount)
    {
        CoinBalance.Add(Store, amount);
        Store.Save();
    }

    private static void SetText(Text? widget, string text)
    {
        if (widget is not null)
            widget.Value = text;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}

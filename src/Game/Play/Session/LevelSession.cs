using System.Globalization;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// What every session controller of the gameplay scene shares: the scene's panels, texts, buttons
/// and sounds, the level's life from its start to its end, the garage during play (its own part)
/// and the rewarded-video rewards (another part). The scene's other components find the
/// controller through this type. A controller says what differs: how many levels its series has,
/// how the level opens and its start is reported, the completion screen, the rating prompt's
/// rhythm, where the claim-only cars begin, what a purchase and a claim do after the payment.
/// <para>
/// The level loader's scene-load step has set the level, the car and <see cref="player"/> before
/// the start step runs; the start step opens the level, the frame step shows the balance and turns
/// lava into a failure half a second later, and whichever of <see cref="LevelComplete"/> and
/// <see cref="GameOver"/> runs first ends the level. Presentation that follows the session listens
/// to its events instead of reading its fields every frame.
/// </para>
/// </summary>
public abstract partial class LevelSession : Component
{
    public const string GamePlayScene = "GamePlay";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The level whose start hides both skip buttons.</summary>
    public const int NoSkipLevel = 24;

    /// <summary>What a completion pays.</summary>
    public const int CompletionCoins = 300;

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
    public int activeCar;
    public bool hitCheck;
    public SceneObject? failCam;

    private int _shownBalance = int.MinValue;
    private string _shownBalanceText = "";

    /// <summary>The level has been completed (after everything <see cref="LevelComplete"/> does).</summary>
    public event Action? Completed;

    /// <summary>The level has failed (after everything <see cref="GameOver"/> does).</summary>
    public event Action? Failed;

    /// <summary>The stored coin balance, as the frame step shows it, has changed.</summary>
    public event Action<int>? BalanceChanged;

    /// <summary>The garage's selected position, or the ownership of its cars, has changed.</summary>
    public event Action<int>? GarageSelectionChanged;

    /// <summary>The car on offer (<see cref="unlockCarID"/>; 0 for none) has changed.</summary>
    public event Action<int>? OfferChanged;

    /// <summary>Another car has become the driven one (<see cref="player"/>).</summary>
    public event Action<SceneObject>? PlayerChanged;

    /// <summary>Reverse steering has been switched on or off.</summary>
    public event Action<bool>? ReverseChanged;

    /// <summary>The series' last level; the one after it is the first.</summary>
    public abstract int LastLevel { get; }

    /// <summary>The rating prompt opens at every this many completions of a run.</summary>
    public abstract int RatePromptEvery { get; }

    /// <summary>Whether the start step switches reverse steering off.</summary>
    protected virtual bool ClearsReverseAtStart => true;

    /// <summary>The stored coin balance.</summary>
    public int Balance => CoinBalance.Read(Store);

    protected override void OnStart()
    {
        lm ??= Runtime.FindObjectOfType<LevelManager>(includeInactive: true);

        clearLevelState();
        if (GameConstants.activeLevel == NoSkipLevel)
        {
            skipBtn?.SetActive(false);
            skipBtn2?.SetActive(false);
        }
        prepareLevel();
        SetText(levelTxt, Decimal(GameConstants.activeLevel));

        showCarSelection(GameConstants.activeCharacter - 1);
        getNextUnlockCar();
        showCarLocks();

        Time.TargetFrameRate = 300;
        reportLevelStart();
    }

    /// <summary>What the controller changes in the scene for the level being opened, before the level number shows.</summary>
    protected virtual void prepareLevel() { }

    /// <summary>Reports the level's start to analytics, at once or later.</summary>
    protected abstract void reportLevelStart();

    protected override void OnFrame()
    {
        var coins = Balance;
        if (coins != _shownBalance)
        {
            _shownBalance = coins;
            _shownBalanceText = Decimal(coins);
            BalanceChanged?.Invoke(coins);
        }
        SetText(playerCurrency, _shownBalanceText);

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

    public void LevelComplete()
    {
        if (adCheck)
            return;
        adCheck = true;
        nextLevel();
        levelCompletion?.Play();
        Invoke(showLooseIT, 2f);
        AddCoins(CompletionCoins);
        toggleRatePanel(true);
        showCompletion();
        GameConstants.isLevelComplete = true;
        ORNAdHandler.showSuccessInterstitial();
        Analytics.LogLevelComplete(GameConstants.activeLevel - 1);
        Completed?.Invoke();
    }

    /// <summary>The controller's completion screen, shown after the completion paid and the rating prompt was considered.</summary>
    protected abstract void showCompletion();

    public void GameOver()
    {
        if (adCheck)
            return;
        adCheck = true;
        levelFailPanel?.SetActive(true);
        levelFailure?.Play();
        ORNAdHandler.showFailureInterstitial();
        Analytics.LogLevelFail(GameConstants.activeLevel);
        Failed?.Invoke();
    }

    /// <summary>
    /// Advances the level; after the last level the first comes again, and the stored level moves
    /// only when the level left was the highest reached.
    /// </summary>
    public void nextLevel()
    {
        if (GameConstants.activeLevel == LastLevel)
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

    public void toggleReverse(bool val)
    {
        GameConstants.isReverseOn = val;
        ReverseChanged?.Invoke(val);
    }

    /// <summary>Opens the rating prompt at every <see cref="RatePromptEvery"/>th completion of a run, until the player has rated.</summary>
    public void toggleRatePanel(bool val)
    {
        if (!val)
        {
            rateUsPanel?.SetActive(false);
            return;
        }
        if (GameConstants.rateUsCount == RatePromptEvery - 1)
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

    /// <summary>The per-level game state as a level begins (reverse steering only where the controller clears it).</summary>
    private void clearLevelState()
    {
        GameConstants.isLevelComplete = false;
        GameConstants.isLevelFail = false;
        GameConstants.collisionCount = 0;
        if (ClearsReverseAtStart)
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
    }

    /// <summary>Adds <paramref name="amount"/> coins (negative to pay) to the stored balance and saves the store.</summary>
    protected void AddCoins(int amount)
    {
        CoinBalance.Add(Store, amount);
        Store.Save();
    }

    protected static void SetText(Text? widget, string text)
    {
        if (widget is not null)
            widget.Value = text;
    }

    protected static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected static T? ElementAt<T>(T?[] items, int index)
        where T : class => index >= 0 && index < items.Length ? items[index] : null;
}

/*
 * Keeps mutable static fields that are filled in one place, ResetForNewRun, which the static
 * constructor runs the first time the class is touched. That pass sets counters and flags to their
 * starting values, copies identifiers and links out of GameSettings.Current, and gives each key
 * field its text. CarOwnership, CoinBalance and Wallet then use carKey or the currency field to
 * address entries in a KeyValueStore. A later reset changes only memory: it has no store to write
 * to, so saved coins and owned cars survive it.
 */
using DriveDash.Engine.Core;

namespace DriveDash.Game.State;

/// <summary>
/// The process-wide game state: run state shared between the scenes' components, the
/// names of the stored keys, and a few configured identifiers. Scene loads do not reset it;
/// only the components that own a field write it. Everything that must outlive a restart
/// lives in the store under the key names below.
/// </summary>
public static class GameConstants
{
    public static int activeLevel;
    public static int activeMode;
    public static int activePower;
    public static int collisionCount;
    public static int carDestructionCount;
    public static int rateUsCount;
    public static int missionCount;
    public static int privacyCount;
    public static int activeCar;
    public static int activeCharacter;
    public static string AdmobRewardedVideoID = "";
    public static string AdmobIOSRewardedVideoID = "";
    public static string videoAdAndroidGameID = "";
    public static string videoAdIOSGameID = "";
    public static int[] riderCount = [];
    public static int[] exitterCount = [];
    /// <summary>
    /// From here on, several strings hold the name of a stored entry and not its value; the value
    /// is read by passing the name to the store, as in store.GetInt(GameConstants.currency).
    /// </summary>
    public static string unlockedLevels = "";
    public static string rateUs = "";
    public static string currency = "";
    public static string car1 = "", car2 = "", car3 = "", car4 = "", car5 = "", car6 = "", car7 = "", car8 = "";
    public static string car9 = "", car10 = "", car11 = "", car12 = "", car13 = "", car14 = "", car15 = "", car16 = "";
    public static string car17 = "", car18 = "", car19 = "", car20 = "", car21 = "", car22 = "", car23 = "";
    public static string privacy = "";
    public static string savedTime = "";
    public static string isDailyRewardGiven = "";
    public static string lastDailyReward = "";
    public static string firstTimeDailyReward = "";
    public static string lastActiveCar = "";
    public static string unlockCarCount = "";
    public static string packageName = "";
    public static string moreAppsLink = "";
    public static string rateUsLink = "";
    public static bool isLevelComplete;
    public static bool isLevelFail;
    public static int enemyDeadCount;
    public static int civilDeadCount;
    public static bool firstObjectiveCleared;
    public static bool secondObjectiveCleared;
    public static bool isRocket;
    public static bool isGun;
    public static bool testMode;
    public static bool pauseCheck;
    public static bool isHeli;
    public static bool isTank;
    public static bool isMissionStarted;
    public static bool hideSpeedMeter;
    public static bool isDead;
    public static bool isHadu;
    public static bool isStafing;
    public static bool resetGrapling;
    public static bool oneTimeCheck;
    public static bool oneTimeAdCheck;
    public static bool policyPanelOn;
    public static bool isReverseOn;
    public static SceneObject? activePassenger;

    /// <summary>
    /// Field initializers run before this body, so the empty strings and arrays above are replaced
    /// before other code can read them. Being an explicit static constructor, it runs just before
    /// the first access to a static member, and even a call to carKey triggers it.
    /// </summary>
    static GameConstants() => ResetForNewRun();

    /// <summary>The stored key that marks the garage car at 0-based <paramref name="position"/> owned: "car" and the number.</summary>
    public static string carKey(int position) => "car" + position.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sets every field to its initial value, as the first touch of a run does.</summary>
    public static void ResetForNewRun()
    {
        // Identifiers are copied from this one instance, so assigning GameSettings.Current
        // afterwards has no effect on the fields until the next reset.
        var settings = GameSettings.Current;
        activeLevel = 1;
        activeMode = 1;
        activePower = 1;
        collisionCount = 0;
        carDestructionCount = 0;
        rateUsCount = 0;
        missionCount = 0;
        privacyCount = 0;
        activeCar = 1;
        activeCharacter = 1;
        AdmobRewardedVideoID = settings.AndroidRewardedVideoId;
        AdmobIOSRewardedVideoID = settings.IosRewardedVideoId;
        videoAdAndroidGameID = settings.AndroidVideoAdGameId;
        videoAdIOSGameID = settings.IosVideoAdGameId;
        // Each reset builds new arrays, which undoes changes made to elements; code that kept a
        // reference to an earlier array no longer sees the current one. The two lists start with
        // equal values but are separate objects.
        riderCount = [1, 1, 2, 1, 2, 2, 3, 2, 3, 2, 3, 1, 4, 5, 5];
        exitterCount = [1, 1, 2, 1, 2, 2, 3, 2, 3, 2, 3, 1, 4, 5, 5];
        unlockedLevels = "unlockedLevels";
        rateUs = "rateUs";
        // CoinBalance and Wallet both address the balance through this field, so they share one
        // entry. With different text, a balance saved earlier would no longer be found.
        currency = "currency";
        // The car names must match what carKey builds, for example carKey(1) gives "car1", because
        // CarOwnership goes through carKey and not through these fields.
        car1 = "car1";
        car2 = "car2";
        car3 = "car3";
        car4 = "car4";
        car5 = "car5";
        car6 = "car6";
        car7 = "car7";
        car8 = "car8";
        car9 = "car9";
        car10 = "car10";
        car11 = "car11";
        car12 = "car12";
        car13 = "car13";
        car14 = "car14";
        car15 = "car15";
        car16 = "car16";
        car17 = "car17";
        car18 = "car18";
        car19 = "car19";
        car20 = "car20";
        car21 = "car21";
        car22 = "car22";
        car23 = "car23";
        privacy = "privacy";
        savedTime = "savedTime";
        isDailyRewardGiven = "isDailyRewardGiven";
        lastDailyReward = "lastDailyReward";
        firstTimeDailyReward = "firstTimeDailyReward";
        lastActiveCar = "lastActiveCar";
        unlockCarCount = "unlockCarCount";
        packageName = settings.PackageName;
        moreAppsLink = settings.MoreAppsLink;
        // Needs packageName assigned first: on the first run it would otherwise still be empty,
        // and on a later reset it would hold the previous value.
        rateUsLink = settings.StoreAppDetailsPrefix + packageName;
        isLevelComplete = false;
        isLevelFail = false;
        enemyDeadCount = 0;
        civilDeadCount = 0;
        firstObjectiveCleared = false;
        secondObjectiveCleared = false;
        isRocket = false;
        isGun = false;
        testMode = false;
        pauseCheck = false;
        isHeli = false;
        isTank = false;
        isMissionStarted = false;
        hideSpeedMeter = false;
        isDead = false;
        isHadu = false;
        // The one flag that starts as true, so clearing all flags to false is not equivalent to a
        // reset.
        isStafing = true;
        resetGrapling = false;
        oneTimeCheck = false;
        oneTimeAdCheck = false;
        policyPanelOn = false;
        isReverseOn = false;
        // Drops the reference, since a static field would otherwise keep the scene object
        // reachable after its scene is gone.
        activePassenger = null;
    }
}

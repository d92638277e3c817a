using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// Turns the stored progress into a playable level. Its scene-load step (which runs before any
/// start step) reads the level and car numbers into the game state, applies the fixed cars of
/// levels 1 to 6 and hands the car to the session controller; its start step picks a sky, switches
/// the level's object on and puts the car on the level's start point.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The loader knows levels 1 to this one; any other number loads no level object.</summary>
    public const int LevelCount = 60;

    public bool testMode;
    public LevelSession? gpm;
    public SceneObject?[] levels = [];
    public SceneObject?[] startingPoints = [];
    public int level = 1;
    public int character = 1;
    public Material?[] skyboxes = [];
    public SceneObject?[] playerCars = [];

    /// <summary>The car driven on levels 1 to 6, by level.</summary>
    private static readonly int[] FixedCars = [1, 3, 2, 4, 5, 6];

    protected override void OnSceneLoad()
    {
        gpm = Runtime.FindObjectOfType<LevelSession>();
        GameConstants.activeLevel = Store.GetInt(GameConstants.unlockedLevels, 1);
        GameConstants.activeCharacter = Store.GetInt(GameConstants.lastActiveCar, 1);
        if (testMode)
        {
            GameConstants.activeLevel = level;
            GameConstants.activeCharacter = character;
        }
        else
        {
            PlayAnExistingLevel();
        }
        setPlayerCar();
    }

    /// <summary>
    /// A stored level that the scene does not hold (a damaged file, or fewer levels than an
    /// earlier version had) would leave an empty world for ever: the nearest level that exists
    /// is played instead, and the store is left as it is.
    /// </summary>
    private void PlayAnExistingLevel()
    {
        var stored = GameConstants.activeLevel;
        if (stored >= 1 && stored <= levels.Length && levels[stored - 1] is not null)
            return;
        var existing = Enumerable.Range(1, Math.Min(levels.Length, LevelCount)).Where(n => levels[n - 1] is not null).ToArray();
        if (existing.Length == 0)
            return;
        var nearest = existing.MinBy(n => Math.Abs((long)n - stored));
        Log.Warning($"Level loader: there is no level {stored}; playing level {nearest}, the nearest one.");
        GameConstants.activeLevel = nearest;
    }

    protected override void OnStart()
    {
        setSkyBox();
        loadLevel();
    }

    /// <summary>The car driven on <paramref name="levelNumber"/>: the fixed one on levels 1 to 6, otherwise <paramref name="chosenCar"/>.</summary>
    public static int carForLevel(int levelNumber, int chosenCar) =>
        levelNumber >= 1 && levelNumber <= FixedCars.Length ? FixedCars[levelNumber - 1] : chosenCar;

    /// <summary>The car of levels 1 to 6 from the fixed table, otherwise the stored one; it is switched on.</summary>
    public void setPlayerCar()
    {
        GameConstants.activeCharacter = carForLevel(GameConstants.activeLevel, GameConstants.activeCharacter);

        if (GameConstants.activeCharacter < 1 || GameConstants.activeCharacter > playerCars.Length || playerCars[GameConstants.activeCharacter - 1] is null)
        {
            Log.Warning($"Level loader: there is no car {GameConstants.activeCharacter}; driving car 1.");
            GameConstants.activeCharacter = 1;
        }
        if (playerCars.Length == 0 || playerCars[GameConstants.activeCharacter - 1] is not { } car)
            return;
        if (gpm is not null)
            gpm.player = car;
        car.SetActive(true);
    }

    public void setSkyBox()
    {
        if (skyboxes.Length == 0)
            return;
        RenderSettings.For(Runtime).Skybox = skyboxes[Random.Range(0, skyboxes.Length)];
    }

    /// <summary>Switches on the level's object and puts the car on its start point; levels outside 1 to 60 load nothing.</summary>
    public void loadLevel()
    {
        var levelNumber = GameConstants.activeLevel;
        if (levelNumber < 1 || levelNumber > LevelCount)
            return;
        var index = levelNumber - 1;
        if (index < levels.Length)
            levels[index]?.SetActive(true);
        if (gpm?.player is { } car && index < startingPoints.Length && startingPoints[index] is { } start)
        {
            car.Transform.Position = start.Transform.Position;
            car.Transform.Rotation = start.Transform.Rotation;
        }
    }

    public void togglePlayer(bool val)
    {
        gpm?.player?.SetActive(val);
        gpm?.mainCam?.SetActive(val);
    }

    public void startGame() { }
}

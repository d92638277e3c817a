/*
 * Checks how the loader behind world.Lm turns the stored level and car into what is played. The
 * main test seeds the store or the loader's test mode, loads the scene and compares the active
 * level object, the driven car and its placement with the expected ones. Levels and cars are
 * numbered from 1 in the store and in GameConstants, while the arrays holding their objects start
 * at 0.
 */
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class LevelManagerTests
{
    // storedLevel / storedCar: null means absent; testLevel 0 means no test mode.
    [Theory]
    [InlineData(null, null, 0, 0, 1, 1, true)]
    [InlineData(2, 5, 0, 0, 2, 3, true)] // the level table decides; level 2 drives car 3
    [InlineData(3, 5, 0, 0, 3, 2, true)]
    [InlineData(6, 1, 0, 0, 6, 6, true)]
    [InlineData(7, 5, 0, 0, 7, 5, true)]
    [InlineData(60, 9, 0, 0, 60, 9, true)]
    [InlineData(61, 9, 0, 0, 60, 9, true)] // no level 61: the nearest level that exists is played
    [InlineData(999999, 9, 0, 0, 60, 9, true)]
    [InlineData(0, 9, 0, 0, 1, 1, true)]
    [InlineData(-5, 9, 0, 0, 1, 1, true)]
    [InlineData(9, 9, 61, 6, 61, 6, false)] // test mode keeps the loader's rule: no level 61 is loaded
    [InlineData(7, 30, 0, 0, 7, 1, true)] // no such car: car 1 is driven
    [InlineData(9, 9, 3, 6, 3, 2, true)] // test mode, then the level table
    public void TheStoredLevelAndCarDecideWhatIsPlayed(int? storedLevel, int? storedCar, int testLevel, int testCar, int level, int car, bool placed)
    {
        var world = new PlayWorld(loader: lm =>
        {
            // With test mode on, the level given here takes the place of the stored one. The level
            // table can still override the car: level 3 gives car 2, not 6.
            lm.testMode = testLevel != 0;
            lm.level = testLevel;
            lm.character = testCar;
        });
        if (storedLevel is int storedLevelNumber)
            world.Store.SetInt("unlockedLevels", storedLevelNumber);
        if (storedCar is int storedCarNumber)
            world.Store.SetInt("lastActiveCar", storedCarNumber);
        // Taken before the load to show that correcting a bad level or car neither adds nor
        // removes a key; the values are not compared.
        var keysBefore = world.Store.Keys.Order().ToArray();

        world.Load();

        Assert.Equal((level, car), (GameConstants.activeLevel, GameConstants.activeCharacter));
        var driven = world.Car(car - 1);
        Assert.Same(driven, world.Gpm.player);
        Assert.True(driven.ActiveSelf);
        Assert.Equal(1, world.Lm.playerCars.Count(c => c!.ActiveSelf));
        var activeLevels = Enumerable.Range(1, PlayWorld.LevelObjects).Where(n => world.Lm.levels[n - 1]!.ActiveSelf).ToArray();
        Assert.Equal(placed ? [level] : [], activeLevels);
        if (placed)
        {
            Assert.Equal(world.Start(level).Transform.Position, driven.Transform.Position);
            Assert.Equal(world.Start(level).Transform.Rotation, driven.Transform.Rotation);
        }
        else
        {
            // With no level loaded, the car stays where the world first put it.
            Assert.Equal(PlayWorld.Garage, driven.Transform.Position);
        }
        Assert.Equal(keysBefore, world.Store.Keys.Order().ToArray());
    }

    [Fact]
    public void TogglePlayerShowsAndHidesTheCarAndTheCameraTogether()
    {
        var world = new PlayWorld();
        world.Load();

        // Hidden first, because the load leaves the car shown.
        world.Lm.togglePlayer(false);
        Assert.Equal((false, false), (world.Gpm.player!.ActiveSelf, world.Gpm.mainCam!.ActiveSelf));
        world.Lm.togglePlayer(true);
        Assert.Equal((true, true), (world.Gpm.player.ActiveSelf, world.Gpm.mainCam.ActiveSelf));
    }

    [Fact]
    public void TheSkyIsOneOfTheCandidates()
    {
        var world = new PlayWorld();
        world.Load();
        // Only membership is checked, so the test holds whichever candidate gets picked.
        Assert.Contains(Engine.Rendering.RenderSettings.For(world.Runtime).Skybox, world.Lm.skyboxes);
    }
}

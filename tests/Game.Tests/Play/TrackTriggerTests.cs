/*
 * Checks what happens when the player's car meets coins, obstacles, the finish line and lava, and
 * how reverse mode picks the steering wheel. The track tests load a PlayWorld, place or touch an
 * object, advance game time through its Host, then read the outcome from the scene, the store and
 * the static GameConstants. Load has to come first, because the player and the active scene are
 * read from the loaded world. Game time moves only as the host runs frames, so delays and
 * cooldowns are tested in simulated seconds.
 */
using System.Numerics;
using DriveDash.Engine.Physics;
using DriveDash.Game.Play;
using DriveDash.Engine.Animation;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Play;

/// <summary>
/// GameConstants is static and these tests both read and change it. xUnit runs the tests of one
/// collection one after another, so they cannot disturb each other's flags.
/// </summary>
[Collection(GameStateCollection.Name)]
public class TrackTriggerTests
{
    /// <summary>
    /// The coin is placed relative to the player, so the distance holds wherever the car starts.
    /// The frame length of 0.02 s is the factor in the expected moves of the theory below: 0.6 *
    /// 0.02 = 0.012 units in one frame.
    /// </summary>
    private static (PlayWorld World, CoinHelper Coin) CoinAt(float distance)
    {
        var world = new PlayWorld(frameSeconds: 0.02f);
        world.Load();
        var coin = world.Runtime.Scenes.Active!.Create("Coin");
        coin.Transform.Position = world.Gpm.player!.Transform.Position + new Vector3(distance, 0, 0);
        return (world, coin.AddComponent<CoinHelper>());
    }

    private static float Gap(PlayWorld world, CoinHelper coin) =>
        Vector3.Distance(coin.Transform.Position, world.Gpm.player!.Transform.Position);

    /// <summary>
    /// Both limits are exclusive: at 7.0 the coin stays put, and at 1.5 it flies but is not
    /// collected. The 1.5 case ends the frame at 1.488 and is still there, so the collecting test
    /// uses the gap from before the move.
    /// </summary>
    [Theory]
    [InlineData(7.0f, 0f, false)]
    [InlineData(6.9f, 0.6f * 0.02f, false)]
    [InlineData(1.5f, 0.6f * 0.02f, false)]
    [InlineData(1.49f, 0.6f * 0.02f, true)]
    public void ACoinFliesWithin7UnitsAndIsCollectedWithin1Point5(float distance, float moved, bool collected)
    {
        var (world, coin) = CoinAt(distance);

        world.Host.RunFrame();

        // The gap is read even when the coin has just been destroyed: the 1.49 case still moves
        // 0.012 in its last frame.
        Assert.Equal(distance - moved, Gap(world, coin), 4);
        Assert.Equal(collected ? 1 : 0, world.Store.GetInt("currency"));
        Assert.Equal(collected, coin.IsDestroyed);
        Assert.Equal(collected ? 1 : 0, world.Plays(world.Gpm.gemCollect));
    }

    [Fact]
    public void ACoinClosesIn0Point6UnitsASecondUntilCollected()
    {
        var (world, coin) = CoinAt(6.9f);
        var before = world.Runtime.Time.Time;
        world.Host.RunSeconds(1);
        // The run may overshoot one second by a frame or so, so the expected gap uses the time
        // that really passed. With 1.02 s flown it is 6.9 - 0.612 = 6.288.
        var flown = world.Runtime.Time.Time - before;
        Assert.InRange(flown, 1, 1.03);
        Assert.Equal(6.9 - (0.6 * flown), Gap(world, coin), 3);

        // Falling from 6.9 to 1.5 at 0.6 units a second takes 9 s, so about 8 s of flight remain
        // here.
        world.Host.RunUntil(() => coin.IsDestroyed, 20, "collection");
        Assert.Equal(1, world.Store.GetInt("currency"));
    }

    // Hits at these game times after the first; the counts and hearts after each.
    [Theory]
    [InlineData(new[] { 0.0, 0.5, 1.0, 1.5, 2.0 }, new[] { 1, 1, 2, 2, 3 })]
    [InlineData(new[] { 0.0, 0.96, 1.0 }, new[] { 1, 1, 2 })]
    public void HitsCostALifeEachWithASecondsCooldownAndTheThirdFails(double[] at, int[] counts)
    {
        var world = new PlayWorld();
        world.Load();
        world.Host.RunFrame();
        // Hit times are offsets from this moment, not from the scene load. In the first case the
        // hit at 0.5 is ignored and the one at 1.0 counts, so an ignored hit does not restart the
        // cooldown.
        var first = world.Runtime.Time.TimeSinceSceneLoad;
        for (var i = 0; i < at.Length; i++)
        {
            world.RunUntilSceneTime(first + at[i]);
            world.Gpm.obstacleCollision();

            var count = counts[i];
            Assert.Equal(count, GameConstants.collisionCount);
            // Hearts go out from the last to the first: a count of 1 gives on, on, off, and a
            // count of 3 leaves none lit.
            bool[] hearts = [count < 3, count < 2, count < 1];
            Assert.Equal(hearts, world.Gpm.heart.Select(h => h!.ActiveSelf));
            Assert.Equal(count >= 3, world.Gpm.levelFailPanel!.ActiveSelf);
        }
        // The crash sound plays once per counted hit, so five calls in the first case give three
        // plays.
        Assert.Equal(counts[^1], world.Plays(world.Gpm.carHit));
    }

    [Fact]
    public void AnObstacleTouchedByTheCarFailsTheLevelAtOnce()
    {
        var world = new PlayWorld();
        world.Load();
        world.Host.RunFrame();

        // The same object is touched twice with only its tag changed, so the tag alone decides.
        // One tagged touch fails the level, without the three hits that obstacleCollision needs.
        world.Obstacle.Tag = "Untagged";
        world.Touch(world.Obstacle);
        Assert.False(world.Gpm.levelFailPanel!.ActiveSelf);
        world.BackToStart();

        world.Obstacle.Tag = Obstacle.ObstacleTag;
        world.Touch(world.Obstacle);
        Assert.True(world.Gpm.levelFailPanel.ActiveSelf);
    }

    [Fact]
    public void TheFinishLineThatIsAlsoAGateOpensItStopsTheCarAndCompletesTheLevel()
    {
        var world = new PlayWorld();
        world.Load();
        world.FinishLine.isTicketCollector = true;
        world.Host.RunFrame();

        world.Touch(world.FinishLine.SceneObject);
        Assert.True(world.FinishLine.anim!.GetBool(AnimationHelper.IsOpenParameter));
        Assert.True(world.FinishLine.confettiParticles.All(c => c!.ActiveSelf));
        Assert.False(world.Gpm.playerCanvas!.ActiveSelf);
        Assert.True(world.Gpm.player!.GetComponent<RigidBody>()!.IsKinematic);

        // The gate closes again once the car is back at the start, while the completion already
        // under way carries on.
        world.BackToStart();
        Assert.False(world.FinishLine.anim.GetBool(AnimationHelper.IsOpenParameter));

        // Completion is delayed: the flag is still unset after 1.8 s and set 0.2 s later, when the
        // store holds the reward of 300.
        world.Host.RunSeconds(1.8);
        Assert.False(GameConstants.isLevelComplete);
        world.Host.RunSeconds(0.2);
        Assert.True(GameConstants.isLevelComplete);
        Assert.Equal(300, world.Store.GetInt("currency"));
    }

    [Fact]
    public void TriggersIgnoreEverythingButThePlayersCar()
    {
        var world = new PlayWorld();
        world.Load();
        world.FinishLine.isTicketCollector = true;
        var stranger = world.Stranger();

        world.Touch(world.FinishLine.SceneObject, stranger);
        world.Touch(world.Lava, stranger);
        // Three seconds outlast the finish line's delay, so a completion wrongly started by the
        // stranger would show up here.
        world.Host.RunSeconds(3);

        Assert.False(world.FinishLine.anim!.GetBool(AnimationHelper.IsOpenParameter));
        Assert.False(GameConstants.isLevelFail || GameConstants.isLevelComplete);
        Assert.True(world.Gpm.playerCanvas!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void ReverseSteersWithTheSecondWheelAndShowsItInSteeringWheelMode(bool reverse, bool steeringWheelMode)
    {
        var world = new PlayWorld();
        world.Load();
        world.Gpm.toggleReverse(reverse);
        var first = world.Runtime.Scenes.Active!.Create("Wheel1");
        var second = world.Runtime.Scenes.Active.Create("Wheel2");
        // This is the forward layout, first wheel shown and second hidden. Without the showWheels
        // call it must stay so, even in reverse.
        second.SetActive(false);

        if (steeringWheelMode)
            ReverseSteering.showWheels(first, second);

        // The input depends on reverse alone: -0.7 from the second wheel in reverse, 0.3 from the
        // first otherwise, whether or not the wheels are shown.
        Assert.Equal(reverse ? -0.7f : 0.3f, ReverseSteering.wheelInput(0.3f, -0.7f));
        var shown = steeringWheelMode ? (!reverse, reverse) : (true, false);
        Assert.Equal(shown, (first.ActiveSelf, second.ActiveSelf));
    }

    [Theory]
    [InlineData(true, null, 0.5f, null)]
    [InlineData(true, 0.3f, null, 0.3f)]
    public void WithoutAFirstWheelThereIsNoWheelInputAndWithoutASecondTheFirstSteers(bool reverse, float? first, float? second, float? input)
    {
        // No world is needed, as wheelInput reads the static flag. A missing first wheel gives
        // null even though the second offers 0.5; a missing second falls back to the first's 0.3
        // despite reverse.
        GameConstants.ResetForNewRun();
        GameConstants.isReverseOn = reverse;
        Assert.Equal(input, ReverseSteering.wheelInput(first, second));
    }

    [Fact]
    public void EachLevelStartsInForwardMode()
    {
        var world = new PlayWorld();
        world.Load();
        world.Gpm.toggleReverse(true);
        // The reverse flag is static and would outlive the level unless something cleared it. The
        // check comes one frame after the restart.
        world.Gpm.restartGame();
        world.Host.RunFrame();
        Assert.False(GameConstants.isReverseOn);
    }
}

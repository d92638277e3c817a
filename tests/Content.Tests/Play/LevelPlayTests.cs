using DriveDash.Content.Levels;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using DriveDash.Game.Play.AutoDrive;
using DriveDash.Game.Play.Track;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform.Ads;
using DriveDash.Platform;

namespace DriveDash.Content.Tests.Play;

/// <summary>The gameplay scene as the player meets it, driven by the autopilot on a stepped clock.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelPlayTests : IDisposable
{
    // Frames of a twentieth of a second: the physics still steps every 0.02 s, and the drive takes less time.
    private readonly HeadlessHost _host = new(0.05f);
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-levelplay-");

    public LevelPlayTests()
    {
        GameConstants.ResetForNewRun();
        GameServices.Uninstall();
        ContentOptions.Autoplay = true;
        PlatformServices.Install(Runtime, _folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
        GameContent.RegisterScenes(Runtime);
    }

    public void Dispose()
    {
        ContentOptions.Autoplay = false;
        ContentOptions.Series = ContentOptions.ShortSeries;
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    private EngineRuntime Runtime => _host.Runtime;

    private LevelSession Controller => Runtime.FindObjectOfType<LevelSession>()!;

    private int Coins => Runtime.Store.GetInt(GameConstants.currency);

    private int CoinsOnTrack => Runtime.FindObjectsOfType<CoinHelper>().Count;

    private void LoadLevel(int number)
    {
        Runtime.Store.SetInt(GameConstants.unlockedLevels, number);
        Runtime.LoadSceneNow(GamePlay.Name);
        _host.RunFrame();
    }

    /// <summary>Every level of both series with the level stored after it: after 6 the short series starts again, the long one goes on to 7; after 24 it starts again.</summary>
    public static TheoryData<int, int, int> Levels()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var series in new[] { ContentOptions.ShortSeries, ContentOptions.LongSeries })
        {
            for (var level = 1; level <= series; level++)
                data.Add(series, level, level == series ? 1 : level + 1);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotCompletesTheLevelOnceAndTheStoredLevelMovesOn(int series, int level, int next)
    {
        ContentOptions.Series = series;
        LoadLevel(level);
        var gpm = Controller;
        Assert.IsType(series == ContentOptions.LongSeries ? typeof(GamePlayManager2) : typeof(GamePlayManager), gpm);
        if (series == ContentOptions.LongSeries && GamePlayManager2.DimLevels.Contains(level))
            Assert.Equal(GamePlayManager2.DimLight, gpm.sceneLight!.Intensity);
        var coinsAtStart = CoinsOnTrack;
        Assert.Equal(level, GameConstants.activeLevel);

        _host.RunUntil(() => GameConstants.isLevelComplete || gpm.adCheck, 150, $"the end of level {level}");
        _host.RunSeconds(3);

        Assert.True(GameConstants.isLevelComplete, $"level {level} failed after {GameConstants.collisionCount} hits, lava {GameConstants.isLevelFail}");
        // On its route the car never touched scenery or the boundary: no life was lost.
        Assert.Equal(0, GameConstants.collisionCount);
        Assert.False(gpm.levelFailPanel!.ActiveSelf);
        var collected = coinsAtStart - CoinsOnTrack;
        Assert.True(collected > 0, "no coin was collected");
        // 300 for the completion, once, and one for each coin picked up.
        Assert.Equal(300 + collected, Coins);
        Assert.Equal(next, Runtime.Store.GetInt(GameConstants.unlockedLevels));
        Assert.Equal(next, GameConstants.activeLevel);
        Assert.True(gpm.lostITbtn!.ActiveSelf);
        Assert.All(Runtime.Find($"Level {level}")!.Transform.Children.Where(c => c.SceneObject.Name.StartsWith("Confetti", StringComparison.Ordinal)), c => Assert.True(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void CoinsPickedUpBeforeDrivingIntoLavaStayAfterTheFailureAndARetry()
    {
        LoadLevel(1);
        var gpm = Controller;
        var data = LevelCatalog.Levels[0];
        var pool = data.Lava[0];
        // Hidden from the route and put under a coin row that the route takes first, the pool draws the car in.
        var intoLava = data with { Lava = [], Coins = [new CoinRow(pool.At - 14, pool.At + pool.Length, 1, pool.Offset), .. data.Coins] };
        gpm.GetComponent<LevelAutopilot>()!.Reroute(intoLava);
        var coinsAtStart = CoinsOnTrack;

        _host.RunUntil(() => gpm.adCheck, 120, "the failure");

        Assert.True(GameConstants.isLevelFail);
        Assert.False(GameConstants.isLevelComplete);
        Assert.True(gpm.levelFailPanel!.ActiveSelf);
        var collected = coinsAtStart - CoinsOnTrack;
        Assert.True(collected > 10, $"only {collected} coins were collected on the way");
        Assert.Equal(collected, Coins);
        Assert.Equal(1, Runtime.Store.GetInt(GameConstants.unlockedLevels));

        Assert.True(Runtime.Find("Retry button")!.GetComponent<Button>()!.Click());
        _host.RunFrames(3);

        Assert.NotSame(gpm, Controller);
        Assert.Equal(1, GameConstants.activeLevel);
        Assert.Equal(coinsAtStart, CoinsOnTrack);
        Assert.Equal(collected, Coins);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void DrivingALevelUpToItsFinishLineAllocatesNothingAfterTheStart(int level)
    {
        // Once through first, in a game of its own, so that what runs the first time in the process
        // only (code made ready, shared caches) is not counted; then a fresh game is measured.
        DriveToTheFinishLine(level, measure: false);
        var (frames, allocated) = DriveToTheFinishLine(level, measure: true);

        Assert.True(frames > 100, $"only {frames} frames were driven");
        Assert.Equal(0, allocated);
    }

    // A fresh game at the level (a returning player's store: the level unlocked, a coin balance),
    // driven by the autopilot to the finish line; the frames after the first two seconds and what
    // they allocate. The drive's start falls around the first second (the on-screen controls hide
    // as the autopilot takes the keys, the timer makes its labels) and is not counted.
    private (int Frames, long Allocated) DriveToTheFinishLine(int level, bool measure)
    {
        GameServices.Uninstall();
        GameConstants.ResetForNewRun();
        var host = new HeadlessHost(0.05f);
        var folder = Directory.CreateTempSubdirectory("drivedash-levelalloc-");
        try
        {
            PlatformServices.Install(host.Runtime, folder.FullName, new AdSimulationSettings { Network = NetworkMode.Offline });
            GameContent.RegisterScenes(host.Runtime);
            host.Runtime.Store.SetInt(GameConstants.unlockedLevels, level);
            host.Runtime.Store.SetInt(GameConstants.currency, 0);
            host.Runtime.LoadSceneNow(GamePlay.Name);
            host.RunSeconds(2);
            var finish = host.Runtime.FindObjectOfType<Game.Effects.Particles.FinishBurst>()!;
            var noGc = measure && GC.TryStartNoGCRegion(16_000_000);
            var frames = 0;
            var allocated = 0L;
            while (!finish.Done && frames < 150 * 20)
            {
                var collections = GC.CollectionCount(0);
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.RunFrame();
                // The frame that crosses the line sets off the burst and the confetti: the drive ends
                // there. A frame in which a collection ran (set off by tests on other threads, when the
                // no-collection window could not be had) is not counted: one can move the thread's
                // allocation count by a few hundred bytes although nothing was allocated.
                if (!finish.Done && GC.CollectionCount(0) == collections)
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
            if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
                GC.EndNoGCRegion();
            Assert.True(finish.Done, $"level {level}: the car did not reach the finish line");
            return (frames, allocated);
        }
        finally
        {
            GameServices.Uninstall();
            folder.Delete(recursive: true);
        }
    }
}

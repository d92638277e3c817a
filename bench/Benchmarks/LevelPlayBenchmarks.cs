using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Game.Play;
using DriveDash.Game.Services;
using DriveDash.Platform;

namespace DriveDash.Benchmarks;

/// <summary>
/// One headless frame of a level: the session controller (balance display, lava check) and a
/// track's coins, each measuring its distance to the car; the coins lie beyond 7 units, as most
/// of a track's coins do at any moment.
/// </summary>
[MemoryDiagnoser]
public class LevelPlayBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(500)]
    public int Coins { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost();
        var quiet = new QuietServices();
        GameServices.Install(_host.Runtime, quiet, quiet, quiet);
        _host.Runtime.Scenes.Register("GamePlay", scene =>
        {
            var gpm = scene.Create("GamePlayManager").AddComponent<GamePlayManager>();
            var lm = scene.Create("LevelManager").AddComponent<LevelManager>();
            var car = scene.Create("Car");
            car.SetActive(false);
            lm.playerCars = [car];
            lm.levels = [scene.Create("Level1")];
            lm.startingPoints = [scene.Create("Start1")];
            gpm.lm = lm;
            for (var i = 0; i < Coins; i++)
            {
                var coin = scene.Create($"Coin{i}");
                coin.Transform.Position = new Vector3(0, 0, -10 - i);
                coin.AddComponent<CoinHelper>();
            }
        });
        _host.Runtime.LoadSceneNow("GamePlay");
        _host.RunFrames(3);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void CleanUp() => GameServices.Uninstall();

    private sealed class QuietServices : AdService, AnalyticsService, AppEventsService
    {
        public bool isInitialized => true;

        public void showRewardedVideo(Action onRewarded, Action onFailed) => onFailed();

        public void hideBannerView() { }

        public void initialize() { }

        public void designEvent(string id) { }

        public void progressionEvent(ProgressionStatus status, string tier1, string tier2, int score) { }

        public void adEvent(AdAction action, AdType adType, string networkName, string placement) { }

        public void endSession() { }

        public void activateApp() { }

        public void init(Action onInitComplete) => onInitComplete();
    }
}

/// <summary>
/// A real level driven by the autopilot, headless: the gameplay scene as the game builds it (every
/// level's objects, the 24 cars, the interface, the services' stand-ins) with every component and
/// the physics running. An invocation drives <see cref="Frames"/> frames from the start line, so the
/// mean is the cost of a frame of driving; the median and worst single frames are printed at the end.
/// </summary>
[MemoryDiagnoser]
public class LevelDriveBenchmarks
{
    public const int Frames = 900;

    private readonly List<double> _frameMicroseconds = [];
    private HeadlessHost _host = null!;
    private string _folder = null!;

    [Params(1, 6)]
    public int Level { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("drivedash-bench-").FullName;
        Content.ContentOptions.Autoplay = true;
    }

    [IterationSetup]
    public void LoadLevel() => _host = NewLevelHost(Level, _folder);

    /// <summary>The gameplay scene at <paramref name="level"/>, as the game builds it, with the autopilot at the wheel and two frames run.</summary>
    public static HeadlessHost NewLevelHost(int level, string folder, Engine.Compute.ComputeDevice? device = null)
    {
        GameServices.Uninstall();
        Game.State.GameConstants.ResetForNewRun();
        Content.ContentOptions.Autoplay = true;
        var host = new HeadlessHost();
        if (device is not null)
            Engine.Compute.ComputeDevice.Install(host.Runtime, device);
        PlatformServices.Install(host.Runtime, folder, new Platform.Ads.AdSimulationSettings { Network = Platform.Ads.NetworkMode.Offline });
        Content.GameContent.RegisterScenes(host.Runtime);
        // A returning player's store: the level unlocked and a coin balance (the first coin of a
        // new profile makes the balance's entry).
        host.Runtime.Store.SetInt(Game.State.GameConstants.unlockedLevels, level);
        host.Runtime.Store.SetInt(Game.State.GameConstants.currency, 0);
        host.Runtime.LoadSceneNow(Content.Scenes.GamePlay.Name);
        host.RunFrames(2);
        return host;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DriveFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            _host.RunFrame();
            _frameMicroseconds.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Content.ContentOptions.Autoplay = false;
        GameServices.Uninstall();
        if (_frameMicroseconds.Count > 0)
        {
            var sorted = _frameMicroseconds.Order().ToArray();
            Console.WriteLine($"// Level {Level}: {sorted.Length} frames, median {sorted[sorted.Length / 2]:0.0} µs, 99th percentile {sorted[(int)(sorted.Length * 0.99)]:0.0} µs, worst {sorted[^1]:0.0} µs");
        }
        Directory.Delete(_folder, recursive: true);
    }
}

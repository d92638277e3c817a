using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Game.Play;
using DriveDash.Game.Services;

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

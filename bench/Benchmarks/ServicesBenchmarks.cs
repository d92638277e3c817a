using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Analytics;
using DriveDash.Platform.AppEvents;

namespace DriveDash.Benchmarks;

/// <summary>
/// What the service stand-ins cost the game: one level-completion report (three events) written
/// to the analytics log, with its share of the batched writes; and one frame while the rewarded
/// video overlay is shown.
/// </summary>
[MemoryDiagnoser]
public class ServicesBenchmarks
{
    private HeadlessHost _host = null!;
    private DirectoryInfo _folder = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("drivedash-bench-");
        GameConstants.ResetForNewRun();
        _host = new HeadlessHost();
        var runtime = _host.Runtime;
        runtime.Scenes.Register("MainMenu", _ => { });
        runtime.LoadSceneNow("MainMenu");
        var ads = SimulatedAdNetwork.Create(runtime, new AdSimulationSettings { Network = NetworkMode.Online, VideoSeconds = 1e9f });
        var analytics = FileAnalyticsService.Create(runtime, _folder.FullName);
        GameServices.Install(runtime, ads, analytics, SimulatedAppEvents.Create(runtime));
        Analytics.initialize(true);
        _host.RunUntil(() => ads.VideoState == RewardedVideoState.Loaded, 5);
        ((AdService)ads).showRewardedVideo(() => { }, () => { });
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        GameServices.Uninstall();
        _folder.Delete(recursive: true);
    }

    [Benchmark]
    public void LevelCompleteReport() => Analytics.LogLevelComplete(7);

    [Benchmark]
    public void FrameWithVideoOverlay() => _host.RunFrame();
}

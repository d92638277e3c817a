using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;
using DriveDash.Game.Services;
using DriveDash.Game.State;
using DriveDash.Game.Tests.Services;

namespace DriveDash.Game.Tests.Menus;

/// <summary>
/// A menu scene on a headless host, built by the test's set-up, with the fake services
/// installed. <see cref="Restart"/> starts a new run of the app on the same store (game state
/// reset, a fresh runtime whose clock may start later), as quitting and starting again would.
/// </summary>
internal sealed class MenuWorld
{
    public const string Scene = "MainMenu";

    private readonly Action<Scene> _setUp;

    public MenuWorld(Action<Scene> setUp, DateTime? localStart = null, TimeZoneInfo? zone = null, KeyValueStore? store = null)
    {
        _setUp = setUp;
        Zone = zone ?? TimeZoneInfo.Utc;
        Store = store ?? KeyValueStore.InMemory(new Log());
        Host = NewHost(localStart);
    }

    public HeadlessHost Host { get; private set; }

    public EngineRuntime Runtime => Host.Runtime;

    public KeyValueStore Store { get; }

    public TimeZoneInfo Zone { get; }

    public RecordingAnalytics Analytics { get; private set; } = new();

    public FakeAdService Ads { get; } = new();

    public int AnalyticsCopies { get; private set; }

    public Template AnalyticsTemplate => new("AnalyticsObject", () =>
    {
        AnalyticsCopies++;
        return new SceneObject("Analytics");
    });

    public MenuWorld Load()
    {
        Runtime.LoadSceneNow(Scene);
        Host.RunFrame();
        return this;
    }

    /// <summary>Quits the app (its quit steps run) and starts it again at <paramref name="localStart"/>.</summary>
    public MenuWorld Restart(DateTime? localStart = null, bool quitCleanly = true)
    {
        if (quitCleanly)
            Runtime.Quit();
        Host = NewHost(localStart);
        return this;
    }

    private HeadlessHost NewHost(DateTime? localStart)
    {
        GameConstants.ResetForNewRun();
        Analytics = new RecordingAnalytics();
        var clock = new ManualClock(localStart ?? new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local)) { LocalZone = Zone };
        var host = new HeadlessHost(1f / 60f, new RuntimeOptions { Clock = clock, Store = Store, Links = new RecordingLinkOpener() });
        GameServices.Install(host.Runtime, Ads, Analytics, new FakeAppEvents());
        host.Runtime.Scenes.Register(Scene, _setUp);
        host.Runtime.Scenes.Register("LevelSelection", _ => { });
        return host;
    }
}

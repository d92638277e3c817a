using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Tests.Services;

/// <summary>Records every call as a short text: "design:LevelStart:FreeMode:7", "progression:Start:GamePlay:Level:7".</summary>
public sealed class RecordingAnalytics : AnalyticsService
{
    public List<string> Calls { get; } = [];

    public void initialize() => Calls.Add("initialize");

    public void designEvent(string id) => Calls.Add("design:" + id);

    public void progressionEvent(ProgressionStatus status, string tier1, string tier2, int score) =>
        Calls.Add($"progression:{status}:{tier1}:{tier2}:{score}");

    public void adEvent(AdAction action, AdType adType, string networkName, string placement) =>
        Calls.Add($"ad:{action}:{adType}:{networkName}:{placement}");

    public void endSession() => Calls.Add("endSession");
}

/// <summary>An ad service whose next rewarded video succeeds, fails, or is closed, as the test says.</summary>
public sealed class FakeAdService : AdService
{
    public enum Outcome
    {
        Rewarded,
        Failed,
        Closed,
    }

    public Outcome Next { get; set; } = Outcome.Failed;

    public int BannerHides { get; private set; }

    public int VideoRequests { get; private set; }

    public void showRewardedVideo(Action onRewarded, Action onFailed)
    {
        VideoRequests++;
        if (Next == Outcome.Rewarded)
            onRewarded();
        else if (Next == Outcome.Failed)
            onFailed();
    }

    public void hideBannerView() => BannerHides++;
}

/// <summary>An app-events service that initialises when the test says so.</summary>
public sealed class FakeAppEvents : AppEventsService
{
    private readonly List<Action> _pending = [];

    public bool isInitialized { get; private set; }

    public int Activations { get; private set; }

    public int InitCalls { get; private set; }

    public void activateApp() => Activations++;

    public void init(Action onInitComplete)
    {
        InitCalls++;
        _pending.Add(onInitComplete);
    }

    public void CompleteInitialization()
    {
        isInitialized = true;
        foreach (var action in _pending.ToArray())
            action();
        _pending.Clear();
    }
}

/// <summary>A fresh run: game state reset, a headless runtime with the fakes installed.</summary>
public sealed class ServicesFixture
{
    public ServicesFixture(EngineRuntime? runtime = null)
    {
        GameConstants.ResetForNewRun();
        Runtime = runtime ?? new EngineRuntime();
        GameServices.Install(Runtime, Ads, Analytics, AppEvents);
    }

    public EngineRuntime Runtime { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public FakeAdService Ads { get; } = new();

    public FakeAppEvents AppEvents { get; } = new();

    /// <summary>Starts a new run on the same store, as a restart of the app would.</summary>
    public void NewRun()
    {
        GameConstants.ResetForNewRun();
        Analytics.Calls.Clear();
    }
}

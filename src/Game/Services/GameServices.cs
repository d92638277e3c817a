using DriveDash.Engine.Core;

namespace DriveDash.Game.Services;

/// <summary>
/// Where the static facades and the session controllers find the runtime (for its store) and
/// the services the app chose: the platform's stand-ins in the app, fakes in tests. The app
/// installs them once, before the first scene loads; a test installs its own before it runs.
/// The services are also registered with the runtime, so platform code can find them there.
/// </summary>
public static class GameServices
{
    private static EngineRuntime? _runtime;
    private static AdService? _ads;
    private static AnalyticsService? _analytics;
    private static AppEventsService? _appEvents;

    public static bool IsInstalled => _runtime is not null;

    /// <summary>The runtime whose store the facades write.</summary>
    public static EngineRuntime Runtime => _runtime ?? throw NotInstalled();

    /// <summary>The advertising service's shared instance.</summary>
    public static AdService Ads => _ads ?? throw NotInstalled();

    public static AnalyticsService Analytics => _analytics ?? throw NotInstalled();

    public static AppEventsService AppEvents => _appEvents ?? throw NotInstalled();

    public static void Install(EngineRuntime runtime, AdService ads, AnalyticsService analytics, AppEventsService appEvents)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(appEvents);
        _runtime = runtime;
        _ads = ads;
        _analytics = analytics;
        _appEvents = appEvents;
        runtime.SetService(ads);
        runtime.SetService(analytics);
        runtime.SetService(appEvents);
    }

    /// <summary>Forgets the installed services, so a test cannot reach the previous test's.</summary>
    public static void Uninstall()
    {
        _runtime = null;
        _ads = null;
        _analytics = null;
        _appEvents = null;
    }

    private static InvalidOperationException NotInstalled() =>
        new("No services are installed: call GameServices.Install(runtime, ads, analytics, appEvents) before the first scene loads.");
}

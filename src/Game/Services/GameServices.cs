using DriveDash.Engine.Core;

namespace DriveDash.Game.Services;

/// <summary>
/// Where the static facades and the session controllers find the runtime (for its store) and
/// the services the composition root chose: the platform's stand-ins (installed once, before the
/// first scene loads, by the app and the scene tests alike), or a test's fakes.
/// The services are also registered with the runtime, so platform code can find them there.
/// </summary>
public static class GameServices
{
    private static EngineRuntime? _runtime;
    private static AdService? _ads;
    private static AnalyticsService? _analytics;
    private static AppEventsService? _appEvents;
    private static Template? _analyticsObject;

    public static bool IsInstalled => _runtime is not null;

    /// <summary>The runtime whose store the facades write.</summary>
    public static EngineRuntime Runtime => _runtime ?? throw NotInstalled();

    /// <summary>The advertising service's shared instance.</summary>
    public static AdService Ads => _ads ?? throw NotInstalled();

    public static AnalyticsService Analytics => _analytics ?? throw NotInstalled();

    public static AppEventsService AppEvents => _appEvents ?? throw NotInstalled();

    /// <summary>The template of the analytics service's scene object, if the installed service has one.</summary>
    public static Template? AnalyticsObject => _analyticsObject;

    /// <summary>Whether a rewarded video covers the screen now (false while nothing is installed).</summary>
    public static bool IsShowingVideo => _ads is { isShowingVideo: true };

    public static void Install(EngineRuntime runtime, AdService ads, AnalyticsService analytics, AppEventsService appEvents, Template? analyticsObject = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(appEvents);
        _runtime = runtime;
        _ads = ads;
        _analytics = analytics;
        _appEvents = appEvents;
        _analyticsObject = analyticsObject;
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
        _analyticsObject = null;
    }

    private static InvalidOperationException NotInstalled() =>
        new("No services are installed: call GameServices.Install(runtime, ads, analytics, appEvents) before the first scene loads.");
}

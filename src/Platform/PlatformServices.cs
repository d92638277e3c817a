using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Game.Settings;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Analytics;
using DriveDash.Platform.AppEvents;

namespace DriveDash.Platform;

/// <summary>
/// The composition root of the services: the one place that puts the stand-ins on a runtime, used
/// by the app and by every test or benchmark that runs the game's scenes. It makes the shared ad
/// network (kept through scene loads, before any scene runs), the analytics file service in the
/// data folder with its scene-object template, and the app-events service, and installs them
/// through <see cref="GameServices"/>; and the keeper of the player's settings. Building a scene installs nothing.
/// </summary>
public sealed class PlatformServices
{
    private PlatformServices(SimulatedAdNetwork ads, FileAnalyticsService analytics, SimulatedAppEvents appEvents)
    {
        Ads = ads;
        Analytics = analytics;
        AppEvents = appEvents;
    }

    public SimulatedAdNetwork Ads { get; }

    public FileAnalyticsService Analytics { get; }

    public SimulatedAppEvents AppEvents { get; }

    /// <summary>Installs the stand-ins on <paramref name="runtime"/>; the analytics file goes to <paramref name="dataFolder"/>.</summary>
    public static PlatformServices Install(EngineRuntime runtime, string dataFolder, AdSimulationSettings? ads = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Directory.CreateDirectory(dataFolder);
        var network = SimulatedAdNetwork.Create(runtime, ads);
        var analytics = FileAnalyticsService.Create(runtime, dataFolder);
        var appEvents = SimulatedAppEvents.Create(runtime);
        var analyticsObject = AnalyticsObject.CreateTemplate(analytics);
        runtime.Templates.Register(analyticsObject.Name, analyticsObject.Build);
        GameServices.Install(runtime, network, analytics, appEvents, analyticsObject);
        SettingsKeeper.EnsureIn(runtime);
        return new PlatformServices(network, analytics, appEvents);
    }

    /// <summary>The end of the run: the analytics session is closed and written, and the services are forgotten.</summary>
    public void Finish()
    {
        Analytics.ApplicationQuit();
        GameServices.Uninstall();
    }
}

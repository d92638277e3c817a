using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Analytics;
using DriveDash.Platform.AppEvents;

namespace DriveDash.Content.Boot;

/// <summary>
/// The service stand-ins on a runtime that has none yet, installed the way the app installs
/// them: the shared ad network (kept through scene loads), the analytics file service with its
/// scene-object template, and the app-events service. The app installs its own before the first
/// scene; scene set-ups call this so that a runtime without the app (a test, a benchmark) runs
/// the same scenes.
/// </summary>
public static class ContentServices
{
    public static bool IsInstalledOn(EngineRuntime runtime) =>
        GameServices.IsInstalled && GameServices.Runtime == runtime && runtime.GetService<AdService>() is not null;

    /// <summary>Installs the stand-ins unless this runtime has services; the analytics file goes to <paramref name="dataFolder"/>.</summary>
    public static void EnsureInstalled(EngineRuntime runtime, AdSimulationSettings? ads = null, string? dataFolder = null)
    {
        if (IsInstalledOn(runtime))
            return;
        var folder = dataFolder
            ?? (runtime.Store.FilePath is { } storePath ? Path.GetDirectoryName(storePath) : null)
            ?? Path.Combine(Path.GetTempPath(), $"drivedash-analytics-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var network = SimulatedAdNetwork.Create(runtime, ads);
        var analytics = FileAnalyticsService.Create(runtime, folder);
        GameServices.Install(runtime, network, analytics, SimulatedAppEvents.Create(runtime));
        if (!runtime.Templates.TryGet(AnalyticsObject.TemplateName, out _))
        {
            var template = AnalyticsObject.CreateTemplate(analytics);
            runtime.Templates.Register(template.Name, template.Build);
        }
    }

    /// <summary>The template of the analytics service's scene object, when one is registered.</summary>
    public static Template? AnalyticsTemplate(EngineRuntime runtime) =>
        runtime.Templates.TryGet(AnalyticsObject.TemplateName, out var template) ? template : null;
}

using DriveDash.Content;
using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Platform.Ads;
using DriveDash.Platform.Analytics;
using DriveDash.Platform.AppEvents;

namespace DriveDash.App;

/// <summary>
/// Puts the game on a fresh runtime: the service stand-ins (the ad network exists before any
/// scene and survives scene loads), the scenes, then the first scene. Ends the analytics
/// session when the run ends.
/// </summary>
internal sealed class GameBoot(string firstScene, string dataFolder, AppSettings settings)
{
    private FileAnalyticsService? _analytics;

    /// <summary>False, with a message, when the first scene is unknown.</summary>
    public bool Start(EngineRuntime runtime)
    {
        var ads = SimulatedAdNetwork.Create(runtime, settings.Ads);
        _analytics = FileAnalyticsService.Create(runtime, dataFolder);
        GameServices.Install(runtime, ads, _analytics, SimulatedAppEvents.Create(runtime));
        var analyticsObject = AnalyticsObject.CreateTemplate(_analytics);
        runtime.Templates.Register(analyticsObject.Name, analyticsObject.Build);

        GameContent.RegisterScenes(runtime);
        if (!runtime.Scenes.Has(firstScene))
        {
            Console.Error.WriteLine($"drivedash: there is no scene '{firstScene}'; the scenes are: {string.Join(", ", runtime.Scenes.Names)}.");
            return false;
        }
        runtime.LoadSceneNow(firstScene);
        return true;
    }

    public void Finish()
    {
        _analytics?.ApplicationQuit();
        GameServices.Uninstall();
    }
}

using DriveDash.Content;
using DriveDash.Engine.Core;
using DriveDash.Platform;

namespace DriveDash.App;

/// <summary>
/// Puts the game on a fresh runtime: the service stand-ins through the composition root (the ad
/// network exists before any scene and survives scene loads), the scenes, then the first scene.
/// Ends the analytics session when the run ends.
/// </summary>
internal sealed class GameBoot(string firstScene, string dataFolder, AppSettings settings)
{
    private PlatformServices? _services;

    /// <summary>False, with a message, when the first scene is unknown.</summary>
    public bool Start(EngineRuntime runtime)
    {
        var timeline = StartupTimeline.Current;
        _services = PlatformServices.Install(runtime, dataFolder, settings.Ads);
        timeline.Mark("services");

        GameContent.RegisterScenes(runtime);
        timeline.Mark("scenes registered");
        if (!runtime.Scenes.Has(firstScene))
        {
            Console.Error.WriteLine($"drivedash: there is no scene '{firstScene}'; the scenes are: {string.Join(", ", runtime.Scenes.Names)}.");
            return false;
        }
        runtime.LoadSceneNow(firstScene);
        timeline.Mark($"scene '{firstScene}' built");
        return true;
    }

    public void Finish()
    {
        _services?.Finish();
    }
}

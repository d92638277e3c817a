using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;

namespace DriveDash.Content;

/// <summary>
/// Registers every scene of the game with a runtime. The game's own scenes come first, in
/// the order their list positions are known by; the demo scenes follow.
/// </summary>
public static class GameContent
{
    public const string FirstScene = BootScene.Name;

    public static void RegisterScenes(EngineRuntime runtime)
    {
        runtime.Scenes.Register(BootScene.Name, BootScene.SetUp);
    }
}

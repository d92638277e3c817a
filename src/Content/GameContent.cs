using DriveDash.Content.Demo;
using DriveDash.Content.Demos;
using DriveDash.Content.Effects;
using DriveDash.Content.Menus;
using DriveDash.Content.Scenes;
using DriveDash.Engine.Core;

namespace DriveDash.Content;

/// <summary>
/// Registers every scene of the game with a runtime. The game's own scenes come first, in
/// the order their list positions are known by ("MainMenu" 0, "LevelSelection" 1, "GamePlay" 2);
/// the boot screen and the demo scenes follow.
/// </summary>
public static class GameContent
{
    public const string GamePlayScene = GamePlay.Name;

    public const string FirstScene = MainMenuScene.Name;

    public static void RegisterScenes(EngineRuntime runtime)
    {
        ParticleKit.RegisterTemplate(runtime);
        runtime.Scenes.Register(MainMenuScene.Name, MainMenuScene.SetUp);
        runtime.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.SetUp);
        runtime.Scenes.Register(GamePlay.Name, GamePlay.SetUp);
        runtime.Scenes.Register(BootScene.Name, BootScene.SetUp);
        runtime.Scenes.Register(SandboxScene.Name, SandboxScene.SetUp);
        runtime.Scenes.Register(KdTreeDemoScene.Name, KdTreeDemoScene.SetUp);
        runtime.Scenes.Register(DemosScene.Name, DemosScene.SetUp);
        runtime.Scenes.Register(CarSelectionScene.Name, CarSelectionScene.SetUp);
        runtime.Scenes.Register(FreeDriveScene.Name, FreeDriveScene.SetUp);
        runtime.Scenes.Register(PropsScene.Name, PropsScene.SetUp);
        runtime.Scenes.Register(ParticlesScene.Name, ParticlesScene.SetUp);
        runtime.Scenes.Register(ParticleStressScene.Name, ParticleStressScene.SetUp);
        runtime.Scenes.Register(DancingCubeScene.Name, DancingCubeScene.SetUp);
        runtime.Scenes.Register(LineDrawingScene.Name, LineDrawingScene.SetUp);
        runtime.Scenes.Register(PaintScene.Name, PaintScene.SetUp);
    }
}

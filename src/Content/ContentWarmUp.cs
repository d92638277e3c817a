using DriveDash.Content.Cars;
using DriveDash.Content.Effects;
using DriveDash.Content.Kit;
using DriveDash.Content.Levels;
using DriveDash.Content.Menus;
using DriveDash.Content.Rider;
using DriveDash.Content.Scenes;
using DriveDash.Content.Sounds;
using DriveDash.Engine.Audio;

namespace DriveDash.Content;

/// <summary>
/// Makes ahead of time the generated content a first scene will ask for as it is built: its
/// sounds, textures and meshes (the rider; the garage's cars; the level's road, scenery and
/// boundary, the lava smoke's particle copies), into the per-run caches the set-ups read them from. It builds no object and touches
/// no runtime, only those caches, which are safe to fill from another thread; the app runs it
/// beside the window's opening, and whatever is not ready yet when the set-up asks is simply made
/// then (or waited for, for the few made once under a lock).
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Makes the content of <paramref name="firstScene"/>; for the gameplay scene, of level <paramref name="level"/> (clamped to the levels there are).</summary>
    public static void Prepare(string firstScene, int level)
    {
        switch (firstScene)
        {
            case MainMenuScene.Name:
                _ = ClipGenerator.Click();
                _ = Icons.Coin;
                _ = Icons.Lock;
                _ = RiderModel.FigureMesh;
                foreach (var costume in RiderModel.Costumes)
                    _ = RiderModel.AccessoryMesh(costume.Shape);
                break;
            case GamePlay.Name:
                PrepareLevel(Math.Clamp(level, 1, LevelCatalog.Levels.Count));
                _ = LevelBuilder.Coin;
                _ = Shadows.Quad;
                _ = Icons.Coin;
                _ = Icons.Heart;
                _ = Icons.Lock;
                foreach (var car in CarCatalog.All)
                {
                    _ = CarModel.BodyMesh(car);
                    _ = CarModel.WheelMesh(car.Shape.WheelRadius);
                }
                _ = GameSounds.Coin;
                _ = GameSounds.Hit;
                _ = GameSounds.Completion;
                _ = GameSounds.Failure;
                // The lava smoke's particles, on the levels that have lava.
                if (LevelCatalog.Levels[Math.Clamp(level, 1, LevelCatalog.Levels.Count) - 1].Lava.Count > 0)
                    _ = ParticleKit.CombinedParticleMesh();
                break;
        }
    }

    private static void PrepareLevel(int number)
    {
        var data = LevelCatalog.Levels[number - 1];
        var path = LevelCatalog.Paths[number - 1];
        var style = Scenery.StyleOf(number);
        _ = LevelMeshes.Road(data, path);
        _ = Scenery.Meshes(data, path, style);
        _ = LevelEdges.Boundary(data, path, style);
    }
}

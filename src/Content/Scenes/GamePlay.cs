using System.Numerics;
using DriveDash.Content.Boot;
using DriveDash.Content.Kit;
using DriveDash.Content.Levels;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.State;

namespace DriveDash.Content.Scenes;

/// <summary>
/// The gameplay scene ("GamePlay"): every level built from its file and left inactive, the sun,
/// the skies and the main camera.
/// </summary>
public static class GamePlay
{
    public const string Name = "GamePlay";

    public static void SetUp(Scene scene)
    {
        ContentServices.EnsureInstalled(scene.Runtime);
        var world = BuildWorld(scene);
        var level = scene.Runtime.Store.GetInt(GameConstants.unlockedLevels, 1);
        if (level >= 1 && level <= world.Levels.Count)
        {
            var objects = world.Levels[level - 1];
            objects.Root.SetActive(true);
            var start = objects.StartPoint.Transform;
            world.Camera.Transform.Position = start.TransformPoint(new Vector3(0, 9f, 16f));
            world.Camera.Transform.LookAt(start.TransformPoint(new Vector3(0, 0f, -30f)));
        }
        RenderSettings.For(scene.Runtime).Skybox = world.Skies[0];
    }

    /// <summary>The scene's world: the levels (inactive), the sun, the skies and the main camera.</summary>
    public sealed record World(IReadOnlyList<LevelObjects> Levels, Light Sun, Material[] Skies, Camera Camera);

    public static World BuildWorld(Scene scene)
    {
        var sun = SceneKit.Sun(scene, new Vector3(-0.4f, -1f, -0.3f));
        var levels = new List<LevelObjects>();
        var data = LevelCatalog.Levels;
        for (var i = 0; i < data.Count; i++)
            levels.Add(LevelBuilder.Build(scene, i + 1, data[i], LevelCatalog.Paths[i], sun));
        var camera = SceneKit.MainCamera(scene, new Vector3(0, 4, 8), Vector3.Zero, 60f);
        camera.FarClipPlane = 800f;
        return new World(levels, sun, Skies.All(), camera);
    }
}

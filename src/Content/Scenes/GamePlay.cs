using System.Numerics;
using DriveDash.Content.Cars;
using DriveDash.Content.Kit;
using DriveDash.Content.Levels;
using DriveDash.Content.Sounds;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Play.AutoDrive;
using DriveDash.Game.Play.Cars;
using DriveDash.Game.Play;
using DriveDash.Game.Play.Track;
using DriveDash.Game.Services;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Scenes;

/// <summary>
/// The gameplay scene ("GamePlay"): the session controller of the series in play (<see cref="ContentOptions.Series"/>:
/// <see cref="GamePlayManager"/> for six levels, <see cref="GamePlayManager2"/> for 24) and the level loader with every level
/// from its file (inactive, and built the first time the loader switches it on), the 24 garage cars (inactive, each built when first switched on),
/// the skies, the sounds, the chase camera and the interface. With <see cref="ContentOptions.Autoplay"/>
/// the autopilot drives.
/// </summary>
public static class GamePlay
{
    public const string Name = "GamePlay";

    public static void SetUp(Scene scene)
    {
        // The loader comes first: its start step switches the level on (and the level's light with
        // it) before the controller's start step, which may change that light.
        var lm = scene.Create("LevelManager").AddComponent<LevelManager>();
        var control = scene.Create("GamePlayManager");
        LevelSession gpm;
        if (ContentOptions.Series == ContentOptions.LongSeries)
        {
            gpm = control.AddComponent<GamePlayManager2>();
        }
        else
        {
            var shortSeries = control.AddComponent<GamePlayManager>();
            shortSeries.analyticsObject = GameServices.AnalyticsObject;
            gpm = shortSeries;
        }
        gpm.lm = lm;

        var world = BuildWorld(scene);
        gpm.sceneLight = world.Sun;
        lm.levels = [.. world.Levels.Select(l => l.Root)];
        lm.startingPoints = [.. world.Levels.Select(l => l.StartPoint)];
        lm.skyboxes = world.Skies;
        foreach (var level in world.Levels)
            AddLevelPlay(level);

        var progress = control.AddComponent<TrackProgress>();
        progress.gpm = gpm;
        progress.roads = [.. world.Levels.Select(l => l.Path.Samples(2f).ToArray())];
        progress.halfWidths = [.. world.Levels.Select(l => l.Data.Width / 2)];
        progress.finishDistances = [.. world.Levels.Select(l => LevelBuilder.FinishDistance(l.Path))];
        var back = control.AddComponent<BackOnTrack>();
        (back.gpm, back.progress) = (gpm, progress);

        var cars = new List<SceneObject?>();
        var carsRoot = scene.Create("Player cars");
        foreach (var design in CarCatalog.All)
        {
            // Each car is made the first time it is switched on (the level's car, a garage pick).
            var car = CarRig.Prepare(scene, design, carsRoot.Transform, built => built.SceneObject.AddComponent<HitCostsALife>().gpm = gpm);
            var shadow = SceneKit.Visual(scene, $"Car {design.Number} shadow", Shadows.Quad, Shadows.Material, carsRoot.Transform);
            var follow = shadow.AddComponent<GroundShadow>();
            (follow.Target, follow.Size, follow.Sun) = (car.Transform, design.Shape.Size, world.Sun);
            cars.Add(car);
        }
        lm.playerCars = [.. cars];

        var camera = world.Camera;
        // A level's rain or snow is made with the rest of it, the first time it is switched on.
        foreach (var level in world.Levels)
            level.WhenBuilt(built => Weathers.Add(scene, built.Data.Weather, built.Root.Transform, camera.Transform));
        camera.CullingMask = ~(1 << CarPhotoStudio.StudioLayer);
        gpm.mainCam = camera.SceneObject;
        camera.SceneObject.AddComponent<LPPV_Follow>();
        // The follow moves in physics steps; smoothing it matches the interpolated car.
        camera.SceneObject.AddComponent<TransformInterpolator>();
        camera.SceneObject.AddComponent<ChaseCamera>();

        gpm.gemCollect = Sound(control, "Coin sound", GameSounds.Coin, 0.7f);
        gpm.carHit = Sound(control, "Hit sound", GameSounds.Hit, 0.9f);
        gpm.levelCompletion = Sound(control, "Completion sound", GameSounds.Completion, 0.8f);
        gpm.levelFailure = Sound(control, "Failure sound", GameSounds.Failure, 0.8f);

        var studio = CarPhotos.Build(scene, CarCatalog.All);
        GamePlayInterface.Build(scene, gpm, studio.Pictures);
        var display = DrivingDisplay.Build(gpm.mainCanvas!, gpm, progress, back);
        foreach (var level in world.Levels)
        {
            var clock = level.Root.AddComponent<LevelClock>();
            clock.timer = display.Timer;
            clock.seconds = level.Data.Time ?? 300;
        }

        if (ContentOptions.Autoplay)
        {
            var autopilot = control.AddComponent<LevelAutopilot>();
            (autopilot.Levels, autopilot.Paths, autopilot.StartDistance) = (LevelCatalog.Levels, LevelCatalog.Paths, LevelBuilder.StartDistance);
        }
    }

    /// <summary>The scene's world: the levels (inactive, each built when first switched on), the sun, the skies and the main camera.</summary>
    public sealed record World(IReadOnlyList<LevelSlot> Levels, Light Sun, Material[] Skies, Camera Camera);

    public static World BuildWorld(Scene scene)
    {
        var sun = SceneKit.Sun(scene, new Vector3(-0.4f, -1f, -0.3f));
        var levels = new List<LevelSlot>();
        var data = LevelCatalog.Levels;
        for (var i = 0; i < data.Count; i++)
            levels.Add(LevelBuilder.Prepare(scene, i + 1, data[i], LevelCatalog.Paths[i], sun));
        var camera = SceneKit.MainCamera(scene, new Vector3(0, 4, 8), Vector3.Zero, 60f);
        camera.FarClipPlane = 800f;
        return new World(levels, sun, Skies.All(), camera);
    }

    /// <summary>
    /// How fast a coin flies to a car that comes within reach, units per second: quick enough that
    /// a coin beside the car's line is drawn in as the car goes by, not just the ones driven over.
    /// </summary>
    public const float CoinFlightSpeed = 20f;

    /// <summary>Puts the level-play components on the level's objects when it is built.</summary>
    public static void AddLevelPlay(LevelSlot level) => level.WhenBuilt(AddLevelPlay);

    /// <summary>Puts the level-play components on a built level's objects.</summary>
    public static void AddLevelPlay(LevelObjects level)
    {
        foreach (var coin in level.Coins)
            coin.AddComponent(new CoinHelper { speed = CoinFlightSpeed });
        foreach (var obstacle in level.Obstacles)
            obstacle.AddComponent<Obstacle>();
        foreach (var lava in level.LavaTriggers)
            lava.AddComponent<LavaTrigger>();
        foreach (var gate in level.Gates)
            gate.Trigger.AddComponent(new AnimationHelper { isTicketCollector = true, anim = gate.Animator });
        level.Finish.AddComponent(new AnimationHelper { isEndLine = true, confettiParticles = [.. level.Confetti] });
        level.Finish.AddComponent<FinishBurst>();
    }

    private static AudioSource Sound(SceneObject owner, string name, AudioClip clip, float volume)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(owner.Transform, keepWorld: false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }
}

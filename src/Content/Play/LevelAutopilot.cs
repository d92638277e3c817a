using DriveDash.Content.Cars;
using DriveDash.Content.Levels;
using DriveDash.Engine.Core;
using DriveDash.Game.Play;
using DriveDash.Game.State;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Content.Play;

/// <summary>Says which catalogue car a car object is.</summary>
public sealed class CarIdentity : Component
{
    public CarDesign? Design { get; set; }
}

/// <summary>
/// Lets the vehicle package's autopilot drive the player's car through the level being played:
/// along the track's centre line moved sideways round the obstacles and lava and through the
/// coins (<see cref="AutopilotRoute"/>), from the start point to the track's end, across the
/// finish line. When the garage changes the car, the new car is driven from the start again.
/// </summary>
public sealed class LevelAutopilot : Component
{
    private GamePlayManager? _gpm;
    private SceneObject? _driven;
    private LevelData? _route;

    /// <summary>Top speed the autopilot aims for, m/s.</summary>
    public float MaxSpeed { get; set; } = 16f;

    /// <summary>The level being driven (its number as the scene started).</summary>
    public int Level { get; private set; }

    public Autopilot? Pilot { get; private set; }

    protected override void OnStart()
    {
        _gpm = Runtime.FindObjectOfType<GamePlayManager>();
        Level = GameConstants.activeLevel;
    }

    protected override void OnFrame()
    {
        var car = _gpm?.player;
        if (car is not null && car != _driven && car.ActiveInHierarchy)
            Engage(car);
    }

    /// <summary>
    /// Drives by the route made for <paramref name="level"/> instead of the level's own data (a
    /// test steers into a hazard by hiding it from the route), from where the car is now.
    /// </summary>
    public void Reroute(LevelData level)
    {
        _route = level;
        if (_driven is not null)
            Engage(_driven);
    }

    private void Engage(SceneObject car)
    {
        if (_driven?.GetComponent<Autopilot>() is { } previous && _driven != car)
            previous.Driving = false;
        _driven = car;
        if (Level < 1 || Level > LevelCatalog.Levels.Count)
            return;
        var level = _route ?? LevelCatalog.Levels[Level - 1];
        var path = LevelCatalog.Paths[Level - 1];
        var design = car.GetComponent<CarIdentity>()?.Design ?? CarCatalog.All[0];
        var clearance = RouteClearance.For(design.Shape.Size.X, design.Shape.Size.Z);
        var pilot = car.GetComponent<Autopilot>() ?? car.AddComponent<Autopilot>();
        pilot.MaxSpeed = MaxSpeed;
        // A short look-ahead keeps the car close to the line when it moves across for a hazard.
        pilot.LookAhead = 3f;
        pilot.LookAheadPerSpeed = 0.15f;
        pilot.Driving = true;
        pilot.SetPath(AutopilotRoute.Waypoints(level, path, clearance, LevelBuilder.StartDistance));
        Pilot = pilot;
    }
}

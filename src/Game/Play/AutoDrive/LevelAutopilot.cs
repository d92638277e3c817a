using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Play.Track;
using DriveDash.Game.State;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play.AutoDrive;

/// <summary>
/// Lets the vehicle package's autopilot drive the player's car through the level being played:
/// along the track's centre line moved sideways round the obstacles and lava and through the
/// coins (<see cref="AutopilotRoute"/>), from the start point to the track's end, across the
/// finish line. When the session changes the car, the new car is driven from the start again.
/// </summary>
public sealed class LevelAutopilot : DrivenCarFollower
{
    private SceneObject? _driven;
    private LevelData? _route;
    private List<Vector3> _waypoints = [];
    private int _nearest;

    /// <summary>Top speed the autopilot aims for, m/s.</summary>
    public float MaxSpeed { get; set; } = 16f;

    /// <summary>The level being driven (its number as the scene started).</summary>
    public int Level { get; private set; }

    public Autopilot? Pilot { get; private set; }

    /// <summary>The levels' data, level N at element N − 1.</summary>
    public IReadOnlyList<LevelData> Levels { get; set; } = [];

    /// <summary>The levels' centre lines, level N at element N − 1.</summary>
    public IReadOnlyList<TrackPath> Paths { get; set; } = [];

    /// <summary>How far along its track a level's start point stands, metres.</summary>
    public float StartDistance { get; set; }

    protected override void OnStart()
    {
        Level = GameConstants.activeLevel;
        base.OnStart();
    }

    protected override void Follow(SceneObject car)
    {
        if (car != _driven)
            Engage(car);
    }

    /// <summary>How far along the track the driven car is, metres (its nearest route point).</summary>
    public float Distance { get; private set; }

    /// <summary>Slows down to <see cref="BumpSpeed"/> from this far before a bump until just after it.</summary>
    public float BumpSlowdown { get; set; } = 18f;

    public float BumpSpeed { get; set; } = 9f;

    protected override void OnPhysicsStep()
    {
        if (Pilot is null || _driven is null || _waypoints.Count == 0)
            return;
        // The nearest route point, searched forwards from the last one: the car only goes one way.
        var position = _driven.Transform.Position;
        var best = Vector3.DistanceSquared(_waypoints[_nearest], position);
        for (var i = _nearest + 1; i < _waypoints.Count && i < _nearest + 40; i++)
        {
            var d = Vector3.DistanceSquared(_waypoints[i], position);
            if (d < best)
            {
                best = d;
                _nearest = i;
            }
        }
        Distance = StartDistance + (_nearest * AutopilotRoute.Step);
        var slow = false;
        var bumps = (_route ?? Levels[Level - 1]).Bumps;
        for (var i = 0; i < bumps.Count; i++)
            slow |= Distance > bumps[i].At - BumpSlowdown && Distance < bumps[i].At + 3;
        Pilot.MaxSpeed = slow ? BumpSpeed : MaxSpeed;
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
        if (Level < 1 || Level > Levels.Count || Level > Paths.Count)
            return;
        var level = _route ?? Levels[Level - 1];
        var path = Paths[Level - 1];
        var size = CarSize.Of(car);
        var clearance = RouteClearance.For(size.X, size.Z);
        var pilot = car.GetComponent<Autopilot>() ?? car.AddComponent<Autopilot>();
        pilot.MaxSpeed = MaxSpeed;
        // A short look-ahead keeps the car close to the line when it moves across for a hazard.
        pilot.LookAhead = 3f;
        pilot.LookAheadPerSpeed = 0.15f;
        pilot.Driving = true;
        _waypoints = AutopilotRoute.Waypoints(level, path, clearance, StartDistance);
        _nearest = 0;
        pilot.SetPath(_waypoints);
        Pilot = pilot;
    }
}

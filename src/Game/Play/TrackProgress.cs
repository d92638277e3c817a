using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// Follows the player's car along the road of the level being played: how far along it the car
/// is, how far that is towards the finish line, and the last point of the road it passed while on
/// the road (where "back on track" puts it). Each level's road is its centre line as points a
/// couple of metres apart, with its half width and the finish line's distance along it. Measured
/// every physics step.
/// </summary>
public sealed class TrackProgress : Component
{
    /// <summary>How many points ahead (and a few behind) the search for the nearest looks before a full search.</summary>
    private const int Window = 24;

    public LevelSession? gpm;

    /// <summary>Element N − 1 is level N's centre line.</summary>
    public Vector3[][] roads = [];

    public float[] halfWidths = [];

    public float[] finishDistances = [];

    private float[] _along = [];
    private int _level = -1;
    private int _nearest;

    /// <summary>Index of the nearest road point to the car.</summary>
    public int Nearest => _nearest;

    /// <summary>Index of the last road point the car passed while it was on the road.</summary>
    public int LastOnRoad { get; private set; }

    /// <summary>Distance along the road to the car's nearest point, metres.</summary>
    public float Distance => _along.Length == 0 ? 0 : _along[_nearest];

    /// <summary>Distance along the road to the finish line, metres.</summary>
    public float FinishDistance => _level >= 0 && _level < finishDistances.Length ? finishDistances[_level] : 0;

    /// <summary>From 0 at the start to 1 at the finish line.</summary>
    public float Progress => FinishDistance <= 0 ? 0 : Math.Clamp(Distance / FinishDistance, 0, 1);

    /// <summary>Whether the car is on the road now.</summary>
    public bool OnRoad { get; private set; } = true;

    /// <summary>The points of the level being played; empty when there is no such level.</summary>
    public Vector3[] Road => _level >= 0 && _level < roads.Length ? roads[_level] : [];

    protected override void OnStart() => gpm ??= Runtime.FindObjectOfType<LevelSession>();

    protected override void OnPhysicsStep() => Measure();

    /// <summary>Finds the car's place on the road now.</summary>
    public void Measure()
    {
        if (_level != GameConstants.activeLevel - 1)
            Follow(GameConstants.activeLevel - 1);
        var road = Road;
        if (road.Length < 2 || gpm?.player is not { } car || !car.ActiveInHierarchy)
            return;
        var at = car.Transform.Position;
        var best = Nearest2D(road, at, Math.Max(0, _nearest - 4), Math.Min(road.Length, _nearest + Window), out var gap);
        if (gap > halfWidths[_level] * 2)
            best = Nearest2D(road, at, 0, road.Length, out gap);
        _nearest = best;
        OnRoad = gap <= halfWidths[_level];
        if (OnRoad)
            LastOnRoad = best;
    }

    /// <summary>Starts following level <paramref name="index"/> + 1 from its start.</summary>
    private void Follow(int index)
    {
        _level = index;
        _nearest = 0;
        LastOnRoad = 0;
        var road = Road;
        _along = new float[road.Length];
        for (var i = 1; i < road.Length; i++)
            _along[i] = _along[i - 1] + Vector3.Distance(road[i - 1], road[i]);
    }

    private static int Nearest2D(Vector3[] road, Vector3 at, int from, int to, out float gap)
    {
        var best = from;
        var bestSquared = float.MaxValue;
        for (var i = from; i < to; i++)
        {
            var dx = road[i].X - at.X;
            var dz = road[i].Z - at.Z;
            var d = (dx * dx) + (dz * dz);
            if (d < bestSquared)
            {
                bestSquared = d;
                best = i;
            }
        }
        gap = MathF.Sqrt(bestSquared);
        return best;
    }
}

using System.Numerics;
using DriveDash.Game.Play.Track;

namespace DriveDash.Game.Play.AutoDrive;

/// <summary>
/// The autopilot's line through a level: the track's centre line moved sideways, metre by metre,
/// so that the car stays on the road, keeps clear of every obstacle and lava pool (the level data
/// says where they are), runs through the coin rows where it can, and changes its offset only
/// gently. The offsets are chosen together over the whole track (a shortest path over a grid of
/// distances and offsets), so the car moves across in good time before a hazard.
/// </summary>
public static class AutopilotRoute
{
    /// <summary>Distance between the route's stations, metres.</summary>
    public const float Step = 1f;

    /// <summary>Spacing of the offsets considered, metres.</summary>
    public const float Lane = 0.2f;

    /// <summary>The largest change of offset per station: a gentle slope of one in five.</summary>
    public const int MaxLaneChangePerStep = 1;

    /// <summary>The offset, metres right of the centre line, at each station (every <see cref="Step"/> metres from <paramref name="from"/> to the track's end).</summary>
    public static float[] Offsets(LevelData level, TrackPath path, RouteClearance? clearance = null, float from = 0)
    {
        clearance ??= new RouteClearance();
        var half = level.Width / 2;
        var edge = half - clearance.Edge;
        var lanes = Math.Max(1, (int)MathF.Floor(edge / Lane));
        var laneCount = (2 * lanes) + 1;
        float OffsetOf(int lane) => (lane - lanes) * Lane;
        var stations = Math.Max(2, (int)MathF.Ceiling((path.Length - from) / Step) + 1);

        var hazards = Hazards(level, clearance);
        var cost = new float[laneCount];
        var next = new float[laneCount];
        var back = new int[stations, laneCount];
        // The car starts on the centre line.
        for (var l = 0; l < laneCount; l++)
            cost[l] = l == lanes ? StationCost(from, 0) : float.PositiveInfinity;
        for (var s = 1; s < stations; s++)
        {
            var d = MathF.Min(from + (s * Step), path.Length);
            for (var l = 0; l < laneCount; l++)
            {
                var here = StationCost(d, OffsetOf(l));
                var best = float.PositiveInfinity;
                var bestFrom = l;
                for (var k = Math.Max(0, l - MaxLaneChangePerStep); k <= Math.Min(laneCount - 1, l + MaxLaneChangePerStep); k++)
                {
                    var c = cost[k] + (0.05f * MathF.Abs(k - l));
                    if (c < best)
                    {
                        best = c;
                        bestFrom = k;
                    }
                }
                next[l] = best + here;
                back[s, l] = bestFrom;
            }
            (cost, next) = (next, cost);
        }

        var lane = 0;
        for (var l = 1; l < laneCount; l++)
        {
            if (cost[l] < cost[lane])
                lane = l;
        }
        var offsets = new float[stations];
        for (var s = stations - 1; s >= 0; s--)
        {
            offsets[s] = OffsetOf(lane);
            lane = back[s, lane];
        }
        return offsets;

        float StationCost(float d, float x)
        {
            foreach (var h in hazards)
            {
                if (d >= h.From && d <= h.To && x > h.Left && x < h.Right)
                    return 1e6f;
            }
            // Through the coins where a row runs; otherwise drift back towards the middle.
            foreach (var row in level.Coins)
            {
                if (d >= row.From - 1 && d <= row.To + 1)
                    return MathF.Abs(x - row.Offset);
            }
            return 0.02f * MathF.Abs(x);
        }
    }

    /// <summary>The route as world points every <see cref="Step"/> metres, ending at the track's end.</summary>
    public static List<Vector3> Waypoints(LevelData level, TrackPath path, RouteClearance? clearance = null, float from = 0)
    {
        var offsets = Offsets(level, path, clearance, from);
        var points = new List<Vector3>(offsets.Length);
        for (var s = 0; s < offsets.Length; s++)
            points.Add(path.PointAt(MathF.Min(from + (s * Step), path.Length), offsets[s]));
        return points;
    }

    /// <summary>Where the car's centre may not be: each hazard grown by the clearance, as distance and offset ranges.</summary>
    public static List<(float From, float To, float Left, float Right)> Hazards(LevelData level, RouteClearance clearance)
    {
        var list = new List<(float, float, float, float)>();
        foreach (var o in level.Obstacles)
        {
            var depth = o.Depth / 2;
            list.Add((o.At - depth - clearance.Along, o.At + depth + clearance.Along, o.Offset - (o.Width / 2) - clearance.Side, o.Offset + (o.Width / 2) + clearance.Side));
        }
        foreach (var p in level.Lava)
            list.Add((p.At - clearance.Along, p.At + p.Length + clearance.Along, p.Offset - (p.Width / 2) - clearance.Side, p.Offset + (p.Width / 2) + clearance.Side));
        return list;
    }
}

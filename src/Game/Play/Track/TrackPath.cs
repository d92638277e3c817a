using System.Numerics;

namespace DriveDash.Game.Play.Track;

/// <summary>
/// A track's centre line with corners rounded, measured by distance. Gives the world pose at
/// any distance along it, so placements, the road mesh and the autopilot agree.
/// </summary>
public sealed class TrackPath
{
    private readonly Vector3[] _points;
    private readonly float[] _distances;

    public TrackPath(IReadOnlyList<Vector2> corners, float cornerRadius = 12f, float step = 2f)
    {
        if (corners.Count < 2)
            throw new ArgumentException("A track needs at least two points.", nameof(corners));
        var points = Round(corners, cornerRadius, step);
        _points = [.. points];
        _distances = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    public float Length => _distances[^1];

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>The centre point at <paramref name="distance"/> metres, clamped to the track.</summary>
    public Vector3 PointAt(float distance)
    {
        var (i, t) = Locate(distance);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>The driving direction (unit, on the ground) at <paramref name="distance"/>.</summary>
    public Vector3 DirectionAt(float distance)
    {
        var (i, _) = Locate(distance);
        return Vector3.Normalize(_points[i + 1] - _points[i]);
    }

    /// <summary>The driver's right at <paramref name="distance"/>.</summary>
    public Vector3 RightAt(float distance) => Vector3.Normalize(Vector3.Cross(DirectionAt(distance), Vector3.UnitY));

    /// <summary>A point <paramref name="offset"/> metres to the right of the centre line.</summary>
    public Vector3 PointAt(float distance, float offset) => PointAt(distance) + (RightAt(distance) * offset);

    /// <summary>The rotation that faces the driving direction at <paramref name="distance"/>.</summary>
    public Quaternion RotationAt(float distance)
    {
        var d = DirectionAt(distance);
        // Forward is −Z: a yaw of atan2(−x, −z) turns −Z onto d.
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Z));
    }

    /// <summary>Points every <paramref name="spacing"/> metres, for the autopilot.</summary>
    public List<Vector3> Samples(float spacing)
    {
        var samples = new List<Vector3>();
        for (var d = 0f; d < Length; d += spacing)
            samples.Add(PointAt(d));
        samples.Add(PointAt(Length));
        return samples;
    }

    private (int Segment, float T) Locate(float distance)
    {
        distance = Math.Clamp(distance, 0, Length);
        var i = Array.BinarySearch(_distances, distance);
        if (i < 0)
            i = ~i - 1;
        i = Math.Clamp(i, 0, _points.Length - 2);
        var span = _distances[i + 1] - _distances[i];
        return (i, span <= 0 ? 0 : (distance - _distances[i]) / span);
    }

    private static List<Vector3> Round(IReadOnlyList<Vector2> corners, float radius, float step)
    {
        var result = new List<Vector3> { Ground(corners[0]) };
        for (var i = 1; i < corners.Count - 1; i++)
        {
            var previous = corners[i - 1];
            var corner = corners[i];
            var next = corners[i + 1];
            var inLength = Vector2.Distance(previous, corner);
            var outLength = Vector2.Distance(corner, next);
            var cut = MathF.Min(radius, MathF.Min(inLength, outLength) * 0.45f);
            var entry = corner + (Vector2.Normalize(previous - corner) * cut);
            var exit = corner + (Vector2.Normalize(next - corner) * cut);
            var pieces = Math.Max(2, (int)MathF.Ceiling(cut * 2 / step));
            for (var k = 0; k <= pieces; k++)
            {
                var t = k / (float)pieces;
                // A quadratic curve through the corner keeps the road smooth and inside the bend.
                var a = Vector2.Lerp(entry, corner, t);
                var b = Vector2.Lerp(corner, exit, t);
                result.Add(Ground(Vector2.Lerp(a, b, t)));
            }
        }
        result.Add(Ground(corners[^1]));
        // Drop repeated points so every segment has a direction.
        var clean = new List<Vector3> { result[0] };
        foreach (var p in result.Skip(1))
        {
            if (Vector3.DistanceSquared(p, clean[^1]) > 1e-6f)
                clean.Add(p);
        }
        return clean;
    }

    private static Vector3 Ground(Vector2 p) => new(p.X, 0, p.Y);
}

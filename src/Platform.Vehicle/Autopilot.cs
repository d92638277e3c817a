using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Platform.Vehicle;

/// <summary>
/// Drives the <see cref="CarController"/> on its object along a path of waypoints (world positions
/// along a track), every physics step: it steers by pure pursuit towards a point a little way
/// ahead on the path, and keeps to a speed that lets it slow down in time for each corner ahead
/// (the sharper the corner, the slower). At the last waypoint it brakes to a stop and reports
/// <see cref="Finished"/>, unless the path is a <see cref="Loop"/>.
/// </summary>
public sealed class Autopilot : Component
{
    private readonly List<Vector3> _path = [];
    private int _segment;
    private CarController? _car;

    /// <summary>The waypoints, in driving order; at least two to drive.</summary>
    public IReadOnlyList<Vector3> Waypoints => _path;

    public bool Loop { get; set; }

    /// <summary>Fastest speed on straights, m/s.</summary>
    public float MaxSpeed { get; set; } = 22f;

    /// <summary>Slowest speed the corner limit asks for, m/s.</summary>
    public float MinCornerSpeed { get; set; } = 5f;

    /// <summary>Sideways acceleration it allows itself in corners, m/s².</summary>
    public float CornerAcceleration { get; set; } = 6f;

    /// <summary>Deceleration it plans with when slowing for a corner, m/s².</summary>
    public float PlannedDeceleration { get; set; } = 5f;

    /// <summary>Pure-pursuit look-ahead: this many metres plus <see cref="LookAheadPerSpeed"/> seconds of travel.</summary>
    public float LookAhead { get; set; } = 4f;

    public float LookAheadPerSpeed { get; set; } = 0.3f;

    /// <summary>Within this distance of the last waypoint the drive is over.</summary>
    public float ArrivalRadius { get; set; } = 2f;

    public bool Finished { get; private set; }

    /// <summary>False stops sending input (the car's other drivers take over).</summary>
    public bool Driving { get; set; } = true;

    /// <summary>The speed it aimed for in the last step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>The path point it steered at in the last step.</summary>
    public Vector3 TargetPoint { get; private set; }

    public CarController Car => _car ??= GetComponent<CarController>()
        ?? throw new InvalidOperationException($"'{Name}' has an autopilot but no car controller.");

    /// <summary>Replaces the path and starts again from its first segment.</summary>
    public void SetPath(IEnumerable<Vector3> waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        _path.Clear();
        _path.AddRange(waypoints);
        _segment = 0;
        Finished = false;
    }

    /// <summary>Distance from a point to the path, ignoring height.</summary>
    public float DistanceToPath(Vector3 point)
    {
        var best = float.MaxValue;
        var segments = SegmentCount;
        for (var i = 0; i < segments; i++)
            best = MathF.Min(best, Flat(point - Closest(i, point, out _)).Length());
        return best;
    }

    /// <summary>The input that follows the path from where the car is now.</summary>
    public VehicleInput Steer()
    {
        var car = Car;
        if (_path.Count < 2)
            return new VehicleInput(Brake: 1);
        var t = car.Transform;
        var position = t.Position;
        var speed = car.Speed;
        Advance(position);

        var last = _path[^1];
        if (!Loop && _segment >= _path.Count - 2 && Flat(last - position).Length() <= ArrivalRadius)
            Finished = true;
        if (Finished)
        {
            TargetSpeed = 0;
            return new VehicleInput(Brake: 1);
        }

        var lookAhead = LookAhead + (LookAheadPerSpeed * MathF.Abs(speed));
        TargetPoint = PointAhead(position, lookAhead);
        var d = Flat(TargetPoint - position);
        var x = Vector3.Dot(d, Flat(t.Right));
        var z = Vector3.Dot(d, Flat(t.Forward));
        var distance2 = MathF.Max((x * x) + (z * z), 1e-4f);
        // Pure pursuit: the arc through the target point; a target behind turns at full lock.
        var curvature = 2 * x / distance2;
        var angle = z > 0 ? MathF.Atan(curvature * car.Tuning.WheelBase) : MathF.Sign(x) * MathF.PI / 2;
        var steer = Math.Clamp(angle / MathF.Max(car.MaxSteerAngleAt(speed), 1e-3f), -1, 1);

        TargetSpeed = SpeedLimit(position, lookAhead, curvature);
        var error = TargetSpeed - speed;
        float throttle, brake = 0;
        if (error < -1.5f)
        {
            throttle = 0;
            brake = Math.Clamp(-error * 0.25f, 0, 1);
        }
        else
        {
            throttle = Math.Clamp(error * 0.6f, -1, 1);
            if (throttle < 0)
                throttle = 0;
        }
        return new VehicleInput(throttle, steer, brake);
    }

    protected override void OnPhysicsStep()
    {
        if (!Driving)
            return;
        Car.SetInput(this, Steer());
    }

    protected override void OnEnd() => _car?.ClearInput(this);

    private int SegmentCount => Loop ? _path.Count : _path.Count - 1;

    private Vector3 From(int segment) => _path[segment % _path.Count];

    private Vector3 To(int segment) => _path[(segment + 1) % _path.Count];

    private Vector3 Closest(int segment, Vector3 point, out float along)
    {
        var a = From(segment);
        var ab = Flat(To(segment) - a);
        var len2 = ab.LengthSquared();
        along = len2 < 1e-9f ? 0 : Math.Clamp(Vector3.Dot(Flat(point - a), ab) / len2, 0, 1);
        return a + (ab * along);
    }

    /// <summary>Moves on to the next segment once the car is nearer to it than to the current one.</summary>
    private void Advance(Vector3 position)
    {
        var segments = SegmentCount;
        for (var guard = 0; guard < segments; guard++)
        {
            var next = _segment + 1;
            if (next >= segments && !Loop)
                return;
            next %= segments;
            var here = Flat(position - Closest(_segment, position, out var along)).Length();
            var there = Flat(position - Closest(next, position, out _)).Length();
            if (along < 1 && there >= here)
                return;
            _segment = next;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres along the path past the car's nearest point.</summary>
    private Vector3 PointAhead(Vector3 position, float distance)
    {
        var segment = _segment;
        var start = Closest(segment, position, out _);
        for (var walked = 0; walked <= SegmentCount; walked++)
        {
            var end = To(segment);
            var left = Flat(end - start).Length();
            if (left >= distance)
                return start + (Vector3.Normalize(Flat(end - start)) * distance);
            distance -= left;
            if (!Loop && segment + 1 >= SegmentCount)
                return end;
            segment = (segment + 1) % SegmentCount;
            start = end;
        }
        return start;
    }

    /// <summary>The fastest speed that still lets the car make every corner within reach, and the current arc.</summary>
    private float SpeedLimit(Vector3 position, float lookAhead, float curvature)
    {
        var limit = MaxSpeed;
        if (MathF.Abs(curvature) > 1e-4f)
            limit = MathF.Min(limit, MathF.Max(MinCornerSpeed, MathF.Sqrt(CornerAcceleration / MathF.Abs(curvature))));

        var segment = _segment;
        var along = Flat(To(segment) - Closest(segment, position, out _)).Length();
        var reach = (MaxSpeed * MaxSpeed / (2 * PlannedDeceleration)) + lookAhead;
        for (var n = 0; n <= SegmentCount && along <= reach; n++)
        {
            var corner = segment + 1;
            float cornerSpeed;
            if (!Loop && corner >= _path.Count - 1)
            {
                cornerSpeed = 0;
            }
            else
            {
                var inDir = Flat(To(segment) - From(segment));
                var outDir = Flat(To(corner % SegmentCount) - From(corner % SegmentCount));
                var turn = TurnAngle(inDir, outDir);
                // Cutting the corner at the look-ahead distance gives an arc of about this radius.
                var radius = turn < 0.05f ? float.MaxValue : lookAhead / (2 * MathF.Sin(turn / 2));
                cornerSpeed = Math.Clamp(MathF.Sqrt(CornerAcceleration * radius), MinCornerSpeed, MaxSpeed);
            }
            limit = MathF.Min(limit, MathF.Sqrt((cornerSpeed * cornerSpeed) + (2 * PlannedDeceleration * along)));
            if (cornerSpeed == 0)
                break;
            segment = corner % SegmentCount;
            along += Flat(To(segment) - From(segment)).Length();
        }
        return limit;
    }

    private static float TurnAngle(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-9f || b.LengthSquared() < 1e-9f)
            return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1));
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };
}

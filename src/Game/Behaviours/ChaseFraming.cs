using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// How a chase camera frames a car: its follow behaviour chases the car from behind by 0.9 × the
/// car's length + 4.5 m and from above by its height + 1.8 m, and the camera is put straight behind
/// the car at once.
/// </summary>
public static class ChaseFraming
{
    public static void Frame(LPPV_Follow follow, Transform car, float length, float height)
    {
        ArgumentNullException.ThrowIfNull(follow);
        ArgumentNullException.ThrowIfNull(car);
        follow.target = car;
        follow.distance = (length * 0.9f) + 4.5f;
        follow.height = height + 1.8f;
        var camera = follow.Transform;
        camera.Position = car.TransformPoint(new Vector3(0, follow.height, follow.distance));
        camera.LookAt(car.Position, Vector3.UnitY);
    }
}

using DriveDash.Engine.Core;
using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Play;

/// <summary>
/// Points the camera's follow behaviour at the car being driven, at a distance and height that
/// suit its size, and puts the camera straight behind a newly chosen car.
/// </summary>
public sealed class ChaseCamera : DrivenCarFollower
{
    protected override void Follow(SceneObject car)
    {
        if (GetComponent<LPPV_Follow>() is not { } follow || follow.target == car.Transform)
            return;
        var size = CarSize.Of(car);
        ChaseFraming.Frame(follow, car.Transform, size.Z, size.Y);
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Play;

/// <summary>
/// Points the camera's follow behaviour at the car being driven, at a distance and height that
/// suit its size, and puts the camera straight behind a newly chosen car. It learns of a new car
/// from the session and moves the camera in the next frame step, after every start step has run
/// (so the level loader has placed the car on its start point).
/// </summary>
public sealed class ChaseCamera : Component
{
    private LevelSession? _session;
    private LPPV_Follow? _follow;
    private SceneObject? _pending;

    protected override void OnStart()
    {
        _session = Runtime.FindObjectOfType<LevelSession>();
        _follow = GetComponent<LPPV_Follow>();
        if (_session is null)
            return;
        _session.PlayerChanged += Follow;
        _pending = _session.player;
    }

    protected override void OnEnd()
    {
        if (_session is not null)
            _session.PlayerChanged -= Follow;
    }

    private void Follow(SceneObject car) => _pending = car;

    protected override void OnFrame()
    {
        if (_pending is not { } car || _follow is null)
            return;
        _pending = null;
        if (_follow.target == car.Transform)
            return;
        _follow.target = car.Transform;
        var size = CarSize.Of(car);
        _follow.distance = (size.Z * 0.9f) + 4.5f;
        _follow.height = size.Y + 1.8f;
        Transform.Position = car.Transform.TransformPoint(new Vector3(0, _follow.height, _follow.distance));
        Transform.LookAt(car.Transform.Position, Vector3.UnitY);
    }
}

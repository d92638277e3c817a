using DriveDash.Engine.Core;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play.Interface;

/// <summary>Hands the driving controls the car being driven, at the start and whenever the session changes it.</summary>
public sealed class ControlsFollowPlayer : Component
{
    private LevelSession? _session;

    public VehicleControlPanel? Panel { get; set; }

    protected override void OnStart()
    {
        _session = Runtime.FindObjectOfType<LevelSession>();
        if (_session is null)
            return;
        _session.PlayerChanged += Follow;
        if (_session.player is { } car)
            Follow(car);
    }

    protected override void OnEnd()
    {
        if (_session is not null)
            _session.PlayerChanged -= Follow;
    }

    private void Follow(SceneObject car)
    {
        if (Panel is not null)
            Panel.Car = car.GetComponent<CarController>();
    }
}

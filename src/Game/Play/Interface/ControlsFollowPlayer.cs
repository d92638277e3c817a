using DriveDash.Engine.Core;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play.Interface;

/// <summary>Hands the driving controls the car being driven, at the start and whenever the session changes it.</summary>
public sealed class ControlsFollowPlayer : SessionView
{
    public VehicleControlPanel? Panel { get; set; }

    protected override void Listen(LevelSession session, bool on)
    {
        if (!on)
        {
            session.PlayerChanged -= Follow;
            return;
        }
        session.PlayerChanged += Follow;
        if (session.player is { } car)
            Follow(car);
    }

    private void Follow(SceneObject car)
    {
        if (Panel is not null)
            Panel.Car = car.GetComponent<CarController>();
    }
}

using DriveDash.Engine.Core;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Hands the driving to whichever of <see cref="Vehicles"/> is shown: the on-screen control panel
/// steers it and the camera's follow chases it, from a distance and height that suit its size
/// (behind by 0.9 × its length + 4.5 m, above by its height + 1.8 m). A newly shown vehicle gets
/// the camera straight behind it at once. Runs in the frame step, after every start step, so a
/// vehicle switched on at the start is found in the first frame.
/// </summary>
public sealed class DriveShownVehicle : Component
{
    public IReadOnlyList<CarController> Vehicles { get; set; } = [];

    public VehicleControlPanel? Panel { get; set; }

    public LPPV_Follow? Follow { get; set; }

    /// <summary>The vehicle being driven, or null while none is shown.</summary>
    public CarController? Driven { get; private set; }

    protected override void OnFrame()
    {
        CarController? shown = null;
        foreach (var vehicle in Vehicles)
        {
            if (vehicle.SceneObject.ActiveInHierarchy)
            {
                shown = vehicle;
                break;
            }
        }
        if (shown == Driven)
            return;
        Driven = shown;
        Panel?.Car = shown;
        if (Follow is null || shown is null)
            return;
        ChaseFraming.Frame(Follow, shown.Transform, shown.Tuning.Length, shown.Tuning.Height);
    }
}

using DriveDash.Engine.Core;
using DriveDash.Game.Services;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Shows, when its scene starts, exactly the one of its four vehicle objects whose type was picked
/// on the car-selection screen (<see cref="VehicleSelection.SelectedType"/>: 0 <see cref="sedan"/>,
/// 1 <see cref="sports"/>, 2 <see cref="utility"/>, 3 <see cref="bus"/>; any other value hides all
/// four). With one of the four missing it switches nothing. A button calls <see cref="LoadLevel"/>
/// to go to a scene by its position in the scene list.
/// </summary>
public sealed class LPPV_GameManager : Component
{
    public SceneObject? sedan;
    public SceneObject? sports;
    public SceneObject? utility;
    public SceneObject? bus;

    protected override void OnStart()
    {
        if (sedan is null || sports is null || utility is null || bus is null)
            return;
        sedan.SetActive(false);
        sports.SetActive(false);
        utility.SetActive(false);
        bus.SetActive(false);
        var shown = VehicleSelection.SelectedType switch
        {
            VehicleSelection.Sedan => sedan,
            VehicleSelection.Sports => sports,
            VehicleSelection.Utility => utility,
            VehicleSelection.Bus => bus,
            _ => null,
        };
        shown?.SetActive(true);
    }

    /// <summary>
    /// Loads the scene at position <paramref name="index"/> of the scene list at the end of this
    /// frame, replacing this one. A position outside the list is logged and nothing loads.
    /// </summary>
    public void LoadLevel(int index)
    {
        if (index < 0 || index >= Scenes.Names.Count)
        {
            Log.Warning($"No scene at position {index} of the scene list ({Scenes.Names.Count} scenes).");
            return;
        }
        Scenes.LoadScene(index);
    }
}

using DriveDash.Engine.Core;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Play.Interface;

/// <summary>Names the car selected in the garage, whenever the selection changes.</summary>
public sealed class SelectedCarName : Component
{
    public LevelSession? Controller { get; set; }

    /// <summary>The name of the car at each garage position.</summary>
    public IReadOnlyList<string> Names { get; set; } = [];

    protected override void OnStart()
    {
        if (Controller is null)
            return;
        Controller.GarageSelectionChanged += Show;
        Show(Controller.activeCar);
    }

    protected override void OnEnd()
    {
        if (Controller is not null)
            Controller.GarageSelectionChanged -= Show;
    }

    private void Show(int position)
    {
        if (GetComponent<Text>() is { } text)
            text.Value = position >= 0 && position < Names.Count ? Names[position] : "";
    }
}

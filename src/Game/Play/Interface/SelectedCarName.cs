using DriveDash.Engine.UI;

namespace DriveDash.Game.Play.Interface;

/// <summary>Names the car selected in the garage, whenever the selection changes.</summary>
public sealed class SelectedCarName : SessionView
{
    /// <summary>The name of the car at each garage position.</summary>
    public IReadOnlyList<string> Names { get; set; } = [];

    protected override void Listen(LevelSession session, bool on)
    {
        if (!on)
        {
            session.GarageSelectionChanged -= Show;
            return;
        }
        session.GarageSelectionChanged += Show;
        Show(session.activeCar);
    }

    private void Show(int position)
    {
        if (GetComponent<Text>() is { } text)
            text.Value = position >= 0 && position < Names.Count ? Names[position] : "";
    }
}

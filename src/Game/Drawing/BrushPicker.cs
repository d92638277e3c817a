using DriveDash.Engine.Core;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Drawing;

/// <summary>
/// The brush colour and size picker of a <see cref="Paintable"/>: <see cref="PickBrush"/> makes
/// brush template <c>i</c> the one painted with, <see cref="PickSize"/> size <c>i</c>; the label says
/// which are in use. Numbers out of range are ignored.
/// </summary>
public sealed class BrushPicker : Component
{
    public Paintable? paintable;
    public List<Template> brushes = [];
    public List<string> brushNames = [];
    public List<float> sizes = [];
    public Text? label;

    public int ActiveBrush { get; private set; }

    public int ActiveSize { get; private set; }

    protected override void OnStart()
    {
        PickBrush(ActiveBrush);
        PickSize(sizes.IndexOf(paintable?.BrushSize ?? -1) is var i and >= 0 ? i : ActiveSize);
    }

    public void PickBrush(int index)
    {
        if (paintable is null || index < 0 || index >= brushes.Count)
            return;
        ActiveBrush = index;
        paintable.Brush = brushes[index];
        Show();
    }

    public void PickSize(int index)
    {
        if (paintable is null || index < 0 || index >= sizes.Count)
            return;
        ActiveSize = index;
        paintable.BrushSize = sizes[index];
        Show();
    }

    private void Show()
    {
        if (label is null || paintable is null)
            return;
        var name = ActiveBrush < brushNames.Count ? brushNames[ActiveBrush] : $"brush {ActiveBrush + 1}";
        label.Value = $"Brush: {name}, size {paintable.BrushSize:0.00}";
    }
}

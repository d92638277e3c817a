using DriveDash.Engine.Core;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Drawing;

/// <summary>Shows every frame how many lines, and points in them, the draw manager has on screen.</summary>
public sealed class DrawingStats : Component
{
    public DrawManager? drawManager;
    public Text? label;

    protected override void OnFrame()
    {
        if (drawManager is null || label is null)
            return;
        var points = 0;
        foreach (var line in drawManager.Lines)
            points += line._points.Count;
        label.Value = $"Lines: {drawManager.Lines.Count}   Points: {points}";
    }
}

using System.Globalization;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>
/// Looks over the interface as it stands for the current window size and lists what a player
/// would trip over: a button that sticks out of the window, sits under a reserved strip (the ad
/// banner) or overlaps another button the pointer can reach, or whose label runs out of it.
/// <see cref="TextOverflows"/> lists the other texts that run out of their boxes (their laid-out
/// lines wider or taller than the rectangle they are drawn in). Run a frame after a change of
/// size before asking, so the pointer targets are those of that size.
/// </summary>
public static class LayoutCheck
{
    private const float Tolerance = 0.5f;

    public static List<string> Problems(EngineRuntime runtime, IReadOnlyList<PixelRect>? reserved = null) => Check(runtime, reserved, labelsOnly: true);

    /// <summary>Texts other than button labels whose lines run out of their boxes.</summary>
    public static List<string> TextOverflows(EngineRuntime runtime) => Check(runtime, null, labelsOnly: false, textOnly: true);

    private static List<string> Check(EngineRuntime runtime, IReadOnlyList<PixelRect>? reserved, bool labelsOnly, bool textOnly = false)
    {
        var system = InterfaceSystem.Of(runtime);
        var screen = runtime.Input.ScreenSize;
        var window = new PixelRect(0, 0, screen.X, screen.Y);
        var problems = new List<string>();
        var reachable = new List<Button>();
        foreach (var canvas in system.Canvases)
        {
            if (!canvas.IsActiveAndEnabled)
                continue;
            foreach (var button in textOnly ? [] : canvas.SceneObject.GetComponentsInChildren<Button>())
            {
                var rect = button.ScreenRect;
                if (rect.Width <= 0 || rect.Height <= 0)
                    continue;
                if (!Inside(rect, window))
                    problems.Add($"{Path(button)} {Show(rect)} is not inside the {Show(window)} window");
                foreach (var strip in reserved ?? [])
                {
                    if (Overlap(rect, strip) > 1)
                        problems.Add($"{Path(button)} {Show(rect)} is under the reserved strip {Show(strip)}");
                }
                var target = system.PointerTargetAt(rect.Center);
                if (target == button)
                    reachable.Add(button);
                // Under a button of another panel is a dialog over a screen; under one of its own panel is a clash.
                else if (target is Button other && button.IsActiveAndEnabled && other.GetComponentInParent<FocusScope>() == button.GetComponentInParent<FocusScope>())
                    problems.Add($"{Path(button)} is hidden under {Path(other)}");
            }
            foreach (var text in canvas.SceneObject.GetComponentsInChildren<Text>())
            {
                if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0 || IsButtonLabel(text) != labelsOnly)
                    continue;
                var rect = text.ScreenRect;
                var lines = text.Layout(rect, canvas.Scale * Math.Abs(text.Transform.LocalScale.Y), runtime.Interface.Measurer);
                if (lines.Count == 0)
                    continue;
                var size = text.FontSize * canvas.Scale;
                var top = lines[0].Position.Y;
                var bottom = lines[^1].Position.Y + runtime.Interface.Measurer.Measure("Ag", size).Y;
                var widest = lines.Max(l => l.Width);
                if (widest > rect.Width + 1 || top < rect.Y - 1 || bottom > rect.Y + rect.Height + 1)
                    problems.Add($"{Path(text)} \"{text.Value}\" does not fit its box {Show(rect)}");
            }
        }
        for (var i = 0; i < reachable.Count; i++)
        {
            for (var j = i + 1; j < reachable.Count; j++)
            {
                if (Overlap(reachable[i].ScreenRect, reachable[j].ScreenRect) > 1)
                    problems.Add($"{Path(reachable[i])} overlaps {Path(reachable[j])}");
            }
        }
        return problems;
    }

    // The text a button shows as its name: a text on the button itself or on its direct child.
    private static bool IsButtonLabel(Text text) =>
        text.GetComponent<Button>() is not null || text.Transform.Parent?.SceneObject.GetComponent<Button>() is not null;

    private static bool Inside(PixelRect r, PixelRect outer) =>
        r.X >= outer.X - Tolerance && r.Y >= outer.Y - Tolerance
        && r.X + r.Width <= outer.X + outer.Width + Tolerance && r.Y + r.Height <= outer.Y + outer.Height + Tolerance;

    private static float Overlap(PixelRect a, PixelRect b)
    {
        var w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null && t.SceneObject.GetComponent<Canvas>() is null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return "'" + string.Join("/", names) + "'";
    }

    private static string Show(PixelRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})");
}

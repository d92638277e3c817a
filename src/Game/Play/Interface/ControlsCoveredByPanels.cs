using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Platform.Vehicle;

namespace DriveDash.Game.Play.Interface;

/// <summary>
/// The driving controls are drawn over the interface, so while a panel is open or a rewarded video
/// plays they step aside: the control panel and its steering wheels are switched off (they neither
/// draw nor steer) and the reverse button is hidden, until every panel is closed again.
/// </summary>
public sealed class ControlsCoveredByPanels : Component
{
    public VehicleControlPanel? Panel { get; set; }

    public SceneObject? Extra { get; set; }

    public IReadOnlyList<SceneObject> Panels { get; set; } = [];

    public bool Covered { get; private set; }

    protected override void OnFrame()
    {
        var covered = GameServices.IsShowingVideo || AnyOpen(Panels);
        if (covered == Covered)
            return;
        Covered = covered;
        if (Panel is not null)
        {
            Panel.Enabled = !covered;
            if (Panel.FirstWheel is { } first)
                first.Enabled = !covered;
            if (Panel.SecondWheel is { } second)
                second.Enabled = !covered;
        }
        Extra?.SetActive(!covered);
    }

    /// <summary>Whether any of <paramref name="panels"/> is showing.</summary>
    internal static bool AnyOpen(IReadOnlyList<SceneObject> panels)
    {
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i].ActiveInHierarchy)
                return true;
        }
        return false;
    }
}

using DriveDash.Engine.Core;

namespace DriveDash.Game.Menus;

/// <summary>
/// Keeps 3D objects in step with an interface panel: <see cref="shown"/> are active exactly while
/// the panel is, <see cref="hidden"/> exactly while it is not (the costume stand appears with the
/// costume panel and the menu's rider steps aside). Checked every frame, after the buttons.
/// </summary>
public sealed class ShownWithPanel : Component
{
    public SceneObject? panel;
    public List<SceneObject?> shown = [];
    public List<SceneObject?> hidden = [];

    protected override void OnFrame()
    {
        var open = panel is { ActiveInHierarchy: true };
        foreach (var obj in shown)
            obj?.SetActive(open);
        foreach (var obj in hidden)
            obj?.SetActive(!open);
    }
}

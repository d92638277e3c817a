using System.Numerics;
using DriveDash.Content.Kit;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Demos;

namespace DriveDash.Content.Demos;

/// <summary>What every demo scene carries: the way back to the hub.</summary>
public static class DemoKit
{
    /// <summary>
    /// Adds to <paramref name="scene"/> a <see cref="ReturnToHub"/> (Escape goes back to
    /// <paramref name="hub"/>) and a small button at the top right that does the same.
    /// </summary>
    public static ReturnToHub AddReturnToHub(Scene scene, string hub = ReturnToHub.DemosScene, string label = "← Demos")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var canvas = UiBuilder.AddCanvas(scene, "Return canvas", 50);
        var back = canvas.SceneObject.AddComponent(new ReturnToHub { Hub = hub });
        UiKit.Button(canvas.SceneObject, "Return button", label, back.Return, UiAnchor.TopRight, new Vector2(-32, 32), new Vector2(260, 84), 36, Color.FromHex("#D8DEE9"));
        return back;
    }
}

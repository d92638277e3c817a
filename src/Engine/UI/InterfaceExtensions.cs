using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;

namespace DriveDash.Engine.UI;

/// <summary>Shortcuts for gameplay code and tests.</summary>
public static class InterfaceExtensions
{
    /// <summary>Whether the pointer is over the interface, so a tap there is not a gameplay tap.</summary>
    public static bool IsPointerOverInterface(this EngineRuntime runtime) =>
        runtime.GetModule<InterfaceSystem>()?.IsPointerOverInterface ?? false;

    /// <summary>Whether <paramref name="pixel"/> (a touch, say) is over the interface.</summary>
    public static bool IsOverInterface(this EngineRuntime runtime, Vector2 pixel) =>
        runtime.GetModule<InterfaceSystem>()?.IsOverInterface(pixel) ?? false;

    /// <summary>The pixel at the centre of <paramref name="widget"/> in a window of <paramref name="screenSize"/>.</summary>
    public static Vector2 CenterOf(Widget widget, Vector2 screenSize) => widget.ScreenRectAt(screenSize).Center;

    /// <summary>Queues a click (press, then release a frame later) at the centre of <paramref name="widget"/>, laid out for the scripted screen size.</summary>
    public static ScriptedInput ClickWidget(this ScriptedInput input, Widget widget) => input.Click(CenterOf(widget, input.Held.ScreenSize));
}

using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.UI;

/// <summary>How a canvas turns reference units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The largest scale at which the whole reference resolution fits: nothing leaves the window, extra room goes to the anchors.</summary>
    Expand,

    /// <summary>The smallest scale at which the reference resolution covers the window: nothing is left empty, edges may be cut.</summary>
    Shrink,

    /// <summary>A blend of matching the width (0) and the height (1), see <see cref="Canvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>A fixed <see cref="Canvas.ScaleFactor"/>, whatever the window.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen-space interface: the widgets below it in the hierarchy are laid out
/// against its reference resolution (1920 × 1080), scaled to the window size read from
/// <see cref="Input.InputState.ScreenSize"/>, and drawn over the 3D frame on every interface
/// pass, parents before children and earlier siblings first. Canvases draw by ascending
/// <see cref="SortOrder"/> (equal orders in the order they loaded), below what components draw
/// in their own interface steps. A canvas below another canvas draws on its own.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>
    /// Expand by default, so a 16:9 layout fits any window: on 4:3 the spare room is vertical,
    /// on ultrawide horizontal, and anchored widgets move with their edges.
    /// </summary>
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>For <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 matches the width, 1 the height, between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Pixels per reference unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The window size in pixels, as the input source reports it.</summary>
    public Vector2 ScreenSize => Runtime.Input.ScreenSize;

    /// <summary>Pixels per reference unit for the current window.</summary>
    public float Scale => ScaleFor(ScreenSize);

    public float ScaleFor(Vector2 screenSize)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleMode == CanvasScaleMode.ConstantPixelSize ? ScaleFactor : 1f;
        var w = screenSize.X / ReferenceResolution.X;
        var h = screenSize.Y / ReferenceResolution.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.Expand => MathF.Min(w, h),
            CanvasScaleMode.Shrink => MathF.Max(w, h),
            CanvasScaleMode.MatchWidthOrHeight => MathF.Pow(2, float.Lerp(MathF.Log2(w), MathF.Log2(h), Math.Clamp(MatchWidthOrHeight, 0, 1))),
            _ => ScaleFactor,
        };
    }

    protected internal override void OnSceneLoad() => InterfaceSystem.Of(Runtime).Register(this);

    protected internal override void OnEnd() => SceneObject.Runtime?.GetModule<InterfaceSystem>()?.Unregister(this);
}

using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.UI;

/// <summary>
/// A filled rectangle with optional rounded corners, or a texture stretched over the
/// rectangle and tinted by <see cref="Color"/>. Stops the pointer by default, so a panel's
/// background keeps clicks from reaching what lies behind the panel.
/// </summary>
public sealed class Image : Widget, ITintable
{
    public Color Color { get; set; } = Color.White;

    /// <summary>An image or render texture stretched over the rectangle and tinted; null fills with <see cref="Color"/>.</summary>
    public ITexture? Texture { get; set; }

    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; }

    protected internal override void Draw(in WidgetDrawContext context) => DrawFill(context, Color, Texture, CornerRadius);
}

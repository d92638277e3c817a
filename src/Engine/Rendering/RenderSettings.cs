using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// The look of the whole scene: ambient light and the sky. One per runtime; it returns to
/// these defaults when a scene unloads, so each scene's set-up (or start steps) choose their own.
/// </summary>
public sealed class RenderSettings
{
    public static readonly Color DefaultAmbient = new(0.55f, 0.58f, 0.65f);

    public Color AmbientColor { get; set; } = DefaultAmbient;

    public float AmbientIntensity { get; set; } = 0.6f;

    /// <summary>The sky material (shader kind <see cref="ShaderKind.Sky"/>), drawn behind cameras that clear to the sky.</summary>
    public Material? Skybox { get; set; } = DefaultSky();

    /// <summary>The render texture that reads of pixels use when not told otherwise; null is the screen.</summary>
    public RenderTexture? ActiveRenderTarget { get; set; }

    /// <summary>Ambient colour × intensity, as the shaders add it.</summary>
    public Color Ambient => AmbientColor.Scaled(AmbientIntensity);

    public static RenderSettings For(EngineRuntime runtime) => RenderSystem.Of(runtime).Settings;

    /// <summary>A clear day: deep blue overhead, pale at the horizon, grey-brown below.</summary>
    public static Material DefaultSky() =>
        Material.Sky(new Color(0.24f, 0.45f, 0.78f), new Color(0.78f, 0.86f, 0.93f), new Color(0.42f, 0.40f, 0.37f), "Default sky");

    internal void Reset()
    {
        AmbientColor = DefaultAmbient;
        AmbientIntensity = 0.6f;
        Skybox = DefaultSky();
        ActiveRenderTarget = null;
    }
}

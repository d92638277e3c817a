using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Play.Track;

/// <summary>
/// The light of a level: when its level is switched on, it sets the sun and the ambient light of the
/// scene, and the sky of the level's time of day where the level names one (over the loader's pick).
/// </summary>
public sealed class LevelAmbience : Component
{
    public Light? Sun { get; set; }

    public Color SunColour { get; set; } = Color.White;

    public float SunIntensity { get; set; } = 1f;

    public Vector3 SunDirection { get; set; } = new(-0.4f, -1f, -0.3f);

    public Color Ambient { get; set; } = RenderSettings.DefaultAmbient;

    public float AmbientIntensity { get; set; } = 0.6f;

    public Material? Sky { get; set; }

    /// <summary>At once when the level is switched on, so a start step that changes the light afterwards keeps its change.</summary>
    protected override void OnSceneLoad()
    {
        var settings = RenderSettings.For(Runtime);
        if (Sky is not null)
            settings.Skybox = Sky;
        settings.AmbientColor = Ambient;
        settings.AmbientIntensity = AmbientIntensity;
        if (Sun is not null)
        {
            Sun.Color = SunColour;
            Sun.Intensity = SunIntensity;
            Sun.Transform.Rotation = Transform.LookRotation(SunDirection, Vector3.UnitY);
        }
    }
}

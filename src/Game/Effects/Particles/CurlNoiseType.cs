namespace DriveDash.Game.Effects.Particles;

/// <summary>The full noise evaluation, or the cheap one ("_UseFake" true).</summary>
public enum CurlNoiseType
{
    Normal = 0,
    Fake = 1,
}

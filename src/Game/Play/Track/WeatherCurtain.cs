using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Play.Track;

/// <summary>
/// Rain or snow round the camera: a block of falling streaks or flakes (one mesh, two equal layers
/// of <see cref="Height"/> stacked) that follows the camera and slides down at the fall speed,
/// stepping back up one layer as each layer passes, so the fall never ends and never shows a seam.
/// </summary>
public sealed class WeatherCurtain : Component
{
    /// <summary>The camera the weather falls round.</summary>
    public Transform? Eye { get; set; }

    /// <summary>Fall speed, metres per second.</summary>
    public float FallSpeed { get; set; } = 14f;

    /// <summary>Height of one layer of the block, metres.</summary>
    public float Height { get; set; } = 12f;

    /// <summary>Sideways drift while falling, metres per second.</summary>
    public Vector2 Drift { get; set; }

    protected override void OnFrame()
    {
        if (Eye is null)
            return;
        var t = (float)Time.Time;
        var fallen = (t * FallSpeed) % Height;
        var eye = Eye.Position;
        var drift = Drift * t;
        Transform.Position = new Vector3(eye.X + Wrap(drift.X), eye.Y - Height - fallen, eye.Z + Wrap(drift.Y));
    }

    /// <summary>A drift kept within one metre, so the block stays round the camera.</summary>
    private static float Wrap(float x) => x - MathF.Floor(x);
}

using System.Numerics;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// Every tunable parameter of the flow field, shareable by several controllers. The controller
/// reads <see cref="Seed"/> once, <see cref="ParticleColor"/> when it builds particles, and the
/// rest every active frame (edits show on the next frame). Profiles are data files, one per
/// look (<see cref="CurlParticleProfileFile"/>); each profile owns its two arrays.
/// </summary>
public sealed class CurlParticleProfile
{
    public CurlNoiseType CurlNoiseType = CurlNoiseType.Normal;
    public float CurlNoiseIntencity = 1.0f;
    public Color ParticleColor = Color.White;
    public float SpeedFactor = 1.0f;
    public float[] NoiseScales = [0.4f, 0.23f, 0.11f];
    public float[] NoiseGain = [1.0f, 0.5f, 0.25f];
    public float PlumeBase = -3f;
    public float PlumeHeight = 8f;
    public float PlumeCeiling = 3f;
    public float RingRadius = 1.25f;
    public float RingMagnitude = 10f;
    public float RingFalloff = 0.7f;
    public float RingSpeed = 0.3f;
    public float RingPerSecond = 0.125f;
    public Vector3 RisingForce = new(0f, 0f, -0.3f);
    public int Seed = 100;
    public int Octaves = 5;
    public float Frequency = 5.0f;

    /// <summary>The seed of the noise grid, clamped to 0 … 2^30.</summary>
    public static int ClampSeed(int seed) => Math.Clamp(seed, 0, 1 << 30);

    /// <summary>The octaves as uploaded: 1 … 16.</summary>
    public static int ClampOctaves(int octaves) => Math.Clamp(octaves, 1, 16);

    /// <summary>The frequency as uploaded: 0.1 … 64 (not-a-number counts as the lowest).</summary>
    public static float ClampFrequency(float frequency) => float.IsNaN(frequency) ? 0.1f : Math.Clamp(frequency, 0.1f, 64f);
}

/*
 * Takes a particle profile's flow values over into one read-only value through From; numbers
 * changed in the profile afterwards show up only after another call.
 */
using System.Numerics;

namespace DriveDash.Game.Effects.Particles;

/// <summary>The flow field's parameters as the kernels get them: a profile's values, clamped.</summary>
public readonly struct FlowSettings
{
    /// <summary>
    /// True for every noise type except Normal, so a type added to the enum counts as fake unless
    /// From is changed.
    /// </summary>
    public bool UseFake { get; init; }
    public float CurlNoiseIntencity { get; init; }
    public float SpeedFactor { get; init; }
    /// <summary>
    /// From replaces a null array with an empty one, but a default FlowSettings bypasses From and
    /// leaves this and NoiseGain null.
    /// </summary>
    public float[] NoiseScales { get; init; }
    public float[] NoiseGain { get; init; }
    public float PlumeBase { get; init; }
    public float PlumeHeight { get; init; }
    public float PlumeCeiling { get; init; }
    public float RingRadius { get; init; }
    public float RingMagnitude { get; init; }
    public float RingFalloff { get; init; }
    public float RingSpeed { get; init; }
    public float RingPerSecond { get; init; }
    public Vector3 RisingForce { get; init; }
    public int Octaves { get; init; }
    public float Frequency { get; init; }

    /// <summary>
    /// Only Octaves and Frequency go through a clamp here; the rest pass as the profile returns
    /// them, and the two arrays are handed on without cloning.
    /// </summary>
    public static FlowSettings From(CurlParticleProfile profile) => new()
    {
        UseFake = profile.CurlNoiseType != CurlNoiseType.Normal,
        CurlNoiseIntencity = profile.CurlNoiseIntencity,
        SpeedFactor = profile.SpeedFactor,
        NoiseScales = profile.NoiseScales ?? [],
        NoiseGain = profile.NoiseGain ?? [],
        PlumeBase = profile.PlumeBase,
        PlumeHeight = profile.PlumeHeight,
        PlumeCeiling = profile.PlumeCeiling,
        RingRadius = profile.RingRadius,
        RingMagnitude = profile.RingMagnitude,
        RingFalloff = profile.RingFalloff,
        RingSpeed = profile.RingSpeed,
        RingPerSecond = profile.RingPerSecond,
        RisingForce = profile.RisingForce,
        Octaves = CurlParticleProfile.ClampOctaves(profile.Octaves),
        Frequency = CurlParticleProfile.ClampFrequency(profile.Frequency),
    };
}

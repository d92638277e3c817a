using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The particle looks shipped as profile files ("smoke", "fire", "snow", …) and the one live
/// profile that every pooled controller shares: <see cref="Use"/> copies a look into it, and the
/// controllers show it from their next frame. A look whose file is missing or unreadable is the
/// default profile.
/// </summary>
public sealed class ParticleLooks
{
    private readonly Dictionary<string, CurlParticleProfile> _looks;

    public ParticleLooks(Dictionary<string, CurlParticleProfile> looks)
    {
        ArgumentNullException.ThrowIfNull(looks);
        _looks = new Dictionary<string, CurlParticleProfile>(looks, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The profile the pooled controllers read.</summary>
    public CurlParticleProfile Live { get; } = new();

    /// <summary>The look last used.</summary>
    public string Current { get; private set; } = "";

    public IEnumerable<string> Names => _looks.Keys.Order(StringComparer.Ordinal);

    /// <summary>The runtime's looks, read from the shipped profile files on first use.</summary>
    public static ParticleLooks Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var looks = runtime.GetService<ParticleLooks>();
        if (looks is null)
        {
            looks = new ParticleLooks(CurlParticleProfileFile.LoadAll(CurlParticleProfileFile.ShippedFolder, runtime.Log));
            runtime.SetService(looks);
        }
        return looks;
    }

    /// <summary>Makes <paramref name="name"/> the live look (the default profile for an unknown name).</summary>
    public CurlParticleProfile Use(string name)
    {
        CopyInto(_looks.GetValueOrDefault(name) ?? new CurlParticleProfile(), Live);
        Current = name;
        return Live;
    }

    /// <summary>A profile of its own holding the look <paramref name="name"/> (the default profile for an unknown name), for a controller that shows a look apart from the live one.</summary>
    public CurlParticleProfile CopyOf(string name)
    {
        var copy = new CurlParticleProfile();
        CopyInto(_looks.GetValueOrDefault(name) ?? copy, copy);
        return copy;
    }

    private static void CopyInto(CurlParticleProfile look, CurlParticleProfile live)
    {
        live.CurlNoiseType = look.CurlNoiseType;
        live.CurlNoiseIntencity = look.CurlNoiseIntencity;
        live.ParticleColor = look.ParticleColor;
        live.SpeedFactor = look.SpeedFactor;
        live.NoiseScales = [.. look.NoiseScales];
        live.NoiseGain = [.. look.NoiseGain];
        live.PlumeBase = look.PlumeBase;
        live.PlumeHeight = look.PlumeHeight;
        live.PlumeCeiling = look.PlumeCeiling;
        live.RingRadius = look.RingRadius;
        live.RingMagnitude = look.RingMagnitude;
        live.RingFalloff = look.RingFalloff;
        live.RingSpeed = look.RingSpeed;
        live.RingPerSecond = look.RingPerSecond;
        live.RisingForce = look.RisingForce;
        live.Seed = look.Seed;
        live.Octaves = look.Octaves;
        live.Frequency = look.Frequency;
    }

    public CurlParticleProfile? Find(string name) => _looks.GetValueOrDefault(name);
}

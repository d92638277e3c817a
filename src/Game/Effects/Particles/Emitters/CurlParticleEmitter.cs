using System.Numerics;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles.Emitters;

/// <summary>On request, emits a batch of particles at its object's position, on a controller it keeps from scene start.</summary>
public sealed class CurlParticleEmitter : Engine.Core.Component
{
    public Color _particleColor = Color.White;
    public int _countPerParticle = 500;
    private CurlParticle? _particle;

    public CurlParticle? Particle => _particle;

    private Vector3 ColorVec => new(_particleColor.R, _particleColor.G, _particleColor.B);

    /// <summary>The controller goes back to the registry with its particles stopped, so a scene change lends it again.</summary>
    protected override void OnEnd()
    {
        if (_particle is null)
            return;
        _particle.Stop();
        _particle.Release();
        _particle = null;
    }

    protected override void OnStart()
    {
        _particle = CurlParticleSystem.Instance(Runtime)?.Get();
        if (_particle is not null)
            _particle.AutoRelease = false;
    }

    public void Emit() =>
        _particle?.Emit(new ParticleParam { Position = Transform.Position, Color = ColorVec, Delay = 0f }, _countPerParticle);
}

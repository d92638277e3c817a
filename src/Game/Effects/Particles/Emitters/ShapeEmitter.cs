using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles.Emitters;

/// <summary>On request, bursts particles from every vertex of a mesh in the world, each burst on a fresh controller that goes back by itself.</summary>
public sealed class ShapeEmitter : Engine.Core.Component
{
    public MeshFilter? _filter;
    public int _countPerParticle = 1;
    public float _delay = 0.5f;
    private CurlParticle? _particle;

    public CurlParticle? Particle => _particle;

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

    /// <summary>Skipped when the registry has no controller free, or there is no mesh to burst from.</summary>
    public void Emit()
    {
        if (_filter is null)
            return;
        var c = CurlParticleSystem.Instance(Runtime)?.Get();
        c?.EmitWithMesh(_filter, _countPerParticle, _delay);
    }
}

using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The process-wide registry of particle controllers: made once (placed in a scene, or on the
/// first <see cref="Singleton{T}.Instance"/>), it fills its pool with <see cref="_limit"/>
/// controllers from the template, lends them out and takes each back when it announces that its
/// particles have died. Without a template of its own it uses the runtime's template
/// <see cref="TemplateName"/>.
/// </summary>
public sealed class CurlParticleSystem : Singleton<CurlParticleSystem>
{
    public const string TemplateName = "CurlParticle";

    public int _limit = 5;
    public Template? _curlParticleTemplate;
    private CurlParticlePool? _pool;

    /// <summary>Controllers free to lend.</summary>
    public int FreeCount => _pool?.FreeCount ?? 0;

    /// <summary>Every controller of the pool, lent or free.</summary>
    public IReadOnlyList<CurlParticle> Controllers => _pool?.Items ?? [];

    protected override void OnAwake()
    {
        base.OnAwake();
        _pool = SceneObject.EnsureComponent<CurlParticlePool>();
        if (_curlParticleTemplate is null && Runtime.Templates.TryGet(TemplateName, out var template))
            _curlParticleTemplate = template;
        if (_curlParticleTemplate is null)
        {
            Log.Warning($"CurlParticleSystem has no '{TemplateName}' template; it lends no particles.");
            return;
        }
        _pool.Initialize(_limit, _curlParticleTemplate);
    }

    /// <summary>A controller, active and ready to emit, that comes back by itself when it stops; null when every one is lent.</summary>
    public CurlParticle? Get()
    {
        var c = _pool?.Get();
        if (c is null)
            return null;
        c.OnStop += OnStopHandler;
        return c;
    }

    public void Release(CurlParticle particle) => _pool?.Back(particle);

    private void OnStopHandler(CurlParticle particle)
    {
        particle.OnStop -= OnStopHandler;
        Release(particle);
    }
}

/// <summary>The registry's pool of controllers.</summary>
public sealed class CurlParticlePool : ObjectPool<CurlParticle>;

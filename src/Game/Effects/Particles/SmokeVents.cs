using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// Smoke rising from a few vents (the children of its object, say the lava pools of a level):
/// every <see cref="_interval"/> seconds one vent, in turn, puffs <see cref="_count"/> particles
/// of the look <see cref="_look"/>. All vents share one controller from the registry, taken
/// when the object starts and given back when it goes; with none free, no smoke. Looks only:
/// nothing here touches play.
/// </summary>
public sealed class SmokeVents : Component
{
    public string _look = "lava";
    public float _interval = 0.15f;
    public int _count = 24;

    /// <summary>The size of the puffs, seen from a chasing camera (the controller's own size comes back with it).</summary>
    public float _baseScale = 1.1f;

    private float _heldBaseScale;

    private CurlParticle? _particle;
    private float _wait;
    private int _next;
    private Vector3 _color = Vector3.One;

    public CurlParticle? Particle => _particle;

    protected override void OnStart()
    {
        var look = ParticleLooks.Of(Runtime).Use(_look);
        _color = new Vector3(look.ParticleColor.R, look.ParticleColor.G, look.ParticleColor.B);
        _particle = CurlParticleSystem.Instance(Runtime)?.Get();
        if (_particle is null)
            return;
        _particle.AutoRelease = false;
        _heldBaseScale = _particle._baseScale;
        _particle._baseScale = _baseScale;
        // The controller draws with a fixed box of ±100 about itself: keep it over the vents.
        var vents = Transform.Children;
        if (vents.Count > 0)
            _particle.Transform.Position = vents.Aggregate(Vector3.Zero, (sum, v) => sum + v.Position) / vents.Count;
    }

    protected override void OnFrame()
    {
        var vents = Transform.Children;
        if (_particle is null || vents.Count == 0)
            return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f)
            return;
        _wait = _interval;
        _next %= vents.Count;
        _particle.Emit(new ParticleParam { Position = vents[_next++].Position, Color = _color, Delay = 0f }, _count);
    }

    protected override void OnEnd()
    {
        if (_particle is null)
            return;
        _particle.Stop();
        _particle._baseScale = _heldBaseScale;
        _particle.Release();
        _particle = null;
    }
}

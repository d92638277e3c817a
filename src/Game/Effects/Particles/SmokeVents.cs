using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// Smoke rising from a few vents (the children of its object, say the lava pools of a level):
/// every <see cref="_interval"/> seconds one vent, in turn, puffs <see cref="_count"/> particles
/// of the look <see cref="_look"/>. All vents share one controller of their own, made from the
/// registry's template when the object starts with <see cref="_slots"/> particle slots, and
/// destroyed when it goes; without the template, no smoke. Looks only: nothing here touches play.
/// </summary>
public sealed class SmokeVents : Component
{
    public string _look = "lava";
    public float _interval = 0.15f;
    public int _count = 24;

    /// <summary>The size of the puffs, seen from a chasing camera (the controller's own size comes back with it).</summary>
    public float _baseScale = 1.8f;

    /// <summary>How far from its vent a puff may start: a vent puffs in batches of 8 spread over a
    /// disc of this radius, so its smoke is a broad cloud rather than one thin column.</summary>
    public float _spread = 1.6f;

    /// <summary>
    /// The controller's particle slots. The kernels step every slot, live or not, each frame, so
    /// the smoke's controller is sized to what it keeps alive rather than to the registry's
    /// 10,000: a puff of 24 every 0.15 s living at most 4 s is some 640 particles at once.
    /// </summary>
    public int _slots = 1024;

    private CurlParticle? _particle;
    private const int Batch = 8;
    private const int SpiralPoints = 13;
    private const float GoldenAngle = 2.39996323f;

    private float _wait;
    private int _next;
    private int _batches;
    private Vector3 _color = Vector3.One;

    public CurlParticle? Particle => _particle;

    protected override void OnStart()
    {
        var look = ParticleLooks.Of(Runtime).Use(_look);
        _color = new Vector3(look.ParticleColor.R, look.ParticleColor.G, look.ParticleColor.B);
        if (!Runtime.Templates.TryGet(CurlParticleSystem.TemplateName, out var template) || SceneObject.Scene is not { } scene)
            return;
        // Sized before it comes alive: the controller sets itself up in its scene-load step. A root
        // object of its own, since this object's children are the vents.
        var obj = template.Build();
        obj.Name = "Smoke particles";
        _particle = obj.GetComponent<CurlParticle>();
        if (_particle is null)
            return;
        _particle._particleNumLimit = Math.Max(CurlParticleKernels.ThreadsPerGroup, _slots / CurlParticleKernels.ThreadsPerGroup * CurlParticleKernels.ThreadsPerGroup);
        _particle._baseScale = _baseScale;
        _particle.AutoRelease = false;
        scene.Add(obj);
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
        var vent = vents[_next++].Position;
        for (var left = _count; left >= Batch; left -= Batch)
        {
            // Sunflower spacing: each batch lands at the next point of an even spiral over the disc.
            var angle = _batches * GoldenAngle;
            var radius = _spread * MathF.Sqrt((_batches % SpiralPoints + 0.5f) / SpiralPoints);
            _batches++;
            var at = vent + new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            _particle.Emit(new ParticleParam { Position = at, Color = _color, Delay = 0f }, Batch);
        }
    }

    protected override void OnEnd()
    {
        if (_particle is null)
            return;
        Runtime.Destroy(_particle.SceneObject);
        _particle = null;
    }
}

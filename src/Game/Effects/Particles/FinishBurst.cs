using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// At the finish line, once: the car that crosses it bursts into particles from its own shape (the
/// vertices of its largest mesh, placed where the car stands), in the look <see cref="_look"/>
/// tinted <see cref="_color"/>. The burst has a controller of its own with a profile of its own
/// (the level's smoke keeps its look), made from the registry's template when this object starts,
/// idle until the finish and destroyed with the level; without the template, no burst. Looks only:
/// nothing here touches play.
/// </summary>
public sealed class FinishBurst : Component
{
    public string _look = "magic";
    public Color _color = Color.FromHex("#FFD54A");

    /// <summary>Particle slots: a car's shape of a few hundred vertices gets several particles a vertex.</summary>
    public int _slots = 2048;

    public float _baseScale = 0.12f;
    public float _minLifeTime = 1.2f;
    public float _maxLifeTime = 3f;

    private CurlParticle? _particle;
    private bool _done;

    public CurlParticle? Particle => _particle;

    /// <summary>Whether the burst has gone off (it does once).</summary>
    public bool Done => _done;

    protected override void OnStart()
    {
        if (!Runtime.Templates.TryGet(CurlParticleSystem.TemplateName, out var template) || SceneObject.Scene is not { } scene)
            return;
        // Set up before it comes alive: the controller makes its buffers in its scene-load step.
        var obj = template.Build();
        obj.Name = "Finish burst particles";
        _particle = obj.GetComponent<CurlParticle>();
        if (_particle is null)
            return;
        var profile = ParticleLooks.Of(Runtime).CopyOf(_look);
        profile.ParticleColor = _color;
        _particle._curlParticleProfile = profile;
        _particle._particleNumLimit = Math.Max(CurlParticleKernels.ThreadsPerGroup, _slots / CurlParticleKernels.ThreadsPerGroup * CurlParticleKernels.ThreadsPerGroup);
        _particle._baseScale = _baseScale;
        _particle._minLifeTime = _minLifeTime;
        _particle._maxLifeTime = _maxLifeTime;
        _particle.AutoRelease = false;
        scene.Add(obj);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_done || _particle is null || !other.SceneObject.CompareTag(AnimationHelper.PlayerTag))
            return;
        var car = other.AttachedRigidBody?.SceneObject ?? other.SceneObject;
        if (LargestMesh(car) is not { Mesh: { VertexCount: > 0 } mesh } filter)
            return;
        _done = true;
        // The controller draws within a fixed box of ±100 about itself: bring it to the car.
        _particle.Transform.Position = filter.Transform.Position;
        _particle.EmitWithMesh(filter, Math.Max(1, _particle._particleNumLimit / mesh.VertexCount), 0f);
    }

    protected override void OnEnd()
    {
        if (_particle is null)
            return;
        Runtime.Destroy(_particle.SceneObject);
        _particle = null;
    }

    /// <summary>The mesh of <paramref name="root"/> or its parts with the most vertices (a car's body rather than a tyre).</summary>
    private static MeshFilter? LargestMesh(SceneObject root)
    {
        MeshFilter? best = null;
        foreach (var obj in root.SelfAndDescendants())
        {
            if (obj.GetComponent<MeshFilter>() is { Mesh: { } mesh } filter && mesh.VertexCount > (best?.Mesh?.VertexCount ?? 0))
                best = filter;
        }
        return best;
    }
}

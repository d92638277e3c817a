using System.Numerics;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Effects.Particles.Emitters;

/// <summary>
/// While playing, lays a trail behind its object: each time the object is at least
/// <see cref="DistanceThreshold"/> from the last reference point, it emits at points 0.05 apart
/// along the first threshold's length of the way, then takes the object's position as the new
/// reference. (0, 0, 0) stands for "no reference point yet".
/// </summary>
public sealed class DistanceEmitter : Engine.Core.Component
{
    public Color _particleColor = Color.White;
    public int _particleCount = 1000;
    private float _distanceThreshold = 0.1f;
    private float _sqrDistanceThreshold = 0.1f * 0.1f;
    private bool _isPlaying;
    private CurlParticle? _particle;
    private Vector3 _prevPos;

    /// <summary>The distance that triggers a segment, and the segment's length; its square is kept with it.</summary>
    public float DistanceThreshold
    {
        get => _distanceThreshold;
        set
        {
            _distanceThreshold = value;
            _sqrDistanceThreshold = value * value;
        }
    }

    public bool IsPlaying => _isPlaying;

    public CurlParticle? Particle => _particle;

    private Vector3 ColorVec => new(_particleColor.R, _particleColor.G, _particleColor.B);

    public void Play() => _isPlaying = true;

    public void Stop() => _isPlaying = false;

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
        _sqrDistanceThreshold = _distanceThreshold * _distanceThreshold;
    }

    protected override void OnFrame()
    {
        if (_isPlaying)
            CheckDistance();
    }

    private void CheckDistance()
    {
        var pos = Transform.Position;
        if (_prevPos.LengthSquared() < 1e-10f)
        {
            _prevPos = pos;
            return;
        }
        var delta = pos - _prevPos;
        if (delta.LengthSquared() < _sqrDistanceThreshold)
            return;
        var dir = Vector3.Normalize(delta);
        if (_distanceThreshold >= 0f && _particle is not null)
        {
            for (var e = 0f; e <= _distanceThreshold; e += 0.05f)
                _particle.Emit(new ParticleParam { Position = _prevPos + (dir * e), Color = ColorVec, Delay = 0f }, _particleCount);
        }
        _prevPos = Transform.Position;
    }
}

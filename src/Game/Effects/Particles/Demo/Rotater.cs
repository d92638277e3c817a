using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>Moves its object round a horizontal circle about where it was created, a fixed angle per frame.</summary>
public sealed class Rotater : Component
{
    public float _raduis = 1.0f;
    public float _speed = 0.1f;
    private Vector3 _initPos;
    private float _rad;

    protected override void OnSceneLoad() => _initPos = Transform.Position;

    protected override void OnFrame()
    {
        _rad += _speed;
        Transform.Position = _initPos + new Vector3(MathF.Cos(_rad) * _raduis, 0f, MathF.Sin(_rad) * _raduis);
    }
}

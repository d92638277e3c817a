using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// A follow view that keeps its bearings: every frame its object eases towards <see cref="target"/>'s
/// position plus a fixed world <see cref="offset"/> (at <see cref="damping"/> per second; the first
/// frame jumps there) and looks at the target. Unlike a chase camera it does not swing round when
/// the target turns, so keys that move the target along world axes keep their screen directions.
/// </summary>
public sealed class OffsetFollow : Component
{
    private bool _placed;

    public Transform? target;
    public Vector3 offset = new(0, 6, -10);
    public float damping = 4f;

    protected override void OnFrame()
    {
        if (target is null)
            return;
        var wanted = target.Position + offset;
        Transform.Position = _placed ? Vector3.Lerp(Transform.Position, wanted, Math.Clamp(Time.DeltaTime * damping, 0f, 1f)) : wanted;
        _placed = true;
        if ((target.Position - Transform.Position).LengthSquared() > 1e-8f)
            Transform.LookAt(target.Position, Vector3.UnitY);
    }
}

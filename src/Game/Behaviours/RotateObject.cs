using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Behaviours;

/// <summary>Spins its object about the world X axis at <see cref="RotationSpeed"/> degrees per second, every frame (negative turns the other way).</summary>
public sealed class RotateObject : Component
{
    public int RotationSpeed;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, RotationSpeed * Time.DeltaTime * (MathF.PI / 180f));
        // Applied after the current rotation: a turn about the world axis, not the object's own.
        Transform.Rotation = Quaternion.Normalize(Quaternion.Concatenate(Transform.Rotation, turn));
    }
}

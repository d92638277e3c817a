using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Behaviours;

/// <summary>Turns its object about its up axis at a steady rate (a coin).</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 180f;

    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180 * Time.DeltaTime), Transform.LocalRotation);
}

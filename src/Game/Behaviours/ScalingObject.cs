using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Makes its object pulse in size between multiples of the scale it had when its scene started.
/// It starts at <see cref="startSize"/> × that scale and moves its local scale towards
/// <see cref="targetScale"/> at <see cref="speed"/> per second (straight-line distance in scale
/// space); on reaching the target it aims one multiple smaller, and on reaching the start scale one
/// multiple larger, always within <see cref="minSize"/> to <see cref="maxSize"/>. With the
/// defaults it shrinks 3× → 2× → 1×, then goes 1× → 2× → 1× for ever.
/// </summary>
public sealed class ScalingObject : Component
{
    /// <summary>Two scales closer than this, squared, count as equal.</summary>
    public const float SameScaleSquared = 9.99999944e-11f;

    public float startSize = 3f;
    public float minSize = 1f;
    public float maxSize = 6f;
    public float speed = 2f;
    public Vector3 targetScale;
    public Vector3 baseScale;
    public float currScale;

    protected override void OnStart()
    {
        baseScale = Transform.LocalScale;
        Transform.LocalScale = baseScale * startSize;
        currScale = startSize;
        targetScale = baseScale * startSize;
    }

    protected override void OnFrame()
    {
        var scale = MoveTowards(Transform.LocalScale, targetScale, speed * Time.DeltaTime);
        Transform.LocalScale = scale;
        if (Same(scale, targetScale))
            ChangeSize(false);
        if (Same(scale, baseScale))
            ChangeSize(true);
    }

    /// <summary>Aims one multiple larger (<paramref name="bigger"/>) or smaller, within the limits.</summary>
    public void ChangeSize(bool bigger)
    {
        currScale += bigger ? 1 : -1;
        currScale = Math.Clamp(currScale, minSize, maxSize);
        targetScale = baseScale * currScale;
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < SameScaleSquared;

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var gap = to - from;
        var distance = gap.Length();
        return distance <= maxStep || distance == 0 ? to : from + (gap / distance * maxStep);
    }
}

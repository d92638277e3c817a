/*
 * Bends linear progress into a curve by a stateless formula chosen by Easing; AnimatorState passes
 * the result to its tracks as the blend factor.
 */
namespace DriveDash.Engine.Animation;

public enum Easing
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Overshoots slightly past the end and settles back.</summary>
    OutBack,
    SmoothStep,
}

public static class Ease
{
    /// <summary>Maps progress 0..1 to eased progress; 0 stays 0 and 1 stays 1.</summary>
    public static float Evaluate(Easing easing, float t)
    {
        // Progress outside 0..1 lands on an end value, yet OutBack's result still exceeds 1
        // part-way.
        t = Math.Clamp(t, 0f, 1f);
        // InOutQuad mirrors its halves around 0.5: 0.25 gives 0.125, 0.75 gives 0.875. Linear
        // takes the default arm.
        return easing switch
        {
            Easing.InQuad => t * t,
            Easing.OutQuad => 1 - ((1 - t) * (1 - t)),
            Easing.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
            Easing.InCubic => t * t * t,
            Easing.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Easing.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - (MathF.Pow((-2 * t) + 2, 3) / 2),
            Easing.OutBack => 1 + (2.70158f * MathF.Pow(t - 1, 3)) + (1.70158f * MathF.Pow(t - 1, 2)),
            Easing.SmoothStep => t * t * (3 - (2 * t)),
            _ => t,
        };
    }
}

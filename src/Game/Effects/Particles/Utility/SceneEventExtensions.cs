using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles.Utility;

/// <summary>Runs a scene-wired event list when there is one, and does nothing when there is none.</summary>
public static class SceneEventExtensions
{
    public static void SafeInvoke(this SceneEvent? evt) => evt?.Invoke();

    public static void SafeInvoke<T1>(this SceneEvent<T1>? evt, T1 a) => evt?.Invoke(a);

    public static void SafeInvoke<T1, T2>(this SceneEvent<T1, T2>? evt, T1 a, T2 b) => evt?.Invoke(a, b);

    public static void SafeInvoke<T1, T2, T3>(this SceneEvent<T1, T2, T3>? evt, T1 a, T2 b, T3 c) => evt?.Invoke(a, b, c);

    public static void SafeInvoke<T1, T2, T3, T4>(this SceneEvent<T1, T2, T3, T4>? evt, T1 a, T2 b, T3 c, T4 d) => evt?.Invoke(a, b, c, d);
}

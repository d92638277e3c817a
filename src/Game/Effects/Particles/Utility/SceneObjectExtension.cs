using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles.Utility;

public static class SceneObjectExtension
{
    /// <summary>The live <typeparamref name="T"/> on <paramref name="target"/>, added when it has none.</summary>
    public static T EnsureComponent<T>(this SceneObject target)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(target);
        return target.GetComponent<T>() is { IsDestroyed: false } existing ? existing : target.AddComponent<T>();
    }
}

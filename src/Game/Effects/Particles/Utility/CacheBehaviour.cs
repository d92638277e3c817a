using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles.Utility;

/// <summary>
/// The base of anything kept in an <see cref="ObjectPool{T}"/>: its slot in the pool, and the
/// hooks the pool calls when it lends (<see cref="Wakeup"/>) and takes back (<see cref="Sleep"/>) the object.
/// </summary>
public abstract class CacheBehaviour : Component
{
    /// <summary>The object's slot in its pool.</summary>
    public int Index { get; set; }

    /// <summary>The component's scene object, as the engine reports it now.</summary>
    public SceneObject CachedGameObject => SceneObject;

    public Transform CachedTransform => Transform;

    public void Wakeup() => OnWakeup();

    public void Sleep() => OnRelease();

    /// <summary>Runs when the pool lends the object; nothing in the base.</summary>
    protected virtual void OnWakeup() { }

    /// <summary>Runs when the object comes back to the pool; nothing in the base.</summary>
    protected virtual void OnRelease() { }
}

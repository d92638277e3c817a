using DriveDash.Engine.Core;

namespace DriveDash.Game.Effects.Particles.Utility;

/// <summary>
/// A component of which one lives per run: the first one made (placed in a scene, or made by
/// <see cref="Instance"/>) becomes a root object that survives scene loads; any later one logs a
/// warning and removes itself. The engine has no process-wide scene, so <see cref="Instance"/>
/// takes the runtime whose scenes it searches.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>, new()
{
    private static T? _instance;

    /// <summary>The one <typeparamref name="T"/>: the live one, else one found in the loaded scenes, else a new object named after the type.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "A singleton's one instance is reached through its own generic type: CurlParticleSystem.Instance.")]
    public static T? Instance(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (IsLiveIn(_instance, runtime))
            return _instance;
        if (runtime.FindObjectOfType<T>() is { } found && !found.IsDestroyed)
        {
            _instance = found;
            return found;
        }
        var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
        obj.AddComponent<T>();
        (runtime.Scenes.Active ?? runtime.Scenes.Persistent).Add(obj);
        var made = obj.GetComponent<T>();
        if (made is null)
            return null;
        _instance = made;
        return made;
    }

    protected sealed override void OnSceneLoad()
    {
        if (!IsLiveIn(_instance, Runtime))
            _instance = (T)this;
        if (!ReferenceEquals(_instance, this))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "This instance will be deleted. Because this class is singleton behaviour. {0}", $"'{Name}' ({GetType().FullName})"));
            Destroy(this);
            return;
        }
        Transform.SetParent(null, keepWorld: true);
        SceneObject.KeepThroughSceneLoads();
        OnAwake();
    }

    /// <summary>Runs once, when this component has become the one instance.</summary>
    protected virtual void OnAwake() { }

    private static bool IsLiveIn(T? instance, EngineRuntime runtime) =>
        instance is not null && !instance.IsDestroyed && ReferenceEquals(instance.SceneObject.Runtime, runtime);
}

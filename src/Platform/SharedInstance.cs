using DriveDash.Engine.Core;

namespace DriveDash.Platform;

/// <summary>
/// The rule for a stand-in's scene object of which the game keeps one: the first copy to load
/// registers itself as the runtime's service of its type and is kept through scene loads, and a
/// later copy (a scene set-up that builds another) destroys its object.
/// </summary>
internal static class SharedInstance
{
    /// <summary>Call from the scene-load step; false for a copy that discards itself.</summary>
    public static bool Claim<T>(T component)
        where T : Component
    {
        var runtime = component.Runtime;
        var shared = runtime.GetService<T>();
        if (shared is not null && shared != component && !shared.IsDestroyed)
        {
            component.Destroy(component.SceneObject);
            return false;
        }
        runtime.SetService(component);
        if (component.SceneObject.Transform.Parent is null)
            component.SceneObject.KeepThroughSceneLoads();
        return true;
    }
}

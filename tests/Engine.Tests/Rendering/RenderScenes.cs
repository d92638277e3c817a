/*
 * Builds small scenes for the rendering tests and gives access to the frame they produce. Load
 * registers the caller's set-up as a scene, loads it and runs it, so Frame can be read as soon as
 * Load returns.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

/// <summary>A headless runtime with one scene built by the caller, loaded and run for one frame.</summary>
internal static class RenderScenes
{
    public static HeadlessHost Load(Action<Scene> setUp, int frames = 1)
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Test", setUp);
        host.Runtime.LoadSceneNow("Test");
        host.RunFrames(frames);
        return host;
    }

    public static MeshRenderer AddRenderer(this Scene scene, string name, Mesh mesh, params Material?[] materials)
    {
        var obj = scene.Create(name);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
        return renderer;
    }

    public static Camera AddCamera(this Scene scene, string name, Vector3 position, Vector3 lookAt, string tag = "Untagged")
    {
        var obj = scene.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        // The look direction depends on where the object stands, so the position has to be set
        // first.
        obj.Transform.LookAt(lookAt);
        return obj.AddComponent<Camera>();
    }

    public static RenderFrame Frame(this HeadlessHost host) => RenderSystem.Of(host.Runtime).Frame;
}

using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Draws that are not objects: each call records a draw for the current frame only (call it
/// every frame to keep showing it). Property blocks are copied when the draw is recorded,
/// so one block can be changed and reused for the next draw. A draw made again the next frame,
/// in the same order, with the same mesh, material and property values, keeps its record (only
/// its matrices follow): drawing the same things every frame allocates nothing.
/// </summary>
public static class Graphics
{
    public static void DrawMesh(
        EngineRuntime runtime,
        Mesh mesh,
        Vector3 position,
        Quaternion rotation,
        Material material,
        int layer = 0,
        Camera? camera = null,
        int subMesh = 0,
        MaterialPropertyBlock? properties = null) =>
        DrawMesh(runtime, mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), material, layer, camera, subMesh, properties);

    /// <summary>Draws with a full world matrix (row-vector convention, as <c>Transform.LocalToWorld</c>).</summary>
    public static void DrawMesh(
        EngineRuntime runtime,
        Mesh mesh,
        Matrix4x4 world,
        Material material,
        int layer = 0,
        Camera? camera = null,
        int subMesh = 0,
        MaterialPropertyBlock? properties = null)
    {
        CheckDraw(mesh, subMesh, material);
        RenderSystem.Of(runtime).AddImmediate(mesh, subMesh, material, world, layer, properties, camera, instances: null);
    }

    /// <summary>Draws <paramref name="count"/> copies of a mesh (all of <paramref name="matrices"/> when −1) in one call.</summary>
    public static void DrawMeshInstanced(
        EngineRuntime runtime,
        Mesh mesh,
        int subMesh,
        Material material,
        ReadOnlySpan<Matrix4x4> matrices,
        int count = -1,
        MaterialPropertyBlock? properties = null,
        int layer = 0,
        Camera? camera = null)
    {
        CheckDraw(mesh, subMesh, material);
        var n = count < 0 ? matrices.Length : Math.Min(count, matrices.Length);
        if (n == 0)
            return;
        RenderSystem.Of(runtime).AddImmediate(mesh, subMesh, material, Matrix4x4.Identity, layer, properties, camera, matrices[..n]);
    }

    /// <summary>Makes <paramref name="target"/> the render target that <see cref="ReadPixels(EngineRuntime, RenderTexture?)"/> reads by default.</summary>
    public static void SetActiveRenderTarget(EngineRuntime runtime, RenderTexture? target) =>
        RenderSystem.Of(runtime).Settings.ActiveRenderTarget = target;

    /// <summary>
    /// A copy of what was last drawn into <paramref name="source"/> (or the active render target,
    /// or the window when both are null), RGBA with 8 bits per channel, rows from the top.
    /// </summary>
    public static Texture ReadPixels(EngineRuntime runtime, RenderTexture? source = null) => RenderSystem.Of(runtime).ReadPixels(source);

    private static void CheckDraw(Mesh mesh, int subMesh, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (subMesh < 0 || subMesh >= mesh.SubMeshCount)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes; there is no {subMesh}.");
    }
}

/*
 * Checks that the presenter puts nothing on the managed heap while it draws with a custom shader
 * and a per-draw property block. BlockDrawer submits one box from OnFrame; the test renders a few
 * frames through the window, then calls Present directly on the same runtime and compares the
 * thread's allocation counter before and after.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class PresenterAllocationTests
{
    /// <summary>Draws a box each frame with a custom shader and a block holding one float, as a particle controller does.</summary>
    private sealed class BlockDrawer(Mesh mesh, Material material) : Component
    {
        private readonly MaterialPropertyBlock _block = new();

        protected internal override void OnFrame()
        {
            _block.SetFloat("_IdOffset", 3);
            Graphics.DrawMesh(Runtime, mesh, Transform.Position, Transform.Rotation, material, 0, null, 0, _block);
        }
    }

    /// <summary>
    /// The offset is multiplied by zero, so the box keeps its shape while the shader still mentions
    /// the uniform that the block sets.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform float _IdOffset;
        void main() { gl_Position = mvp * vec4(vertexPosition * (1.0 + _IdOffset * 0.0), 1.0); }
        """;

    private const string Fragment = """
        #version 330
        uniform float _Strength;
        out vec4 finalColor;
        void main() { finalColor = vec4(_Strength, 0.0, 0.0, 1.0); }
        """;

    [DisplayFact]
    public void AWholeFrameOfCustomShaderDrawsWithPropertyBlocksAllocatesNothing()
    {
        using var gpu = new WindowHarness(s =>
        {
            s.AddCamera("Camera", new Vector3(0, 0, 6), Vector3.Zero, Camera.MainCameraTag);
            var material = new Material(Shader.Custom("Plain", Vertex, Fragment));
            material.SetFloat("_Strength", 1);
            s.Create("Drawer").AddComponent(new BlockDrawer(MeshBuilder.Box(Vector3.One), material));
        });
        var presenter = gpu.Window.Presenter;
        presenter.RetainsFrame = false; // every frame drawn whole, so every draw binds its block
        gpu.Render(null, frames: 3);
        var runtime = gpu.Host.Runtime;
        // These calls come before the counter is read, so that one-time allocations of the first
        // presents stay out of the measurement.
        for (var i = 0; i < 3; i++)
            presenter.Present(runtime);

        // A frame with no draws could pass the allocation check too, so the single box must be
        // shown to have been drawn.
        Assert.Equal(1, presenter.DrawCallsLastFrame);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            presenter.Present(runtime);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

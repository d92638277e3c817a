/*
 * Draws one scene twice into an off-screen target, with instanced batching off and then on, and
 * requires identical pixels from fewer draw calls. The unbatched picture is the reference. The
 * first test mixes opaque cubes that can share a call with draws that cannot; the second overlaps
 * transparent quads, where a batch that changed the order would change the blend. RenderWith sets
 * the switch on the presenter, so both runs use the same window and scene.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using static DriveDash.Engine.Tests.Rendering.WindowHarness;

namespace DriveDash.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class InstancedBatchingTests
{
    [DisplayFact]
    public void SameMeshSameMaterialDrawsBecomeOneCallAndThePictureStaysTheSame()
    {
        var target = new RenderTexture(96, 96, "Grid");
        using var gpu = new WindowHarness(s =>
        {
            FlatCamera(s, target, Color.Black);
            var cube = MeshBuilder.Box(0.06f, 0.06f, 0.06f);
            var red = new Material(Shader.Lit) { Color = Color.Red };
            var blue = new Material(Shader.Unlit) { Color = Color.Blue };
            // A 20 × 20 grid, 0.1 apart, from -0.95 to 0.95. Every fourth cube is blue, which
            // gives 300 red and 100 blue, interleaved so that batches must gather draws that are
            // not neighbours.
            for (var i = 0; i < 400; i++)
            {
                var renderer = s.AddRenderer($"Cube {i}", cube, i % 4 == 3 ? blue : red);
                renderer.Transform.Position = new Vector3(-0.95f + (i % 20 * 0.1f), -0.95f + (i / 20 * 0.1f), 0);
                renderer.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, i * 0.07f, 0);
            }
            // One with its own colour block and one mirrored: these keep their own draws.
            var tint = new MaterialPropertyBlock();
            tint.SetColor(Material.ColorProperty, Color.Green);
            s.AddRenderer("Tinted", cube, red).SetPropertyBlock(tint);
            // A scale of -1 on one axis reverses the winding of the triangles, so this cube cannot
            // share a call with the unmirrored ones.
            s.AddRenderer("Mirrored", cube, red).Transform.LocalScale = new Vector3(-1, 1, 1);
            // Despite its name this is a small quad, placed outside the view to be culled; the
            // light is the component on "Sun".
            s.AddRenderer("Light", MeshBuilder.Quad(0.01f, 0.01f), blue).Transform.Position = new Vector3(5, 5, 0);
            s.Create("Sun").AddComponent<Light>();
        }, 128, 128);
        var (single, singleCalls) = RenderWith(gpu, target, batching: false);
        var (batched, batchedCalls) = RenderWith(gpu, target, batching: true);

        // 400 grid cubes, the tinted one and the mirrored one.
        Assert.Equal(402, singleCalls); // the quad far outside the view is culled
        Assert.Equal(4, batchedCalls); // the red batch, the blue batch, the tinted and the mirrored cube
        Assert.Equal(single.Pixels, batched.Pixels);
        // Pixels are four bytes each, red first and blue third. Two empty pictures would also be
        // equal, so this and the next check prove the cubes are there. The red limit is lower
        // because that material is lit and shaded.
        Assert.True(single.Pixels.Chunk(4).Count(p => p[0] > 100 && p[2] < 60) > 500, "the red cubes are not drawn");
        Assert.True(single.Pixels.Chunk(4).Count(p => p[2] > 200 && p[0] < 60) > 150, "the blue cubes are not drawn");
    }

    [DisplayFact]
    public void NeighbouringTransparentDrawsOfOneMeshAndMaterialBlendAsTheyWouldOneByOne()
    {
        var target = new RenderTexture(96, 96, "Veils");
        using var gpu = new WindowHarness(s =>
        {
            FlatCamera(s, target, Color.White);
            var quad = MeshBuilder.Quad(0.5f, 0.5f);
            var red = new Material(Shader.Unlit) { Color = new Color(1, 0, 0, 0.5f), Transparent = true };
            var blue = new Material(Shader.Unlit) { Color = new Color(0, 0, 1, 0.5f), Transparent = true };
            // Overlapping veils, farthest first: three red, one blue, two red; the order shows in the blend.
            var materials = new[] { red, red, red, blue, red, red };
            // The quads are 0.5 wide and 0.2 apart, so each overlaps the next two, and z rises
            // with i to give the depth order.
            for (var i = 0; i < materials.Length; i++)
                s.AddRenderer($"Veil {i}", quad, materials[i]).Transform.Position = new Vector3(-0.5f + (i * 0.2f), 0, i * 0.5f);
        }, 128, 128);
        var (single, singleCalls) = RenderWith(gpu, target, batching: false);
        var (batched, batchedCalls) = RenderWith(gpu, target, batching: true);

        Assert.Equal(6, singleCalls);
        // The reds on either side of the blue must not merge: that would move the blue veil before
        // or after all of them.
        Assert.Equal(3, batchedCalls); // red ×3, blue, red ×2
        Assert.Equal(single.Pixels, batched.Pixels);
        // With plain half-alpha blending, white under one red veil is (1, 0.5, 0.5), and blue over
        // that is (0.5, 0.25, 0.75), about (128, 64, 191), which passes these limits.
        Assert.True(single.Pixels.Chunk(4).Count(p => p[2] > 100 && p[0] > 100 && p[1] < 100) > 100, "the blue veil over the red ones is not blended");
    }

    /// <summary>Two frames into the target with instanced batching on or off, and the last one's draw calls.</summary>
    private static (Texture Picture, int DrawCalls) RenderWith(WindowHarness gpu, RenderTexture target, bool batching)
    {
        gpu.Window.Presenter.InstancedBatching = batching;
        var picture = gpu.Render(target, frames: 2);
        // The count covers just the last frame drawn, so it is read after Render has run both.
        return (picture, gpu.Window.Presenter.DrawCallsLastFrame);
    }
}

/*
 * Draws one crowded scene twice in a real window, first with HandOffEarly off and then with it on,
 * and compares the pixels read back. No frame is run between the two Present calls, so both
 * pictures come from the same scene state and a difference can only come from the way the draws
 * are handed over. Two further checks keep the comparison from passing on a scene with too few
 * draws or an empty picture.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

/// <summary>The frame handed to GL in parts as it is drawn: the picture must be the one handed over at the end gives.</summary>
[Collection(WindowCollection.Name)]
public class RasteriserHandOffTests
{
    [DisplayFact]
    public void AFrameHandedOverInPartsIsTheSamePicture()
    {
        using var gpu = new WindowHarness(s =>
        {
            s.AddCamera("Camera", new Vector3(0, 2, 9), Vector3.Zero, Camera.MainCameraTag);
            RenderSettings.For(s.Runtime).Skybox = Material.Sky(Color.Blue, Color.White, Color.Red);
            s.Create("Sun").AddComponent<Light>();
            s.AddRenderer("Floor", MeshBuilder.Plane(20, 20), new Material(Shader.Lit) { Color = Color.Gray }).Transform.Position = new Vector3(0, -1, 0);
            var box = MeshBuilder.Box(1, 1, 1);
            var sphere = MeshBuilder.Sphere(0.6f, 12, 8);
            // Opaque draws of several meshes and materials, nearer and farther, crossing one another;
            // veils over them; so the parts handed over overlap in depth and in blending.
            for (var i = 0; i < 14; i++)
            {
                // The remainders mix shader, mesh, colour and depth independently. For i = 4 this
                // gives a lit box with no blue, at x = -3.5 + 2 = -1.5, y = 0.4 and z = -4 * 0.7 =
                // -2.8.
                var material = new Material(i % 3 == 0 ? Shader.Unlit : Shader.Lit) { Color = new Color(i / 14f, 1 - (i / 14f), (i % 4) / 3f) };
                var renderer = s.AddRenderer($"Thing {i}", i % 2 == 0 ? box : sphere, material);
                renderer.Transform.Position = new Vector3(-3.5f + (i * 0.5f), (i % 3) * 0.4f, -(i % 5) * 0.7f);
                renderer.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.2f, 0);
            }
            for (var i = 0; i < 3; i++)
            {
                var veil = new Material(Shader.Unlit) { Color = new Color(1, 0.5f, 0, 0.4f), Transparent = true };
                s.AddRenderer($"Veil {i}", MeshBuilder.Quad(2, 2), veil).Transform.Position = new Vector3(-2 + (i * 1.5f), 0.5f, 1 + (i * 0.3f));
            }
        });
        var presenter = gpu.Window.Presenter;
        var runtime = gpu.Host.Runtime;
        // With the kept picture off, the second Present has to draw the whole frame again instead
        // of reusing the first one's result.
        presenter.RetainsFrame = false;
        gpu.Host.RunFrames(2);

        presenter.HandOffEarly = false;
        presenter.Present(runtime);
        var atTheEnd = Graphics.ReadPixels(runtime);
        presenter.HandOffEarly = true;
        presenter.Present(runtime);
        var inParts = Graphics.ReadPixels(runtime);

        Assert.True(presenter.DrawCallsLastFrame >= 8, $"only {presenter.DrawCallsLastFrame} draws: the frame is not handed over in parts");
        Assert.True(inParts.Pixels.AsSpan().SequenceEqual(atTheEnd.Pixels), "the frame handed over in parts differs from the one handed over at the end");
        // Pixels are four bytes each. Two blank pictures would also be equal, so more than 20
        // different colours are required.
        Assert.True(inParts.Pixels.Chunk(4).Distinct(new PixelComparer()).Count() > 20, "the scene is not drawn");
    }

    private sealed class PixelComparer : IEqualityComparer<byte[]>
    {
        public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

        /// <summary>
        /// The hash leaves out the fourth byte, which Equals does compare. Equal pixels still get
        /// equal hashes, as Distinct needs; pixels differing only there merely collide.
        /// </summary>
        public int GetHashCode(byte[] obj) => HashCode.Combine(obj[0], obj[1], obj[2]);
    }
}

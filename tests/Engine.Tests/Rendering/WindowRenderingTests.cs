/*
 * Draws real frames through raylib and checks the pixels that come back. The scene tests build a
 * scene in a WindowHarness set-up callback, render into a small RenderTexture through FlatCamera
 * or a perspective camera, and sample pixels whose place follows from the camera's size. Several
 * keep objects from the callback in outer locals, change them between renders and render again, so
 * the order of the steps is part of the test. The remaining tests open a DesktopWindow themselves
 * and drive DesktopWindow.Run, checking when it stops, what time it counts and what screenshot it
 * writes. The small components at the end supply their per-frame behaviour.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Rendering;
using static DriveDash.Engine.Tests.Rendering.WindowHarness;

namespace DriveDash.Engine.Tests.Rendering;

[Collection(WindowCollection.Name)]
public class WindowRenderingTests
{
    [DisplayFact]
    public void RenderTextureReadBackAndSavedAsPngHasItsSizeAndPixels()
    {
        var target = new RenderTexture(64, 48, "Paint");
        using var gpu = new WindowHarness(s =>
        {
            FlatCamera(s, target, Color.Blue);
            s.AddRenderer("Square", MeshBuilder.Quad(1, 1), new Material(Shader.Unlit) { Color = Color.Red });
        });
        var image = gpu.Render(target);

        Assert.Equal((64, 48), (image.Width, image.Height));
        // 2 world units span the 48 rows, so the unit square covers rows 12–35 and columns 20–43.
        AssertColor(Color.Red, image.GetPixel(32, 24), where: "centre");
        // This corner sample and the two blue ones just outside the edges would catch an image
        // that is shifted, scaled or flipped by a few pixels, which the centre alone would not.
        AssertColor(Color.Red, image.GetPixel(21, 13), where: "inside top-left corner");
        AssertColor(Color.Blue, image.GetPixel(18, 24), where: "left of the square");
        AssertColor(Color.Blue, image.GetPixel(32, 10), where: "above the square");
        AssertColor(Color.Blue, image.GetPixel(0, 0), where: "corner");

        // The random part of the name keeps test runs that share the temp folder from writing over
        // each other's file.
        var path = Path.Combine(Path.GetTempPath(), $"render-{Guid.NewGuid():N}.png");
        try
        {
            Png.Save(image, path);
            var decoded = Png.Load(path);
            Assert.Equal((64, 48), (decoded.Width, decoded.Height));
            // Compared exactly, without AssertColor's tolerance, because PNG is lossless and both
            // arrays come from the same image.
            Assert.Equal(image.Pixels, decoded.Pixels);

            // raylib's own PNG reader agrees with our writer.
            var theirs = DriveDash.Engine.Desktop.Rendering.RaylibImageFiles.Load(path);
            Assert.Equal((64, 48), (theirs.Width, theirs.Height));
            Assert.Equal(image.Pixels, theirs.Pixels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void LightDirectionAndIntensityShadeLitSurfaces()
    {
        var target = new RenderTexture(32, 32);
        // Filled in by the set-up callback, which the harness runs through LoadSceneNow inside its
        // constructor, so these are set before the first use below.
        Light light = null!;
        Scene scene = null!;
        Material wall = null!;
        using var gpu = new WindowHarness(s =>
        {
            scene = s;
            FlatCamera(s, target, Color.Black);
            wall = new Material(Shader.Lit) { Color = new Color(0.5f, 0.5f, 0.5f) };
            // At 4 × 4 units the wall overfills the 2 × 2 view, so the sampled centre pixel is
            // wall whatever the light does.
            s.AddRenderer("Wall", MeshBuilder.Quad(4, 4), wall);
            var sun = s.Create("Sun");
            light = sun.AddComponent<Light>();
            light.Intensity = 1;
            RenderSettings.For(s.Runtime).AmbientColor = Color.White;
            RenderSettings.For(s.Runtime).AmbientIntensity = 0.2f;
        });

        // The quad faces +Z; a light travelling along −Z (forward of an unturned object) hits its front.
        var front = gpu.Render(target).GetPixel(16, 16);
        // Shade = colour × (ambient + intensity × cosine of the angle to the normal): 0.5 × (0.2 +
        // 1 × 1) = 0.6.
        AssertColor(new Color(0.6f, 0.6f, 0.6f), front, where: "lit from the front");

        // Half a turn about Y sends the light along +Z, onto the back of the quad. Its share drops
        // to zero rather than going negative, leaving 0.5 × 0.2 = 0.1.
        light.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var behind = gpu.Render(target).GetPixel(16, 16);
        AssertColor(new Color(0.1f, 0.1f, 0.1f), behind, where: "lit from behind: ambient only");

        light.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3); // 60° off the normal
        light.Intensity = 0.5f;
        var slanted = gpu.Render(target).GetPixel(16, 16);
        // The cosine of 60° is 0.5, so the shade is 0.5 × (0.2 + 0.5 × 0.5) = 0.225.
        AssertColor(new Color(0.225f, 0.225f, 0.225f), slanted, where: "half intensity at 60°");

        // A second light adds its share, summed per vertex on this flat quad and per pixel once it is
        // double-sided; without it again, the one light's shade comes back.
        var second = scene.Create("Second sun").AddComponent<Light>();
        // The new light is left unturned, so it hits the front squarely and adds 0.5 × 1 = 0.5 to
        // the 0.225 already there.
        second.Intensity = 1;
        AssertColor(new Color(0.725f, 0.725f, 0.725f), gpu.Render(target).GetPixel(16, 16), where: "two lights");
        wall.DoubleSided = true;
        AssertColor(new Color(0.725f, 0.725f, 0.725f), gpu.Render(target).GetPixel(16, 16), where: "two lights, double-sided");
        second.Enabled = false;
        AssertColor(new Color(0.225f, 0.225f, 0.225f), gpu.Render(target).GetPixel(16, 16), where: "the second light switched off");
    }

    [DisplayFact]
    public void ObjectsKeepTheirSideTextureRowsTheirOrientationAndBackFacesAreCulled()
    {
        var target = new RenderTexture(80, 40);
        // Point filtering keeps the two texels as two flat bands; blending between them would tint
        // the sampled pixels.
        var texture = new Texture(1, 2) { Filter = TextureFilter.Point };
        texture.SetPixel(0, 0, Color.Red);  // top row
        texture.SetPixel(0, 1, Color.Green);
        MeshRenderer right = null!;
        Material rightMaterial = null!;
        using var gpu = new WindowHarness(s =>
        {
            FlatCamera(s, target, Color.Black);
            var left = s.AddRenderer("Left", MeshBuilder.Quad(1.5f, 1.5f), new Material(Shader.Unlit) { MainTexture = texture });
            // The view is 4 units wide over 80 columns, 20 pixels to a unit. This quad's centre
            // falls on column 10 and its right edge on column 25, its rows run from 5 to 34, and
            // the sample at column 20 lies inside. The right quad starts at column 55.
            left.Transform.Position = new Vector3(-1.5f, 0, 0);
            rightMaterial = new Material(Shader.Unlit) { Color = Color.Blue };
            right = s.AddRenderer("Right", MeshBuilder.Quad(1.5f, 1.5f), rightMaterial);
            right.Transform.Position = new Vector3(1.5f, 0, 0);
        });

        var image = gpu.Render(target);
        AssertColor(Color.Red, image.GetPixel(20, 12), where: "upper half of the textured quad");
        AssertColor(Color.Green, image.GetPixel(20, 28), where: "lower half of the textured quad");
        AssertColor(Color.Blue, image.GetPixel(60, 20), where: "the quad at +X is on the right");

        // Half a turn about Y points the front of the quad away from the camera while it still
        // covers the same pixels, so a black sample can only come from culling.
        right.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        AssertColor(Color.Black, gpu.Render(target).GetPixel(60, 20), where: "turned away: culled");
        rightMaterial.DoubleSided = true;
        AssertColor(Color.Blue, gpu.Render(target).GetPixel(60, 20), where: "turned away, double-sided");
    }

    [DisplayFact]
    public void EditedVerticesAndPropertyBlocksShowInTheNextFrame()
    {
        var target = new RenderTexture(80, 40);
        var mesh = MeshBuilder.Quad(1, 1);
        var shared = new Material(Shader.Unlit) { Color = Color.White };
        using var gpu = new WindowHarness(s =>
        {
            FlatCamera(s, target, Color.Black);
            // At 20 pixels to a unit this centre lands on pixel (10, 10), and the tinted quad's on
            // (40, 30).
            s.AddRenderer("Moving", mesh, shared).Transform.Position = new Vector3(-1.5f, 0.5f, 0);
            var tinted = s.AddRenderer("Tinted", MeshBuilder.Quad(1, 1), shared);
            tinted.Transform.Position = new Vector3(0, -0.5f, 0);
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", Color.Red);
            tinted.SetPropertyBlock(block);
        });

        var before = gpu.Render(target);
        AssertColor(Color.White, before.GetPixel(10, 10), where: "moving quad, first place");
        AssertColor(Color.Red, before.GetPixel(40, 30), where: "tinted quad");
        // Zero tolerance: the property block must tint its own renderer only and leave the
        // material, which both quads share, exactly as it was.
        AssertColor(Color.White, shared.Color, 0, "the shared material");

        // Only the vertices move; the transform stays at x = −1.5. Adding 3 puts the quad at x =
        // 1.5, which is column 70.
        mesh.Vertices = mesh.Vertices.Select(v => v + new Vector3(3, 0, 0)).ToArray();
        var after = gpu.Render(target);
        AssertColor(Color.Black, after.GetPixel(10, 10), where: "moving quad left its first place");
        AssertColor(Color.White, after.GetPixel(70, 10), where: "moving quad, second place");

        // Edited every frame from now on, as the dancing cube does: updated in place on the GPU.
        mesh.Vertices = mesh.Vertices.Select(v => v - new Vector3(1.5f, 0, 0)).ToArray();
        AssertColor(Color.White, gpu.Render(target).GetPixel(40, 10), where: "moving quad, third place");
        mesh.Vertices = mesh.Vertices.Select(v => v - new Vector3(1.5f, 0, 0)).ToArray();
        var back = gpu.Render(target);
        AssertColor(Color.White, back.GetPixel(10, 10), where: "moving quad, back at the start");
        AssertColor(Color.Black, back.GetPixel(40, 10), where: "moving quad left its third place");

        // A texture written after its first upload is uploaded again.
        var pixel = Texture.Solid(1, 1, Color.Green);
        // The material's colour is white, so the texture's colour reaches the screen unchanged.
        shared.MainTexture = pixel;
        AssertColor(Color.Green, gpu.Render(target).GetPixel(10, 10), where: "textured, first upload");
        // The texture object stays the same and only its content changes, so a renderer that
        // looked up its GPU copy by object alone would still show green.
        pixel.SetPixel(0, 0, Color.Blue);
        AssertColor(Color.Blue, gpu.Render(target).GetPixel(10, 10), where: "textured, after the edit");
    }

    [DisplayFact]
    public void InstancedCopiesAndCustomShaderValuesReachTheScreenPerDraw()
    {
        var target = new RenderTexture(96, 32);
        // Writes _Level straight into the red channel, so the value that reached the shader can be
        // read from the pixel.
        const string fragment = """
            #version 330
            uniform float _Level;
            out vec4 finalColor;
            void main() { finalColor = vec4(_Level, 0.0, 0.0, 1.0); }
            """;
        var custom = new Material(Shader.Custom("Level", null, fragment));
        var quad = MeshBuilder.Quad(0.8f, 0.8f);
        Matrix4x4[] copies = [Matrix4x4.CreateTranslation(-1, 0, 0), Matrix4x4.CreateTranslation(0, 0, 0), Matrix4x4.CreateTranslation(1, 0, 0)];
        using var gpu = new WindowHarness(s =>
        {
            // Half the usual size makes the view 1 unit high and 3 wide, 32 pixels to a unit: x =
            // −1, 0 and 1 fall on columns 16, 48 and 80. A 0.8 quad is 25.6 pixels wide, which
            // leaves a gap round column 32.
            FlatCamera(s, target, Color.Black).OrthographicSize = 0.5f;
            s.Create("Drawer").AddComponent(new DrawEachFrame(rt =>
            {
                // The count of 2 stops before the third matrix, and the custom quad is drawn at
                // that place, x = 1, instead.
                Graphics.DrawMeshInstanced(rt, quad, 0, new Material(Shader.Unlit) { Color = Color.Green }, copies, 2);
                var block = new MaterialPropertyBlock();
                block.SetFloat("_Level", 1f);
                Graphics.DrawMesh(rt, quad, new Vector3(1, 0, 0), Quaternion.Identity, custom, properties: block);
            }));
        });

        var image = gpu.Render(target);
        AssertColor(Color.Green, image.GetPixel(16, 16), where: "first copy");
        AssertColor(Color.Green, image.GetPixel(48, 16), where: "second copy");
        AssertColor(Color.Black, image.GetPixel(32, 16), where: "between the copies");
        AssertColor(Color.Red, image.GetPixel(80, 16), where: "custom shader with the block's _Level");
    }

    [DisplayFact]
    public void ACameraClearingToTheSkyShowsItsGradientBehindTheScene()
    {
        var target = new RenderTexture(32, 64);
        using var gpu = new WindowHarness(s =>
        {
            var camera = s.AddCamera("Camera", Vector3.Zero, -Vector3.UnitZ);
            // The wide angle makes the first and last rows look steeply up and down, far enough
            // from the horizon's white for the sky and ground colours to dominate.
            camera.FieldOfView = 120;
            camera.TargetTexture = target;
            RenderSettings.For(s.Runtime).Skybox = Material.Sky(Color.Blue, Color.White, Color.Red);
            // Half a unit seen from 5 units away covers only about two pixels round the centre, so
            // the rows sampled near the top and bottom show nothing but sky.
            s.AddRenderer("Wall", MeshBuilder.Quad(0.5f, 0.5f), new Material(Shader.Unlit) { Color = Color.Green }).Transform.Position = new Vector3(0, 0, -5);
        });
        var image = gpu.Render(target);
        var top = image.GetPixel(16, 1);
        var bottom = image.GetPixel(16, 62);
        // Loose bounds rather than an exact colour, because the gradient still mixes some white
        // into these rows.
        Assert.True(top.B > 0.8f && top.R < 0.6f, $"top of the view is sky blue: {top}");
        Assert.True(bottom.R > 0.8f && bottom.B < 0.6f, $"bottom of the view is ground red: {bottom}");
        AssertColor(Color.Green, image.GetPixel(16, 32), where: "the wall in front of the sky");
    }

    // Not marked transparent, so drawn with the opaque surfaces, but half see-through: by its colour, its texture or its vertex colours.
    [DisplayTheory]
    [InlineData("colour")]
    [InlineData("texture")]
    [InlineData("vertex colours")]
    public void AnOpaqueSurfaceThatIsNotFullyOpaqueUnderASkyBlendsWithTheClearedViewNotTheLastFrame(string seeThroughBy)
    {
        var target = new RenderTexture(32, 32);
        MeshRenderer red = null!;
        MeshRenderer veil = null!;
        using var gpu = new WindowHarness(s =>
        {
            var camera = s.AddCamera("Camera", Vector3.Zero, -Vector3.UnitZ);
            camera.BackgroundColor = Color.Blue;
            camera.TargetTexture = target;
            // A white sky over a blue background tells the two apart: had the veil blended with
            // the sky, its red would be about 0.5 instead of 0.
            RenderSettings.For(s.Runtime).Skybox = Material.Sky(Color.White, Color.White, Color.White);
            red = s.AddRenderer("Red wall", MeshBuilder.Quad(40, 40), new Material(Shader.Unlit) { Color = Color.Red });
            red.Transform.Position = new Vector3(0, 0, -5);
            var halfGreen = new Color(0, 1, 0, 0.5f);
            var mesh = MeshBuilder.Quad(40, 40);
            var material = new Material(Shader.Unlit);
            switch (seeThroughBy)
            {
                case "colour":
                    material.Color = halfGreen;
                    break;
                case "texture":
                    material.MainTexture = Texture.Solid(2, 2, halfGreen);
                    break;
                default:
                    // One colour for each vertex, all alike, so interpolation across the quad
                    // leaves the value flat.
                    mesh.Colors = [.. Enumerable.Repeat(halfGreen, mesh.VertexCount)];
                    break;
            }
            veil = s.AddRenderer("Veil", mesh, material);
            veil.Transform.Position = new Vector3(0, 0, -4);
            // The veil stays off for the first render so that the target holds pure red, the
            // colour that would show through if the next frame began without a clear.
            veil.Enabled = false;
        });
        AssertColor(Color.Red, gpu.Render(target).GetPixel(16, 16), where: "the red wall");

        red.Enabled = false;
        veil.Enabled = true;
        var first = gpu.Render(target).GetPixel(16, 16);
        var second = gpu.Render(target).GetPixel(16, 16);
        Assert.True(first.R < 0.1f, $"the veil shows the red wall of the frame before: {first}");
        // Half the veil's green over the camera's blue (the alpha as blending makes it: ½·½ + 1·½).
        AssertColor(new Color(0, 0.5f, 0.5f, 0.75f), first, where: "the veil over the cleared view");
        // Nothing changes between the two renders, so a difference would mean that the veil builds
        // up over its own earlier output.
        Assert.Equal(first, second);
    }

    [DisplayFact]
    public void AnOrthographicViewWiderThanTheSkyKeepsNothingOfTheLastFrameOutsideIt()
    {
        var target = new RenderTexture(32, 32);
        MeshRenderer wall = null!;
        using var gpu = new WindowHarness(s =>
        {
            var camera = s.AddCamera("Camera", new Vector3(0, 0, 10), Vector3.Zero);
            camera.Orthographic = true;
            // The view is 40 units high over 32 rows, 1.25 units to a pixel, so pixel (1, 1) looks
            // about 18 units to the left of and above the axis.
            camera.OrthographicSize = 20; // the sky's sphere round the eye covers only the middle of the view
            camera.BackgroundColor = Color.Green;
            camera.TargetTexture = target;
            RenderSettings.For(s.Runtime).Skybox = Material.Sky(Color.Blue, Color.White, Color.Red);
            wall = s.AddRenderer("Wall", MeshBuilder.Quad(100, 100), new Material(Shader.Unlit) { Color = Color.Red });
        });
        AssertColor(Color.Red, gpu.Render(target).GetPixel(1, 1), where: "the wall over the whole view");

        wall.Enabled = false;
        var image = gpu.Render(target);
        AssertColor(Color.Green, image.GetPixel(1, 1), where: "the corner past the sky, once the wall is gone");
        AssertColor(Color.Green, image.GetPixel(30, 30), where: "the opposite corner");
    }

    [DisplayFact]
    public void ASkyWithAPanoramaShowsThePictureTintedByTheSkyColourInsteadOfTheGradient()
    {
        var target = new RenderTexture(32, 64);
        using var gpu = new WindowHarness(s =>
        {
            var camera = s.AddCamera("Camera", Vector3.Zero, -Vector3.UnitZ);
            camera.FieldOfView = 120;
            camera.TargetTexture = target;
            var sky = Material.Sky(Color.Blue, Color.White, Color.Red);
            sky.MainTexture = Texture.Solid(8, 4, Color.Yellow);
            // The tint multiplies the picture by channel: its zero green removes yellow's green
            // and yellow has next to no blue, which leaves red.
            sky.Color = new Color(1, 0, 1);
            RenderSettings.For(s.Runtime).Skybox = sky;
        });
        var image = gpu.Render(target);
        // This is the sample that tells the picture from the gradient, whose top is blue; the
        // gradient's bottom is red as well.
        AssertColor(Color.Red, image.GetPixel(16, 1), where: "top: yellow picture × magenta tint");
        AssertColor(Color.Red, image.GetPixel(16, 62), where: "bottom");
    }

    [DisplayFact]
    public void WindowRunStopsAtTheFrameLimitAndWritesAScreenshotOfTheLastFrame()
    {
        var path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.png");
        try
        {
            // Declared outside the using block so that the count can be checked after the window
            // is closed, along with the screenshot.
            int frames;
            using (var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Hidden = true, FrameLimit = 3, ScreenshotPath = path }))
            {
                var runtime = new EngineRuntime(new RuntimeOptions { Clock = new SystemClock() });
                window.Attach(runtime);
                runtime.Scenes.Register("Boot", s => s.Create("Panel").AddComponent<Panel>());
                runtime.LoadSceneNow("Boot");
                Assert.Equal(0, window.Run(runtime));
                Assert.True(runtime.HasQuit);
                frames = (int)runtime.Time.FrameCount;

                var measured = runtime.Interface.Measurer.Measure("Hello", 20);
                Assert.InRange(measured.X, 40, 70); // the real font, not the estimate
                // Doubling the size should double the width; 1.9 leaves room for rounding in the
                // glyph widths.
                Assert.True(runtime.Interface.Measurer.Measure("Hello", 40).X > measured.X * 1.9f);
            }
            Assert.Equal(3, frames);
            var shot = Png.Load(path);
            Assert.Equal((320, 240), (shot.Width, shot.Height));
            AssertColor(Color.Red, shot.GetPixel(30, 30), where: "the panel's fill");
            AssertColor(Color.Black, shot.GetPixel(300, 220), where: "no camera: cleared to black");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [DisplayFact]
    public void ASteppedWindowRunEndsAtTheSameGameTimeHoweverLongItsFramesTake()
    {
        var clock = new ManualClock();
        // With SteppedFrameSeconds set, each frame moves the game by that fixed step and not by
        // the time it really took.
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Hidden = true, FrameLimit = 30, SteppedFrameSeconds = 1.0 / 60.0 });
        var runtime = new EngineRuntime(new RuntimeOptions { Clock = clock });
        window.Attach(runtime);
        runtime.Scenes.Register("Boot", s => s.Create("Slow").AddComponent<SlowFrames>());
        runtime.LoadSceneNow("Boot");

        window.Run(runtime);

        Assert.Equal(30, runtime.Time.FrameCount);
        // Real time would show here: 30 frames of at least 25 ms come to 0.75 s or more. The clock
        // is held to nine decimals, the runtime's own time to five.
        Assert.Equal(0.5, clock.ElapsedSeconds, 9); // 30 frames of 1/60 s, though each took longer than that
        Assert.Equal(0.5, runtime.Time.Time, 5);
    }

    [DisplayFact]
    public void ASteppedWindowRunRefusesARuntimeOnTheRealClock()
    {
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Hidden = true, FrameLimit = 2, SteppedFrameSeconds = 1.0 / 60.0 });
        // A stepped run has to move the clock itself, which SystemClock does not allow. Attaching
        // such a runtime still works; the refusal comes from Run.
        var runtime = new EngineRuntime(new RuntimeOptions { Clock = new SystemClock() });
        window.Attach(runtime);
        Assert.Throws<InvalidOperationException>(() => window.Run(runtime));
    }

    [DisplayFact]
    public void AQuitRequestEndsTheRunAfterThatFrame()
    {
        // There is no frame limit here, so the quit request is what ends Run; if it were ignored
        // the test would hang rather than fail.
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 320, Height = 240, Hidden = true });
        var runtime = new EngineRuntime(new RuntimeOptions { Clock = new SystemClock() });
        window.Attach(runtime);
        runtime.Scenes.Register("Boot", s => s.Create("Quitter").AddComponent<QuitAtFrameTwo>());
        runtime.LoadSceneNow("Boot");
        window.Run(runtime);
        Assert.Equal(2, runtime.Time.FrameCount);
        Assert.True(runtime.HasQuit);
    }

    /// <summary>Each frame takes longer than a 60th of a second, as on a loaded machine.</summary>
    private sealed class SlowFrames : Component
    {
        /// <summary>
        /// 25 ms against a step of about 16.7 ms, so no frame can keep up with real time.
        /// </summary>
        protected internal override void OnFrame() => Thread.Sleep(25);
    }

    /// <summary>
    /// Lets a test issue Graphics calls from inside a frame, handing the callback the runtime that
    /// the component belongs to.
    /// </summary>
    private sealed class DrawEachFrame(Action<EngineRuntime> draw) : Component
    {
        protected internal override void OnFrame() => draw(Runtime);
    }

    private sealed class Panel : Component
    {
        protected internal override void OnInterface()
        {
            // Covers the sampled pixel (30, 30) with 20 pixels to spare on the left and above. The
            // text starts at y = 80, below the rectangle, so it cannot touch that sample.
            Runtime.Interface.FillRect(new PixelRect(10, 10, 100, 60), Color.Red, 8);
            Runtime.Interface.Text("Hello", new Vector2(20, 80), 20, Color.White);
        }
    }

    private sealed class QuitAtFrameTwo : Component
    {
        protected internal override void OnFrame()
        {
            // The count already includes the running frame, so a request made at 2 leaves the
            // final FrameCount at 2.
            if (Time.FrameCount == 2)
                Runtime.RequestQuit();
        }
    }
}

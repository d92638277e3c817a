/*
 * Checks what the render system collects into a frame, using a headless host: renderers with their
 * world poses, lights, scene settings, render texture cameras and lines. The tests build a scene,
 * run at least one frame and read host.Frame(); changes made after loading show up after a further
 * RunFrame. Scene settings are tested across two registered scenes, so that test sets up its own
 * host instead of using RenderScenes.Load.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class RenderSystemTests
{
    [Fact]
    public void FrameHoldsEnabledRenderersAtTheirWorldPoseAndTheSceneLights()
    {
        MeshRenderer child = null!, hidden = null!, off = null!;
        var mesh = MeshBuilder.Box(Vector3.One);
        var material = new Material();
        var host = RenderScenes.Load(s =>
        {
            var parent = s.Create("Parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
            var obj = s.Create("Child", parent.Transform);
            obj.Transform.LocalPosition = new Vector3(0, 2, 0);
            child = obj.AddComponent<MeshRenderer>();
            child.Materials = [material];
            obj.AddComponent<MeshFilter>().Mesh = mesh; // the renderer draws its filter's mesh
            hidden = s.AddRenderer("Hidden", mesh, material);
            // One renderer is switched off through its object and the next through the component
            // itself, so both ways of leaving the frame are covered.
            hidden.SceneObject.SetActive(false);
            off = s.AddRenderer("Off", mesh, material);
            off.Enabled = false;
            var sun = s.Create("Sun");
            sun.Transform.Rotation = Transform.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            var light = sun.AddComponent<Light>();
            light.Intensity = 2;
            light.Color = new Color(1, 0.5f, 0.25f);
        });

        var draw = Assert.Single(host.Frame().Draws);
        Assert.Same(child, draw.Renderer);
        // The parent's (10, 0, 0) and the child's local (0, 2, 0) add up, as neither object is
        // rotated or scaled.
        Assert.Equal(new Vector3(10, 2, 0), draw.World.Translation);
        var light = Assert.Single(host.Frame().Lights);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-5f);
        // Radiance is the colour times the intensity: (1, 0.5, 0.25) * 2 = (2, 1, 0.5).
        Assert.Equal(new Color(2, 1, 0.5f), light.Radiance);

        off.Enabled = true;
        // Switching off the parent hides the child although its own object was left alone, so the
        // renderer just enabled is the one draw left.
        child.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        host.RunFrame();
        Assert.Same(off, Assert.Single(host.Frame().Draws).Renderer);
    }

    [Fact]
    public void SettingsArePerSceneAndADestroyedRendererLeavesTheFrame()
    {
        var sky = Material.Sky(Color.Blue, Color.White, Color.Gray);
        var host = new HeadlessHost();
        MeshRenderer box = null!;
        host.Runtime.Scenes.Register("Day", s =>
        {
            box = s.AddRenderer("Box", MeshBuilder.Box(Vector3.One), new Material());
            RenderSettings.For(s.Runtime).Skybox = sky;
            RenderSettings.For(s.Runtime).AmbientIntensity = 0.2f;
        });
        host.Runtime.Scenes.Register("Plain", _ => { });
        host.Runtime.LoadSceneNow("Day");
        host.RunFrame();
        Assert.Same(sky, host.Frame().Sky);
        // The scene's intensity of 0.2 scales the default ambient. The next scene sets none and
        // ends up with 0.6, so the 0.2 has not carried over.
        Assert.Equal(RenderSettings.DefaultAmbient.Scaled(0.2f), host.Frame().Ambient);

        box.Destroy(box.SceneObject);
        host.RunFrames(2);
        Assert.Empty(host.Frame().Draws);

        // LoadScene is followed by frames before anything is checked, unlike LoadSceneNow above,
        // whose scene is checked after one.
        host.Runtime.Scenes.LoadScene("Plain");
        host.RunFrames(2);
        Assert.NotSame(sky, host.Frame().Sky);
        Assert.Equal(RenderSettings.DefaultAmbient.Scaled(0.6f), host.Frame().Ambient);
    }

    [Fact]
    public void HeadlessReadOfARenderTextureHasItsSizeAndItsCamerasClearColour()
    {
        var target = new RenderTexture(32, 20, "Paint");
        var host = RenderScenes.Load(s =>
        {
            var camera = s.AddCamera("Painter", Vector3.UnitY * 5, Vector3.Zero);
            camera.TargetTexture = target;
            camera.BackgroundColor = Color.Green;
            camera.ClearFlags = CameraClearFlags.SolidColor;
        });
        Graphics.SetActiveRenderTarget(host.Runtime, target);
        var image = Graphics.ReadPixels(host.Runtime);
        Assert.Equal((32, 20), (image.Width, image.Height));
        // Indices start at zero, so (31, 19) is the last pixel of a 32 by 20 image; reading it
        // also shows that the clear reaches the far corner.
        Assert.Equal(Color.Green, image.GetPixel(31, 19));
        Assert.Equal(host.Runtime.Time.FrameCount, target.LastRenderedFrame);
        Assert.Equal(target, host.Frame().Cameras[0].TargetTexture);
    }

    [Fact]
    public void LinePositionsGrowWithZerosAndLocalLinesFollowTheirObject()
    {
        LineRenderer line = null!;
        var host = RenderScenes.Load(s =>
        {
            line = s.Create("Line").AddComponent<LineRenderer>();
            line.Transform.Position = new Vector3(0, 0, 5);
        });
        line.PositionCount = 1;
        line.SetPosition(0, new Vector3(1, 2, 0));
        line.PositionCount = 3;
        // Growing from one point to three keeps the first and fills the new places with zeros.
        // Valid indices are then 0 to 2, so index 3 must throw.
        Assert.Equal([new Vector3(1, 2, 0), Vector3.Zero, Vector3.Zero], line.GetPositions());
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));

        line.UseWorldSpace = false;
        host.RunFrame();
        var drawn = Assert.Single(host.Frame().Lines);
        // With world space off, the object's position is added to the local point: (1, 2, 0) + (0,
        // 0, 5) = (1, 2, 5).
        Assert.Equal(new Vector3(1, 2, 5), drawn.WorldPositions[0]);
    }
}

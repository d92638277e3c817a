using System.Numerics;
using DriveDash.Engine.Compute;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles;

namespace DriveDash.Game.Tests.Effects.Particles;

/// <summary>A theory that needs a display; skipped where there is none (test.sh runs under Xvfb).</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopWindow.HasDisplay())
            Skip = "No display to open a window on (run under xvfb-run, as test.sh does)";
    }
}

/// <summary>The particles as the window really draws them, on both compute backends.</summary>
[Collection(SingletonCollection.Name)]
public sealed class ParticleDrawTests
{
    private static readonly Color Background = new(0f, 0f, 0.2f);

    [DisplayTheory]
    [InlineData(true)] // GL compute: a buffer texture over the compute buffer itself
    [InlineData(false)] // CPU backend: the float texture the window fills each frame
    public void LiveParticlesShowAsSoftDiscsAndDelayedOrDeadOnesDoNot(bool gpu)
    {
        using var window = DesktopWindow.Open(new DesktopWindowOptions { Width = 64, Height = 64, Hidden = true, Msaa = false, Resizable = false });
        var host = new HeadlessHost();
        window.Attach(host.Runtime);
        if (!gpu)
            ComputeDevice.Install(host.Runtime, new CpuComputeDevice());
        Assert.Equal(gpu, ComputeDevice.Of(host.Runtime).IsGpu);

        var target = new RenderTexture(64, 64, "Particles");
        CurlParticle c = null!;
        host.Runtime.Scenes.Register("Test", s =>
        {
            // 2 world units across the 64 pixels: 32 pixels a unit, the origin at pixel (32, 32).
            var eye = s.Create("Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.Transform.Position = new Vector3(0, 0, 10);
            eye.Transform.LookAt(Vector3.Zero);
            var camera = eye.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 1;
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Background;
            camera.TargetTexture = target;
            var obj = s.Create("Controller");
            c = obj.AddComponent<CurlParticle>();
            c._particleNumLimit = 40;
            c._minLifeTime = c._maxLifeTime = 0.5f; // grown to full size after 8 % of it
            c._baseScale = 0.5f; // a disc 16 pixels across
            c._randomRange = 0f;
            c._mesh = CurlParticleRender.Triangle();
            c._computeShader = CurlParticleKernels.Source;
            c._curlParticleProfile = new CurlParticleProfile { SpeedFactor = 0f, RisingForce = Vector3.Zero, PlumeHeight = 0f, RingMagnitude = 0f };
        });
        host.Runtime.LoadSceneNow("Test");

        // Slots 0-7 red at x = -0.5, 8-15 green at x = +0.5 but still delayed, 16-39 dead.
        c.Burst(
        [
            new ParticleParam { Position = new Vector3(-0.5f, 0, 0), Color = new Vector3(1, 0, 0) },
            new ParticleParam { Position = new Vector3(0.5f, 0, 0), Color = new Vector3(0, 1, 0), Delay = 50f },
        ], 8);
        host.RunFrames(4);
        var image = Graphics.ReadPixels(host.Runtime, target);

        var centre = image.GetPixel(16, 32);
        Assert.True(centre.R > 0.9f && centre.G < 0.1f, $"a live particle's centre: {centre}");
        var rim = image.GetPixel(16 + 6, 32);
        Assert.True(rim.R > Background.R + 0.02f && rim.R < centre.R - 0.2f, $"the disc fades towards its rim: {rim} against {centre}");
        // Inside the triangle round the disc (its top corner is 16 pixels above the centre), outside the disc.
        AssertBackground(image.GetPixel(16, 32 - 12), "above the disc");
        AssertBackground(image.GetPixel(48, 32), "the delayed particles");
        AssertBackground(image.GetPixel(32, 32), "the dead slots (all at the origin)");
    }

    private static void AssertBackground(Color actual, string where)
    {
        var close = MathF.Abs(actual.R - Background.R) < 0.02f && MathF.Abs(actual.G - Background.G) < 0.02f && MathF.Abs(actual.B - Background.B) < 0.02f;
        Assert.True(close, $"{where}: expected the background {Background}, got {actual}");
    }
}

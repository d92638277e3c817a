/*
 * Sets the stage for a particle load test: a camera, a plain ground, a picker for the particle
 * look and the ParticleStress component, which is left to drive the test once SetUp returns.
 */
using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles.Demo;

namespace DriveDash.Content.Effects;

/// <summary>Every pooled particle controller at once (five of 10,000), with the frame time and the compute backend on screen.</summary>
public static class ParticleStressScene
{
    public const string Name = "ParticleStress";

    public static void SetUp(Scene scene)
    {
        // Returns at once if the template is already registered, as it is after
        // GameContent.RegisterScenes, so calling it again here does no harm.
        ParticleKit.RegisterTemplate(scene.Runtime);
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 4.5f, 9f);
        camera.Transform.LookAt(new Vector3(0, 2f, 0));
        var view = camera.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = Color.FromHex("#0E131B");
        view.FieldOfView = 55;

        var ground = scene.Create("Ground");
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Plane(16, 12, 4, 4, "Ground");
        // Unlit, because this scene creates no light.
        renderer.SharedMaterial = new Material(Shader.Unlit, "Ground") { Color = Color.FromHex("#1F2733") };

        var looks = scene.Create("Look").AddComponent<ParticleLookPicker>();
        looks._initialLook = "magic";
        looks._top = 140;
        scene.Create("Stress").AddComponent<ParticleStress>();
        DemoKit.AddReturnToHub(scene);
    }
}

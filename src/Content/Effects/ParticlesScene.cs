using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles.Demo;
using DriveDash.Game.Effects.Particles.Emitters;

namespace DriveDash.Content.Effects;

/// <summary>
/// The curl-noise particle demo: on the left an emitter that puffs at a point (E, or "Normal
/// Emit"), in the middle a ball that bursts from its vertices (T, or "Shape Emit"), on the right
/// a marker circling on a <see cref="Rotater"/> that lays a trail (T starts it; the button
/// toggles it); the looks to pick from and the live particle count.
/// </summary>
public static class ParticlesScene
{
    public const string Name = "Particles";

    public static void SetUp(Scene scene)
    {
        ParticleKit.RegisterTemplate(scene.Runtime);
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 2.6f, 7.5f);
        camera.Transform.LookAt(new Vector3(0, 1.4f, 0));
        var view = camera.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = Color.FromHex("#141A24");
        view.FieldOfView = 55;

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.3f, -1f, -0.5f), Vector3.UnitY);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var ground = scene.Create("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshBuilder.Plane(14, 10, 4, 4, "Ground");
        groundRenderer.SharedMaterial = new Material(Shader.Lit, "Ground") { Color = Color.FromHex("#283040") };

        var puff = Marker(scene, "Normal emitter", new Vector3(-2.6f, 0.4f, 0), 0.12f, Color.FromHex("#8FA3BF"));
        puff.AddComponent<CurlParticleEmitterDemo>();

        var ball = Marker(scene, "Shape", new Vector3(0, 1.0f, 0), 0.55f, Color.FromHex("#5C6B80"));
        var shape = ball.AddComponent<ShapeEmitter>();
        shape._filter = ball.GetComponent<MeshFilter>();
        shape._countPerParticle = 20;
        ball.AddComponent<ShapeEmitterDemo>();

        var trail = Marker(scene, "Trail", new Vector3(2.6f, 0.5f, 0), 0.1f, Color.FromHex("#E5C07B"));
        trail.AddComponent<Rotater>()._raduis = 0.9f;
        trail.AddComponent<DistanceEmitter>()._particleCount = 120;
        trail.AddComponent<DistanceEmitterDemo>();

        scene.Create("Looks").AddComponent<ParticleLookPicker>();
        DemoKit.AddReturnToHub(scene);
    }

    private static SceneObject Marker(Scene scene, string name, Vector3 at, float radius, Color color)
    {
        var obj = scene.Create(name);
        obj.Transform.Position = at;
        var mesh = MeshBuilder.Sphere(radius, 16, 10, name);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Shader.Lit, name) { Color = color };
        return obj;
    }
}

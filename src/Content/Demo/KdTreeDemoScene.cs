using System.Numerics;
using DriveDash.Content.Demos;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Demos.KdTree;

namespace DriveDash.Content.Demo;

/// <summary>
/// The k-d tree demo: a few thousand items wander over a 100-unit plane, bobbing up and down;
/// the item nearest to the pointer is highlighted and the items the search visited are tinted.
/// </summary>
public static class KdTreeDemoScene
{
    public const string Name = "KdTreeDemo";

    public const int ItemCount = 3000;

    /// <summary>Half the side of the square the items wander in.</summary>
    public const float HalfSize = 50f;

    public static void SetUp(Scene scene)
    {
        var camera = scene.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 74, 66);
        camera.Transform.LookAt(new Vector3(0, 0, 6));
        var view = camera.AddComponent<Camera>();
        view.ClearFlags = CameraClearFlags.SolidColor;
        view.BackgroundColor = Color.FromHex("#10161F");
        view.FieldOfView = 55;

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.35f, -1f, -0.45f), Vector3.UnitY);
        sun.AddComponent<Light>().Intensity = 0.9f;

        var ground = scene.Create("Ground");
        ground.Transform.Position = new Vector3(0, -0.05f, 0);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshBuilder.Plane((2 * HalfSize) + 8, (2 * HalfSize) + 8, 10, 10, "Ground");
        groundRenderer.SharedMaterial = new Material(Shader.Lit, "Ground") { Color = Color.FromHex("#2A3442") };

        var random = scene.Runtime.Random;
        var items = new List<KdTreeDemoItem>(ItemCount);
        for (var i = 0; i < ItemCount; i++)
        {
            // Roots, so that reading a position needs no walk up a parent chain.
            var obj = scene.Create($"Item {i}");
            var item = obj.AddComponent<KdTreeDemoItem>();
            item.Heading = random.Range(0f, 2 * MathF.PI);
            item.Speed = random.Range(2f, 6f);
            item.Phase = random.Range(0f, 2 * MathF.PI);
            item.BaseHeight = random.Range(1.2f, 5.8f);
            obj.Transform.Position = new Vector3(random.Range(-HalfSize, HalfSize), item.BaseHeight, random.Range(-HalfSize, HalfSize));
            items.Add(item);
        }

        var demo = scene.Create("K-d tree demo").AddComponent<KdTreeDemo>();
        demo.Items = items;
        demo.HalfSize = HalfSize;
        DemoKit.AddReturnToHub(scene);
    }
}

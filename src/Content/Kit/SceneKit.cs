using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Kit;

/// <summary>Short ways for the scene set-ups to make the objects they are built of.</summary>
public static class SceneKit
{
    /// <summary>A lit material of one colour.</summary>
    public static Material Lit(Color color, string name = "Lit") => new(Shader.Lit, name) { Color = color };

    public static Material Lit(string hex, string name = "Lit") => Lit(Color.FromHex(hex), name);

    /// <summary>An unlit material of one colour (glowing surfaces, markers).</summary>
    public static Material Unlit(Color color, string name = "Unlit") => new(Shader.Unlit, name) { Color = color };

    /// <summary>A lit material that shows a mesh's vertex colours.</summary>
    public static Material VertexColours(string name = "Vertex colours") => new(Shader.VertexColorLit, name);

    /// <summary>An object under <paramref name="parent"/> (or a root of <paramref name="scene"/>) at a local position.</summary>
    public static SceneObject Empty(Scene scene, string name, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var obj = scene.Create(name, parent);
        obj.Transform.LocalPosition = position ?? Vector3.Zero;
        obj.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return obj;
    }

    /// <summary>An object that draws <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Visual(Scene scene, string name, Mesh mesh, Material material, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var obj = Empty(scene, name, parent, position, rotation);
        AddVisual(obj, mesh, material);
        return obj;
    }

    public static MeshRenderer AddVisual(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent(new MeshFilter { Mesh = mesh });
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A box drawn and, unless <paramref name="collide"/> is false, colliding (static without a body).</summary>
    public static SceneObject Box(Scene scene, string name, Vector3 size, Material material, Transform? parent = null, Vector3? position = null, Quaternion? rotation = null, bool collide = true)
    {
        var obj = Visual(scene, name, MeshBuilder.Box(size), material, parent, position, rotation);
        if (collide)
            obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A directional light shining along <paramref name="direction"/>.</summary>
    public static Light Sun(Scene scene, Vector3 direction, Color? color = null, float intensity = 1f)
    {
        var obj = scene.Create("Sun");
        obj.Transform.Rotation = Transform.LookRotation(direction, MathF.Abs(Vector3.Normalize(direction).Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var light = obj.AddComponent<Light>();
        light.Color = color ?? Color.White;
        light.Intensity = intensity;
        return light;
    }

    /// <summary>The main camera at <paramref name="position"/>, looking at <paramref name="target"/>.</summary>
    public static Camera MainCamera(Scene scene, Vector3 position, Vector3 target, float fieldOfView = 60f)
    {
        var obj = scene.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = position;
        obj.Transform.LookAt(target);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }
}

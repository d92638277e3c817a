using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Demos.Sandbox;

/// <summary>The sandbox's falling boxes: made at the start and one more on every press of the drop button.</summary>
public sealed class SandboxBoxes : Component
{
    private static readonly string[] Colours = ["#E63946", "#F4A261", "#2A9D8F", "#457B9D", "#E9C46A", "#8338EC", "#06D6A0", "#FF006E"];
    private readonly List<RigidBody> _bodies = [];

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>Boxes dropped by the button.</summary>
    public int Dropped { get; private set; }

    public RigidBody Spawn(Vector3 position, float size, float yawDegrees)
    {
        var colour = Colours[_bodies.Count % Colours.Length];
        var box = new SceneObject($"Box {_bodies.Count + 1}");
        box.Transform.SetParent(SceneObject.Transform, keepWorld: false);
        box.Transform.Position = position;
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180, 0.15f, 0.1f);
        box.AddComponent(new MeshFilter { Mesh = MeshBuilder.Box(new Vector3(size)) });
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Box") { Color = Color.FromHex(colour) };
        box.AddComponent(new BoxCollider { Size = new Vector3(size), Friction = 0.7f });
        var body = box.AddComponent(new RigidBody { Mass = size * size * size * 20 });
        _bodies.Add(body);
        return body;
    }

    /// <summary>The drop button: a box falls onto the trigger pad from a height.</summary>
    public void DropOne()
    {
        Dropped++;
        var jitter = new Vector3(Random.Range(-1.2f, 1.2f), 0, Random.Range(-1.2f, 1.2f));
        Spawn(new Vector3(4.5f, 7, 1.5f) + jitter, Random.Range(0.7f, 1.2f), Random.Range(0f, 90f));
    }
}

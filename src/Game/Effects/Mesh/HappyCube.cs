using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

// "Meshes", not "Mesh": a namespace named Mesh would hide the engine's Mesh type from the sibling effect namespaces.
namespace DriveDash.Game.Effects.Meshes;

/// <summary>
/// A box that dances: when its scene starts it builds a 24-vertex, 12-triangle box mesh
/// ("Dancing Cube", from (−1, 0, −1) to (1, 2, 1), a flat normal per face, bounds and normals from
/// this rest shape) and gives it to a new mesh filter on its object. Every frame the input axes
/// move the object over the ground (20 units per second at full tilt, not normalised): "Vertical"
/// along +Z and "Horizontal" along −X (the right hand of a viewer looking along +Z), and turn its
/// +Z axis towards the way it goes (straight back, −Z, turns it half round about up), and the top face bobs, sways and swells on sine
/// waves of the real time since start and leans up to one unit towards the way it goes. Only the
/// vertex positions change after the start.
/// </summary>
public sealed class HappyCube : Component
{
    /// <summary>Indices of the 12 triangles: bottom, top, left, right, back, front, two each, all facing out at rest.</summary>
    public static readonly int[] Triangles =
    [
        0, 2, 1, 0, 3, 2,
        4, 5, 6, 4, 6, 7,
        9, 8, 11, 8, 10, 11,
        12, 13, 15, 14, 12, 15,
        16, 17, 19, 18, 16, 19,
        20, 21, 23, 22, 20, 23,
    ];

    private const float MoveSpeed = 20f;

    public Mesh? Mesh;
    public float UpDownFactor = 0.1f;
    public float UpDownSpeed = 6f;
    public float LeftFactor = 0.3f;
    public float LeftSpeed = 3f;
    public float LeftOffset = 2.3f;
    public float StrechFactor = -0.1f;
    public float StrechSpeed = 6f;

    protected override void OnStart()
    {
        Mesh = new Mesh("Dancing Cube")
        {
            Vertices = [.. GenerateVerticies(0, 0, 0, 0)],
            Triangles = Triangles,
        };
        Mesh.RecalculateBounds();
        Mesh.RecalculateNormals();
        SceneObject.AddComponent<MeshFilter>().Mesh = Mesh;
    }

    protected override void OnFrame()
    {
        var h = Input.GetAxis("Horizontal");
        var v = Input.GetAxis("Vertical");
        // The cube faces +Z; seen from behind it, in this right-handed world, its right is −X.
        // So "Horizontal" runs along −X: right on the keys is right on the screen.
        var m = new Vector3(-h, 0, v);
        var forward = Math.Clamp(m.Length(), 0f, 1f);
        Transform.Position += m * Time.DeltaTime * MoveSpeed;
        if (forward > 0)
        {
            var d = Vector3.Normalize(m);
            Transform.Rotation = AngleDegrees(d, -Vector3.UnitZ) > 1f
                ? FromTo(Vector3.UnitZ, d)
                : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        var t = (float)Time.RealtimeSinceStartup;
        var up = MathF.Sin(t * UpDownSpeed) * UpDownFactor;
        var left = MathF.Sin((t + LeftOffset) * LeftSpeed) * LeftFactor;
        var strech = MathF.Sin(t * StrechSpeed) * StrechFactor;
        Mesh?.SetVertices(GenerateVerticies(up, left, strech, forward).ToArray());
    }

    /// <summary>
    /// The 24 vertex positions: the bottom face fixed at height 0 from (−1, −1) to (1, 1) in x and z,
    /// the top face at height 2 + <paramref name="up"/>, spanning x from −1 − s + <paramref name="left"/>
    /// to 1 + s + <paramref name="left"/> and z from −1 − s + <paramref name="forward"/> to
    /// 1 + s + <paramref name="forward"/>, s being <paramref name="strech"/>.
    /// </summary>
    public static List<Vector3> GenerateVerticies(float up, float left, float strech, float forward)
    {
        var a = -1 - strech + left;
        var b = 1 + strech + left;
        var height = 2 + up;
        var zf = 1 + strech + forward;
        var zb = -1 - strech + forward;
        return
        [
            // bottom
            new(-1, 0, 1), new(1, 0, 1), new(1, 0, -1), new(-1, 0, -1),
            // top
            new(a, height, zf), new(b, height, zf), new(b, height, zb), new(a, height, zb),
            // left (−x)
            new(-1, 0, 1), new(-1, 0, -1), new(a, height, zf), new(a, height, zb),
            // right (+x)
            new(1, 0, 1), new(1, 0, -1), new(b, height, zf), new(b, height, zb),
            // back (−z)
            new(1, 0, -1), new(-1, 0, -1), new(b, height, zb), new(a, height, zb),
            // front (+z)
            new(-1, 0, 1), new(1, 0, 1), new(a, height, zf), new(b, height, zf),
        ];
    }

    private static float AngleDegrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * (180f / MathF.PI);

    /// <summary>The shortest rotation that turns unit vector <paramref name="from"/> onto unit vector <paramref name="to"/> (not opposite ones).</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1 + Vector3.Dot(from, to)));
    }
}

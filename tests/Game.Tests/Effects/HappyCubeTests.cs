/*
 * Tests the dancing cube in two ways: as plain geometry from its static vertex generator and
 * triangle table, and as a live component in a headless runtime driven by scripted keys. The
 * constructor loads a scene holding one cube, so each test begins with a cube at (3, 0, 4) and no
 * key held. The live tests run one frame before they touch the mesh, then run more and compare
 * vertices, position and rotation. A frame lasts 0.02 s, so 50 frames make one second.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Meshes;

namespace DriveDash.Game.Tests.Effects;

public sealed class HappyCubeTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// Filled by the scene callback while the constructor loads the scene, so it is set before a
    /// test body runs.
    /// </summary>
    private HappyCube _cube = null!;

    public HappyCubeTests()
    {
        _host.Runtime.Input.Source = _input;
        _host.Runtime.Scenes.Register("DancingCube", scene =>
        {
            var obj = scene.Create("Cube");
            obj.Transform.Position = new Vector3(3, 0, 4);
            obj.AddComponent<MeshRenderer>();
            _cube = obj.AddComponent<HappyCube>();
        });
        _host.Runtime.LoadSceneNow("DancingCube");
    }

    /// <summary>The faces in vertex order, each with the axis and value its four rest corners share.</summary>
    private static readonly (string Face, int Axis, float Value)[] Faces =
        [("bottom", 1, 0), ("top", 1, 2), ("left", 0, -1), ("right", 0, 1), ("back", 2, -1), ("front", 2, 1)];

    /// <summary>
    /// An index other than 0 or 1 reads Z.
    /// </summary>
    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    [Fact]
    public void AtRestTheVerticesAreTheBoxFromMinusOneZeroMinusOneToOneTwoOneFourToAFaceAndEveryTriangleFacesOut()
    {
        var rest = HappyCube.GenerateVerticies(0, 0, 0, 0);

        Assert.Equal(24, rest.Count);
        for (var f = 0; f < Faces.Length; f++)
        {
            var (face, axis, value) = Faces[f];
            var corners = rest.Skip(f * 4).Take(4).ToList();
            Assert.All(corners, c => Assert.True(Axis(c, axis) == value, $"{face} corner {c}"));
            // Four distinct corners on one plane, each a box corner by the check below, can only
            // be the whole face.
            Assert.Equal(4, corners.Distinct().Count());
        }
        Assert.All(rest, v => Assert.True(MathF.Abs(v.X) == 1 && (v.Y == 0 || v.Y == 2) && MathF.Abs(v.Z) == 1, $"{v} is not a box corner"));

        var centre = new Vector3(0, 1, 0);
        Assert.Equal(36, HappyCube.Triangles.Length);
        for (var i = 0; i < HappyCube.Triangles.Length; i += 3)
        {
            Vector3 p0 = rest[HappyCube.Triangles[i]], p1 = rest[HappyCube.Triangles[i + 1]], p2 = rest[HappyCube.Triangles[i + 2]];
            // The cross product points out of the box when the corners run counter-clockwise seen
            // from outside. For a top triangle the centroid lies at Y 2, one above the centre, so
            // its normal must have a positive Y.
            var normal = Vector3.Cross(p1 - p0, p2 - p0);
            Assert.True(Vector3.Dot(normal, ((p0 + p1 + p2) / 3) - centre) > 0, $"triangle {i / 3} faces in");
        }
    }

    [Fact]
    public void ForwardOneShiftsOnlyTheTopFaceCornersByOneAlongZ()
    {
        var rest = HappyCube.GenerateVerticies(0, 0, 0, 0);
        var leaning = HappyCube.GenerateVerticies(0, 0, 0, 1);

        // Y is 2 for 12 of the 24 vertices: the top face's four and two on each side face. The
        // sides must lean with the top, or gaps would open along the upper edges.
        for (var i = 0; i < 24; i++)
            Assert.Equal(rest[i].Y == 2 ? rest[i] + Vector3.UnitZ : rest[i], leaning[i]);
    }

    [Fact]
    public void AtTheStartTheMeshIsMadeWithRestBoundsAndFlatOutwardNormalsThatTheDanceLeavesAlone()
    {
        _host.RunFrame();
        var mesh = _cube.Mesh!;

        Assert.Equal("Dancing Cube", mesh.Name);
        Assert.Same(mesh, _cube.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(HappyCube.Triangles, mesh.Triangles);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)), mesh.Bounds);
        // In the order of Faces, so i / 4 picks the direction: vertices 0 to 3 face down, 20 to 23
        // face +Z.
        Vector3[] outward = [-Vector3.UnitY, Vector3.UnitY, -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ];
        var normals = mesh.Normals;
        for (var i = 0; i < 24; i++)
            Assert.True(Vector3.Distance(outward[i / 4], normals[i]) < 1e-5f, $"normal {i} is {normals[i]}");

        var before = mesh.Vertices;
        _host.RunFrames(20);
        Assert.NotEqual(before, mesh.Vertices);
        Assert.Equal(normals, mesh.Normals);
        Assert.Equal(Bounds.FromMinMax(new Vector3(-1, 0, -1), new Vector3(1, 2, 1)), mesh.Bounds);
    }

    [Fact]
    public void WithNoInputTheCubeStaysAndKeepsItsRotationWhileItsTopStillDances()
    {
        _host.RunFrame();
        // A turn other than the identity shows up a component that resets or overwrites rotation
        // when no key is held.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        _cube.Transform.Rotation = turned;
        var tops = new HashSet<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            _host.RunFrame();
            // Vertex 4 is the first corner of the top face. The set keeps distinct positions only,
            // so a still top would leave one entry.
            tops.Add(_cube.Mesh!.Vertices[4]);
        }

        Assert.Equal(new Vector3(3, 0, 4), _cube.Transform.Position);
        Assert.Equal(turned, _cube.Transform.Rotation);
        Assert.True(tops.Count > 20, "the top face did not move");
        Assert.All(_cube.Mesh!.Vertices.Take(4), v => Assert.Equal(0, v.Y));
    }

    [Fact]
    public void StraightBackTurnsHalfRoundAboutUpAndMovesAtTwentyUnitsASecond()
    {
        _host.RunFrame();
        _input.Hold(Key.Down);
        _host.RunFrames(50);

        var rotation = _cube.Transform.Rotation;
        // A half turn about Y is the quaternion (0, ±1, 0, 0). The absolute values accept both
        // signs, which stand for the same rotation.
        Assert.True(MathF.Abs(rotation.Y) > 0.9999f && MathF.Abs(rotation.W) < 1e-3f, $"rotation {rotation}");
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4 - 20), _cube.Transform.Position) < 1e-3f, $"at {_cube.Transform.Position}");
        // Leaning one unit forwards, the top face sits over +1 along the cube's own z.
        var top = _cube.Mesh!.Vertices.Skip(4).Take(4).Average(v => v.Z);
        // The four top corners average Z 0 at rest and 1 when leaning; the tolerance leaves room
        // for the dance.
        Assert.Equal(1, top, 0.2f);
    }

    [Fact]
    public void DiagonalInputIsNotNormalisedAndTurnsTheCubesZAxisOntoTheWayItGoes()
    {
        _host.RunFrame();
        // Right is −X for a viewer looking along +Z in this right-handed world.
        _input.Hold(Key.Right).Hold(Key.Up);
        _host.RunFrames(50);

        // Each axis covers the full 20 units, about 28.3 along the diagonal. Normalised input
        // would give about 14.1 on each.
        Assert.True(Vector3.Distance(new Vector3(3 - 20, 0, 4 + 20), _cube.Transform.Position) < 1e-3f, $"at {_cube.Transform.Position}");
        var facing = Vector3.Transform(Vector3.UnitZ, _cube.Transform.Rotation);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-1, 0, 1)), facing) < 1e-4f, $"facing {facing}");
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, _cube.Transform.Rotation)) < 1e-4f, "the cube tipped over");
    }
}

/*
 * Checks the geometry that MeshBuilder makes and how a mesh reacts to edits. Facing is tested with
 * the cross product of two triangle edges, which points out of the front of a counter-clockwise
 * triangle and must agree with the normals and with the direction away from the shape's middle.
 * The same test is applied to the single primitives and to a mirrored part of a merged mesh. The
 * remaining tests cover version counters and recalculated normals.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// The full extents expected of the shapes from Make, so the two must be changed together: a
    /// sphere of radius 1.5 gives 3 on each axis, a cylinder of radius 1 and height 5 gives (2, 5,
    /// 2).
    /// </summary>
    public static TheoryData<string, Vector3> Primitives => new()
    {
        { "box", new Vector3(2, 3, 4) },
        { "plane", new Vector3(6, 0, 4) },
        { "quad", new Vector3(2, 1, 0) },
        { "sphere", new Vector3(3, 3, 3) },
        { "cylinder", new Vector3(2, 5, 2) },
        { "cone", new Vector3(2, 5, 2) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesFaceOutwardsWithUnitNormalsAndTightBounds(string kind, Vector3 size)
    {
        var mesh = Make(kind);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        Assert.Equal(v.Length, n.Length);
        Assert.Equal(v.Length, mesh.UV.Length);
        Assert.All(n, normal => Assert.Equal(1, normal.Length(), 4));

        var indices = mesh.Triangles;
        Assert.NotEmpty(indices);
        for (var i = 0; i < indices.Length; i += 3)
        {
            // The length of this vector is twice the triangle's area, so zero means corners that
            // coincide or lie in line, as could happen at a sphere's pole or a cone's tip.
            var face = Vector3.Cross(v[indices[i + 1]] - v[indices[i]], v[indices[i + 2]] - v[indices[i]]);
            Assert.True(face.LengthSquared() > 0, $"{kind}: triangle {i / 3} is degenerate");
            var centre = (v[indices[i]] + v[indices[i + 1]] + v[indices[i + 2]]) / 3;
            // Counter-clockwise fronts agree with the vertex normals and point away from the middle.
            Assert.True(Vector3.Dot(face, n[indices[i]]) > 0, $"{kind}: triangle {i / 3} winds against its normals");
            // The shapes are convex and centred on the origin, so a triangle's centre also gives
            // its outward direction. The plane and the quad pass through the origin, where that
            // product is zero and says nothing.
            if (kind is not ("plane" or "quad"))
                Assert.True(Vector3.Dot(face, centre) > 0, $"{kind}: triangle {i / 3} faces inwards");
        }
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"{kind}: bounds {mesh.Bounds.Size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-3f);
    }

    [Fact]
    public void MergedPartsAreMovedTintedAndKeptOutwardEvenWhenMirrored()
    {
        // With 12 segments the side has 13 columns of two vertices; the last check relies on those
        // 26 coming first in the wheel's vertices.
        var wheel = MeshBuilder.Cylinder(0.5f, 0.2f, 12);
        // Mirrors first, then moves: x becomes -x - 2. Mirroring reverses the winding, so Add has
        // to turn the triangles back for them to face outwards.
        var mirror = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0);
        var car = new MeshBuilder()
            .Add(MeshBuilder.Box(2, 1, 4), Matrix4x4.CreateTranslation(0, 1, 0), Color.Red)
            .Add(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(2, 0.5f, 0), Color.Black, subMesh: 1)
            .Add(MeshBuilder.Box(1, 1, 1), mirror, Color.Blue, subMesh: 1)
            .Build("Car");

        // A box has 24 vertices, four for each face, and 36 indices. Parts are stored in the order
        // added: body, wheel, mirrored box; the slices below depend on it.
        Assert.Equal(24 + wheel.VertexCount + 24, car.VertexCount);
        Assert.Equal(2, car.SubMeshCount);
        Assert.Equal(36, car.GetTriangles(0).Length);
        Assert.All(car.Colors[..24], c => Assert.Equal(Color.Red, c));
        Assert.All(car.Colors[24..^24], c => Assert.Equal(Color.Black, c));
        // The mirrored box sets the lowest x and y (-2 - 0.5 and -0.5) and the body the z range
        // and the top (1 + 0.5). The wheel's axle now lies along x, so it reaches 2 + 0.1 = 2.1.
        Assert.True(Vector3.Distance(new Vector3(-2.5f, -0.5f, -2), car.Bounds.Min) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(2.1f, 1.5f, 2), car.Bounds.Max) < 1e-3f);

        // The mirrored box (centre at x = -2) still has its fronts and normals pointing outwards.
        var v = car.Vertices;
        var n = car.Normals;
        // The wheel and the mirrored box share sub-mesh 1; the box was added last, so its 36
        // indices are at the end.
        var tail = car.GetTriangles(1)[^36..];
        for (var i = 0; i < tail.Length; i += 3)
        {
            var face = Vector3.Cross(v[tail[i + 1]] - v[tail[i]], v[tail[i + 2]] - v[tail[i]]);
            // Taken relative to the box's own centre, since the test for facing outwards needs a
            // direction from the middle of the part.
            var centre = ((v[tail[i]] + v[tail[i + 1]] + v[tail[i + 2]]) / 3) - new Vector3(-2, 0, 0);
            Assert.True(Vector3.Dot(face, centre) > 0);
            Assert.True(Vector3.Dot(n[tail[i]], centre) > 0);
        }
        // Wheel side normals were turned with the wheel: none points along the axle any more.
        Assert.All(n[24..(24 + (13 * 2))], normal => Assert.Equal(0, normal.X, 4));
    }

    [Fact]
    public void EditingVerticesInPlaceBumpsTheVersionButNotTheLayout()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        mesh.RecalculateNormals();
        // Read after RecalculateNormals, so that its own changes to the mesh are not counted as
        // the effect of the edit below.
        var (version, layout) = (mesh.Version, mesh.LayoutVersion);
        var normals = mesh.Normals;

        var moved = mesh.Vertices.Select(p => p + Vector3.UnitY).ToArray();
        mesh.Vertices = moved;
        Assert.True(mesh.Version > version);
        Assert.Equal(layout, mesh.LayoutVersion);
        Assert.Equal(normals, mesh.Normals); // normals and bounds stay those of the rest shape until recomputed
        // Every vertex went up by 1, yet the centre is still at 0.
        Assert.Equal(0, mesh.Bounds.Center.Y, 4);

        // 12 vertices instead of 24: a changed count is a changed layout.
        mesh.Vertices = moved[..12];
        Assert.True(mesh.LayoutVersion > layout);
        // Two indices do not make a whole triangle.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1], 0));
    }

    [Fact]
    public void RecalculatedNormalsOfASharedVertexGridPointUp()
    {
        var plane = MeshBuilder.Plane(4, 4, 3, 3);
        // Clears the builder's normals, so those checked below must have been computed from the
        // triangles.
        plane.Normals = [];
        plane.RecalculateNormals();
        Assert.All(plane.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-5f));
    }

    /// <summary>
    /// A kind not named here gets the cone, which is a cylinder with a top radius of 0.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "box" => MeshBuilder.Box(2, 3, 4),
        "plane" => MeshBuilder.Plane(6, 4, 3, 2),
        "quad" => MeshBuilder.Quad(2, 1),
        "sphere" => MeshBuilder.Sphere(1.5f, 16, 10),
        "cylinder" => MeshBuilder.Cylinder(1, 5, 12),
        _ => MeshBuilder.Cylinder(1, 5, 12, topRadius: 0),
    };
}

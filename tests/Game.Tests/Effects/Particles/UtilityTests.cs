/*
 * Pins down the numeric results of CurlParticleUtility: the seeded grid, the mesh made of repeated
 * copies, and the random vector around a base. The tests call the static helpers directly, with no
 * scene or host, and compare the results with hand-worked numbers or with a second generator
 * started from the same seed. They share no fields, so their order does not matter.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Behaviours;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Tests.Effects.Particles;

public class UtilityTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(1 << 30)]
    public void TheGridRepeatsForASeedAndItsSecondHalfRepeatsTheFirst(int seed)
    {
        var grid = CurlParticleUtility.CreateGrid(seed);
        Assert.Equal(grid, CurlParticleUtility.CreateGrid(seed));
        Assert.Equal(512, grid.Length);
        for (var j = 0; j < 256; j++)
            Assert.Equal(grid[j], grid[256 + j]);
        Assert.All(grid, v => Assert.InRange(v, 0, 256));

        // Entry i is the generator's i-th value scaled by 256 and rounded down.
        var reference = new Xorshift((uint)seed);
        // Each Random call moves the reference on, so it has to be drawn once per entry in index
        // order; one extra draw would shift every later comparison.
        for (var i = 0; i < 256; i++)
            Assert.Equal((int)MathF.Floor(reference.Random() * 256f), grid[i]);
    }

    [Fact]
    public void DifferentSeedsGiveDifferentGrids() =>
        Assert.NotEqual(CurlParticleUtility.CreateGrid(1), CurlParticleUtility.CreateGrid(2));

    [Fact]
    public void AQuadCombinedThreeTimesNumbersItsCopies()
    {
        var quad = new Mesh("Quad")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)],
            UV = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
        };
        quad.SetTriangles([0, 1, 2, 0, 2, 3], 0);

        var combined = CurlParticleUtility.CreateCombinedMesh(quad, 3);

        Assert.Equal(12, combined.VertexCount);
        // Each copy adds the quad's 4 vertices to its indices, so triangle 0, 2, 3 becomes 4, 6, 7
        // and then 8, 10, 11.
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7, 8, 9, 10, 8, 10, 11], combined.GetTriangles(0));
        // The division is on integers: vertices 0 to 3 give 0, 4 to 7 give 1 and 8 to 11 give 2,
        // so both UV2 components hold the copy number.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => new Vector2(i / 4, i / 4)), combined.UV2);
        Assert.Equal(quad.UV.Concat(quad.UV).Concat(quad.UV), combined.UV);
        Assert.Equal(quad.Vertices.Concat(quad.Vertices).Concat(quad.Vertices), combined.Vertices);
        // The bounds are a fixed 100 each way although the quad only spans 0 to 1, so they do not
        // follow from the vertices.
        Assert.Equal(new Vector3(-100), combined.Bounds.Min);
        Assert.Equal(new Vector3(100), combined.Bounds.Max);
        // Normals recomputed from the triangles: the quad faces +z.
        Assert.All(combined.Normals, n => Assert.Equal(Vector3.UnitZ, n));
    }

    [Fact]
    public void ACubeOf24VerticesFits2730CopiesAndNoneMakesAnEmptyMesh()
    {
        var cube = MeshBuilder.Box(Vector3.One);
        Assert.Equal(24, cube.VertexCount);
        // Integer division drops a partial copy: 2730 copies take 65520 vertices, and one more
        // would need 65544.
        var copies = CurlParticleUtility.MAX_VERTEX_NUM / cube.VertexCount;
        Assert.Equal(2730, copies);

        var combined = CurlParticleUtility.CreateCombinedMesh(cube, copies);
        Assert.Equal(65520, combined.VertexCount);
        Assert.Equal(2729f, combined.UV2[^1].X);

        var empty = CurlParticleUtility.CreateCombinedMesh(cube, 0);
        Assert.Equal(0, empty.VertexCount);
        Assert.Empty(empty.GetTriangles(0));
        Assert.Equal(new Vector3(100), empty.Bounds.Max);
    }

    [Fact]
    public void ARandomVectorOfRangeZeroIsTheBaseButStillDrawsThreeNumbers()
    {
        var random = new EngineRandom(5);
        var reference = new EngineRandom(5);
        var basis = new Vector3(1, 2, 3);

        Assert.Equal(basis, CurlParticleUtility.GetRandomVector(random, basis, 0f));

        // Both generators start from seed 5, so matching values after three reference draws show
        // how many numbers the call used up, even though a zero range cancels their effect.
        for (var i = 0; i < 3; i++)
            reference.Range(0f, 1f);
        Assert.Equal(reference.Value, random.Value);
    }

    [Fact]
    public void ARandomVectorStaysWithinTheRangeOnEachAxis()
    {
        var random = new EngineRandom(9);
        for (var i = 0; i < 200; i++)
        {
            var v = CurlParticleUtility.GetRandomVector(random, new Vector3(5), 0.01f) - new Vector3(5);
            // The limit applies to the largest single component, not to the vector's length, and
            // sits just above 0.01 because adding 5 and taking it away again rounds in single
            // precision.
            Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))), 0f, 0.0100001f);
        }
    }
}

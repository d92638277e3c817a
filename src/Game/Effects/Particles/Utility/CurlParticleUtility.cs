using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Effects.Particles.Utility;

/// <summary>
/// What the particle controller prepares its resources with: the noise grid, the combined mesh
/// of many template copies, and the random jitter of an emission point.
/// </summary>
public static class CurlParticleUtility
{
    /// <summary>The vertex budget of one combined mesh.</summary>
    public const int MAX_VERTEX_NUM = 65534;

    /// <summary>512 entries from an <see cref="Xorshift"/> of the seed: 256 random values 0 … 255, then the same 256 again.</summary>
    public static int[] CreateGrid(int seed)
    {
        var random = new Xorshift((uint)seed);
        var table = new int[256];
        for (var i = 0; i < table.Length; i++)
            table[i] = (int)MathF.Floor(random.Random() * 256f);
        var grid = new int[512];
        for (var j = 0; j < grid.Length; j++)
            grid[j] = table[j & 255];
        return grid;
    }

    /// <summary>
    /// <paramref name="num"/> copies of <paramref name="mesh"/> in one mesh: copy k's vertices
    /// carry (k, k) in texture channel 1, its indices are shifted by k × the vertex count, normals
    /// are recomputed, and the bounds are the fixed box ±100 (the particles roam far from the copies).
    /// </summary>
    public static Mesh CreateCombinedMesh(Mesh mesh, int num)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentOutOfRangeException.ThrowIfNegative(num);
        var src = mesh.GetIndexSpan(0);
        var length = src.Length;
        var count = mesh.VertexCount;
        var indices = new int[num * length];
        var vertices = new List<Vector3>(num * count);
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        for (var k = 0; k < num; k++)
        {
            vertices.AddRange(mesh.VertexSpan);
            normals.AddRange(mesh.NormalSpan);
            tangents.AddRange(mesh.TangentSpan);
            uv.AddRange(mesh.UVSpan);
            for (var j = 0; j < length; j++)
                indices[(k * length) + j] = src[j] + (count * k);
            for (var t = 0; t < mesh.UVSpan.Length; t++)
                uv2.Add(new Vector2(k, k));
        }
        var combined = new Mesh($"{mesh.Name} ×{num}");
        combined.SetVertices([.. vertices]);
        combined.SetTriangles(indices, 0);
        combined.Normals = [.. normals];
        combined.RecalculateNormals();
        combined.Tangents = [.. tangents];
        combined.UV = [.. uv];
        combined.UV2 = [.. uv2];
        combined.RecalculateBounds();
        combined.Bounds = Bounds.FromMinMax(new Vector3(-100f), new Vector3(100f));
        return combined;
    }

    /// <summary><paramref name="baseVec"/> plus three uniform draws from −range to +range (x, then y, then z) of the engine's generator.</summary>
    public static Vector3 GetRandomVector(EngineRandom random, Vector3 baseVec, float range)
    {
        ArgumentNullException.ThrowIfNull(random);
        var x = random.Range(-range, range);
        var y = random.Range(-range, range);
        var z = random.Range(-range, range);
        return baseVec + new Vector3(x, y, z);
    }
}

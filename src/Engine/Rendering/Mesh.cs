using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Triangles to draw: vertex positions with optional normals, tangents, two texture channels
/// and colours (each either empty or one entry per vertex), and one index list per sub-mesh.
/// Triangles wind counter-clockwise seen from their front. Reading a channel returns a copy;
/// writing one replaces it. Every edit bumps <see cref="Version"/> so the window re-uploads it.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private Vector2[] _uv2 = [];
    private Color[] _colors = [];
    private readonly List<int[]> _subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Goes up by one on every change.</summary>
    public int Version { get; private set; }

    /// <summary>Goes up when the vertex count or the triangles change (not for edits in place).</summary>
    public int LayoutVersion { get; private set; }

    public int VertexCount => _vertices.Length;

    public Bounds Bounds
    {
        get;
        set
        {
            field = value;
            Version++;
        }
    }

    public Vector3[] Vertices
    {
        get => [.. _vertices];
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => [.. _normals];
        set => Replace(ref _normals, value);
    }

    public Vector4[] Tangents
    {
        get => [.. _tangents];
        set => Replace(ref _tangents, value);
    }

    /// <summary>Texture channel 0; (0, 0) is the bottom-left of an image.</summary>
    public Vector2[] UV
    {
        get => [.. _uv];
        set => Replace(ref _uv, value);
    }

    /// <summary>Texture channel 1.</summary>
    public Vector2[] UV2
    {
        get => [.. _uv2];
        set => Replace(ref _uv2, value);
    }

    public Color[] Colors
    {
        get => [.. _colors];
        set => Replace(ref _colors, value);
    }

    /// <summary>Every sub-mesh's indices, one after the other; setting makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(s => s).ToArray();
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add(CheckIndices(value));
            LayoutChanged();
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            while (_subMeshes.Count < value)
                _subMeshes.Add([]);
            if (_subMeshes.Count > value)
                _subMeshes.RemoveRange(value, _subMeshes.Count - value);
            LayoutChanged();
        }
    }

    // Read-only views for the backend and for builders: no copies.
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector4> TangentSpan => _tangents;

    public ReadOnlySpan<Vector2> UVSpan => _uv;

    public ReadOnlySpan<Vector2> UV2Span => _uv2;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    public ReadOnlySpan<int> GetIndexSpan(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    public int[] GetTriangles(int subMesh) => [.. _subMeshes[CheckSubMesh(subMesh)]];

    /// <summary>Sets the indices of one sub-mesh, adding sub-meshes up to it when needed.</summary>
    public void SetTriangles(int[] indices, int subMesh, bool calculateBounds = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        while (_subMeshes.Count <= subMesh)
            _subMeshes.Add([]);
        _subMeshes[subMesh] = CheckIndices(indices);
        LayoutChanged();
        if (calculateBounds)
            RecalculateBounds();
    }

    /// <summary>Replaces the positions; a new count drops the other channels' mismatch check until they are set again.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length != _vertices.Length)
        {
            _vertices = vertices.ToArray();
            LayoutChanged();
            return;
        }
        vertices.CopyTo(_vertices);
        Version++;
    }

    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _tangents = [];
        _uv = [];
        _uv2 = [];
        _colors = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        Bounds = default;
        LayoutChanged();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted smooth normals from the triangles; vertices shared between faces get a blend.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var indices in _subMeshes)
        {
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Version++;
    }

    /// <summary>A deep copy with its own version history.</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            _vertices = [.. _vertices],
            _normals = [.. _normals],
            _tangents = [.. _tangents],
            _uv = [.. _uv],
            _uv2 = [.. _uv2],
            _colors = [.. _colors],
        };
        copy._subMeshes.Clear();
        foreach (var s in _subMeshes)
            copy._subMeshes.Add([.. s]);
        copy.Bounds = Bounds;
        return copy;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {SubMeshCount} sub-meshes)";

    private void Replace<T>(ref T[] channel, T[]? value)
    {
        channel = value is null ? [] : [.. value];
        Version++;
    }

    private void LayoutChanged()
    {
        LayoutVersion++;
        Version++;
    }

    private int CheckSubMesh(int subMesh)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{Name}' has {_subMeshes.Count} sub-meshes; there is no {subMesh}.");
        return subMesh;
    }

    private static int[] CheckIndices(int[] indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {indices.Length}.", nameof(indices));
        return [.. indices];
    }
}

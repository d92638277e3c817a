/*
 * Produces Mesh objects in two ways. An instance gathers parts: Add appends a part's transformed
 * vertices and shifted indices to the builder's lists, and Build copies the lists into a new Mesh,
 * so the builder can go on growing afterwards. The vertex lists run in parallel, one entry per
 * vertex in each, with filler where a part lacks a channel; three flags decide whether the
 * optional channels reach the result. The static primitives don't touch that state: they compute
 * their own lists and hand them to Finish.
 */
using System.Numerics;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Primitive meshes (box, plane grid, sphere, cylinder or cone, quad), and a builder that
/// merges parts into one mesh, each part moved by its own matrix and tinted by its own
/// colour (written into the vertex colours): a low-poly car is a few boxes and cylinders
/// merged once and drawn in one call. Primitives are centred on the origin, with flat
/// or smooth normals as their shape suggests, texture coordinates and counter-clockwise fronts.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Vector2> _uv2 = [];
    private readonly List<Vector4> _tangents = [];
    private readonly List<Color> _colors = [];
    /// <summary>
    /// Begins with one empty sub-mesh, since Mesh.SubMeshCount rejects zero.
    /// </summary>
    private readonly List<List<int>> _subMeshes = [[]];
    /// <summary>
    /// True until a part with vertices lacks the channel; a single such part drops it from the
    /// whole result. _anyColor works the other way: one coloured part is enough, and the rest get
    /// white.
    /// </summary>
    private bool _allHaveUv2 = true;
    private bool _allHaveTangents = true;
    private bool _anyColor;

    public int VertexCount => _vertices.Count;

    /// <summary>
    /// Appends every triangle of <paramref name="part"/>, moved by <paramref name="transform"/>
    /// (row-vector convention, as <c>Transform.LocalToWorld</c>), into sub-mesh <paramref name="subMesh"/>.
    /// <paramref name="color"/> multiplies the part's vertex colours (white when it has none).
    /// A mirroring matrix keeps the triangles' fronts outside.
    /// </summary>
    public MeshBuilder Add(Mesh part, Matrix4x4? transform = null, Color? color = null, int subMesh = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        var m = transform ?? Matrix4x4.Identity;
        // Normals need the inverse transpose to stay perpendicular under uneven scale: doubling X
        // turns the direction (1, 1, 0) into (0.5, 1, 0), not (2, 1, 0). A matrix without an
        // inverse, such as one that flattens an axis, is used directly.
        var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
        // A negative determinant means that the matrix turns triangles inside out. Scale (-1, 1,
        // 1) does; (-1, -1, 1) is only a half turn and has a positive one.
        var mirrored = m.GetDeterminant() < 0;
        // Read before anything is appended, as the part's index 0 lands here: with 24 vertices
        // present, its index 3 becomes 27.
        var baseIndex = _vertices.Count;
        var n = part.VertexCount;

        var vertices = part.VertexSpan;
        var normals = part.NormalSpan;
        var uv = part.UVSpan;
        var uv2 = part.UV2Span;
        var tangents = part.TangentSpan;
        var colors = part.ColorSpan;
        for (var i = 0; i < n; i++)
        {
            _vertices.Add(Vector3.Transform(vertices[i], m));
            // A channel counts only when its length matches the vertex count, which Mesh does not
            // enforce. Missing normals become +Y, whatever the matrix.
            var normal = normals.Length == n ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.UnitY;
            // Normalizing a zero vector would give NaN, so very short normals become +Y.
            _normals.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY);
            _uv.Add(uv.Length == n ? uv[i] : Vector2.Zero);
            _uv2.Add(uv2.Length == n ? uv2[i] : Vector2.Zero);
            if (tangents.Length == n)
            {
                // Tangents lie along the surface, so they go through m itself and not through
                // normalMatrix.
                var t = Vector3.TransformNormal(new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z), m);
                _tangents.Add(new Vector4(t.LengthSquared() > 0 ? Vector3.Normalize(t) : Vector3.UnitX, tangents[i].W));
            }
            else
            {
                // Filler that keeps the list in step with the vertices; the flag below stops Build
                // from using it.
                _tangents.Add(new Vector4(1, 0, 0, 1));
            }
            _colors.Add((colors.Length == n ? colors[i] : Color.White) * (color ?? Color.White));
        }
        // A part without vertices must not cost the others their channel, hence the test for zero.
        _allHaveUv2 &= uv2.Length == n || n == 0;
        _allHaveTangents &= tangents.Length == n || n == 0;
        // Any tint given switches colours on, even a white one; without a tint, the part needs
        // vertex colours of its own.
        _anyColor |= color is not null || colors.Length == n && n > 0;

        // Fills gaps with empty sub-meshes: asking for 2 on a new builder leaves 0 and 1 empty, so
        // the numbers still match the renderer's material slots.
        while (_subMeshes.Count <= subMesh)
            _subMeshes.Add([]);
        var target = _subMeshes[subMesh];
        // The part's own sub-meshes all flow into the one target, so their division is lost.
        for (var s = 0; s < part.SubMeshCount; s++)
        {
            var indices = part.GetIndexSpan(s);
            for (var i = 0; i + 2 < indices.Length; i += 3)
            {
                target.Add(baseIndex + indices[i]);
                // Swapping the last two corners, (0, 1, 2) to (0, 2, 1), reverses the winding and
                // undoes the mirroring.
                target.Add(baseIndex + (mirrored ? indices[i + 2] : indices[i + 1]));
                target.Add(baseIndex + (mirrored ? indices[i + 1] : indices[i + 2]));
            }
        }
        return this;
    }

    /// <summary>Appends <paramref name="part"/> placed at a position, rotation and scale.</summary>
    public MeshBuilder Add(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null, int subMesh = 0) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color, subMesh);

    /// <summary>The merged mesh, with its bounds computed.</summary>
    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name) { Vertices = [.. _vertices], Normals = [.. _normals], UV = [.. _uv] };
        if (_allHaveUv2)
            mesh.UV2 = [.. _uv2];
        if (_allHaveTangents)
            mesh.Tangents = [.. _tangents];
        if (_anyColor)
            mesh.Colors = [.. _colors];
        // Makes all the slots first, then fills them with bounds switched off, so the positions
        // are scanned once at the end and not once per sub-mesh.
        mesh.SubMeshCount = _subMeshes.Count;
        for (var s = 0; s < _subMeshes.Count; s++)
            mesh.SetTriangles([.. _subMeshes[s]], s, calculateBounds: false);
        mesh.RecalculateBounds();
        return mesh;
    }

    // ---- primitives ----

    /// <summary>A box of the given size, 24 vertices (4 per face, flat normals), each face mapped 0..1.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size / 2;
        // N points outward, and U and V are the directions of texture u and v on the face. U × V
        // must equal N, or the face winds backwards: in the first row, −Z × +Y = +X.
        var faces = new (Vector3 N, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var tangents = new List<Vector4>(24);
        var indices = new List<int>(36);
        foreach (var (n, u, v) in faces)
        {
            // Faces don't share corners, because each needs its own normal at the same position.
            var start = vertices.Count;
            // Abs picks the half size along an axis whatever its sign. For size (2, 4, 6) the −X
            // face gets center (−1, 0, 0), hu (0, 0, 3) and hv (0, 2, 0).
            var center = n * Vector3.Dot(Vector3.Abs(n), h);
            var hu = u * Vector3.Dot(Vector3.Abs(u), h);
            var hv = v * Vector3.Dot(Vector3.Abs(v), h);
            vertices.AddRange([center - hu - hv, center + hu - hv, center + hu + hv, center - hu + hv]);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            tangents.AddRange(Enumerable.Repeat(new Vector4(u, 1), 4));
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return Finish(name, vertices, normals, uv, tangents, indices);
    }

    public static Mesh Box(float width, float height, float depth, string name = "Box") => Box(new Vector3(width, height, depth), name);

    /// <summary>
    /// A flat grid on the XZ plane facing +Y, <paramref name="segmentsX"/> × <paramref name="segmentsZ"/> cells;
    /// texture u runs along +X and v along −Z.
    /// </summary>
    public static Mesh Plane(float width, float depth, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(segmentsX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(segmentsZ);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tangents = new List<Vector4>();
        var indices = new List<int>();
        // Both loops include their end, as n cells need n + 1 vertices: 2 × 1 cells give 3 × 2 =
        // 6.
        for (var j = 0; j <= segmentsZ; j++)
        {
            for (var i = 0; i <= segmentsX; i++)
            {
                float u = (float)i / segmentsX, v = (float)j / segmentsZ;
                // Row 0 lies on the +Z edge and later rows move towards −Z. With width 4 and two
                // segments, x runs −2, 0, 2.
                vertices.Add(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth));
                normals.Add(Vector3.UnitY);
                uv.Add(new Vector2(u, v));
                tangents.Add(new Vector4(1, 0, 0, 1));
            }
        }
        var row = segmentsX + 1;
        for (var j = 0; j < segmentsZ; j++)
        {
            for (var i = 0; i < segmentsX; i++)
            {
                // The cell's corner at low X and high Z; a + 1 is next along +X and a + row next
                // along −Z. With segmentsX 2, row is 3 and the second cell gives 1, 2, 5 and 1, 5,
                // 4.
                var a = (j * row) + i;
                indices.AddRange([a, a + 1, a + row + 1, a, a + row + 1, a + row]);
            }
        }
        return Finish(name, vertices, normals, uv, tangents, indices);
    }

    /// <summary>A quad on the XY plane facing +Z.</summary>
    public static Mesh Quad(float width, float height, string name = "Quad")
    {
        // Corners go counter-clockwise from the bottom left as seen from +Z, in step with the
        // texture coordinates.
        float hw = width / 2, hh = height / 2;
        return Finish(
            name,
            [new(-hw, -hh, 0), new(hw, -hh, 0), new(hw, hh, 0), new(-hw, hh, 0)],
            [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            [.. Enumerable.Repeat(new Vector4(1, 0, 0, 1), 4)],
            [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A UV sphere with smooth normals; u runs around the Y axis, v from the bottom pole to the top.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        // Three segments are the fewest that enclose a volume, and two rings the fewest that leave
        // a circle of vertices between the poles.
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tangents = new List<Vector4>();
        var indices = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings; // 0 at the top pole
            // The last column repeats the first one's positions with u = 1 instead of 0; sharing
            // them would squeeze the whole texture backwards into the last strip.
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2 * MathF.PI * s / segments;
                // Already of unit length, so it serves as both direction and normal; phi starts at
                // +Z and turns towards +X.
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                vertices.Add(n * radius);
                normals.Add(n);
                uv.Add(new Vector2((float)s / segments, 1 - ((float)r / rings)));
                // The direction of growing phi, without the sin(theta) factor, so it keeps unit
                // length even at the poles.
                tangents.Add(new Vector4(MathF.Cos(phi), 0, -MathF.Sin(phi), 1));
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = (r * row) + s;
                var below = a + row;
                // All vertices of a pole row share one point, so one triangle of each quad there
                // would have no area. Skipping those leaves 2 × segments × (rings − 1): 720 for 24
                // segments and 16 rings.
                if (r > 0)
                    indices.AddRange([a, below, a + 1]);
                if (r < rings - 1)
                    indices.AddRange([a + 1, below, below + 1]);
            }
        }
        return Finish(name, vertices, normals, uv, tangents, indices);
    }

    /// <summary>
    /// A cylinder along Y, centred on the origin; with <paramref name="topRadius"/> a cone or a frustum.
    /// The side has smooth normals, the caps flat ones.
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, float? topRadius = null, bool caps = true, string name = "Cylinder")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var top = topRadius ?? radius;
        var hh = height / 2;
        // How far the side's normal tilts upwards. Radius 1, top 0 and height 2 give 0.5: outward
        // 1 and up 0.5 is perpendicular to the side, which runs inward 1 and up 2.
        var slope = (radius - top) / height;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var tangents = new List<Vector4>();
        var indices = new List<int>();
        // Each step adds a bottom vertex, then a top one, so bottoms have even indices and tops
        // odd. The last pair repeats the first for the texture seam.
        for (var s = 0; s <= segments; s++)
        {
            var phi = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            var tangent = new Vector4(MathF.Cos(phi), 0, -MathF.Sin(phi), 1);
            vertices.Add((dir * radius) - new Vector3(0, hh, 0));
            vertices.Add((dir * top) + new Vector3(0, hh, 0));
            normals.AddRange([n, n]);
            uv.AddRange([new((float)s / segments, 0), new((float)s / segments, 1)]);
            tangents.AddRange([tangent, tangent]);
        }
        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            // A point at either end (a cone) leaves one triangle of each quad.
            if (radius > 0)
                indices.AddRange([a, a + 2, a + 3]);
            if (top > 0)
                indices.AddRange([a, a + 3, a + 1]);
        }
        // Caps come after the side and add rim vertices of their own, since their flat normals
        // differ from the side's.
        if (caps)
        {
            AddCap(-hh, radius, -1);
            AddCap(hh, top, 1);
        }
        return Finish(name, vertices, normals, uv, tangents, indices);

        // Appends a fan around a centre vertex to the enclosing method's lists. The side value, 1
        // or −1, is the normal's Y; a radius of zero gets no cap, so a cone has one.
        void AddCap(float y, float r, int side)
        {
            if (r <= 0)
                return;
            var n = new Vector3(0, side, 0);
            var center = vertices.Count;
            vertices.Add(new Vector3(0, y, 0));
            normals.Add(n);
            uv.Add(new Vector2(0.5f, 0.5f));
            tangents.Add(new Vector4(1, 0, 0, 1));
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2 * MathF.PI * s / segments;
                vertices.Add(new Vector3(MathF.Sin(phi) * r, y, MathF.Cos(phi) * r));
                normals.Add(n);
                // Multiplying by side keeps the image unmirrored from outside on both caps: the
                // rim point at +Z gets v = 0 on the top and v = 1 on the bottom.
                uv.Add(new Vector2(0.5f + (MathF.Sin(phi) * 0.5f), 0.5f - (MathF.Cos(phi) * 0.5f * side)));
                tangents.Add(new Vector4(1, 0, 0, 1));
            }
            for (var s = 0; s < segments; s++)
            {
                int a = center + 1 + s, b = a + 1;
                // Growing phi runs counter-clockwise seen from above, so the bottom cap swaps a
                // and b to face down.
                indices.AddRange(side > 0 ? [center, a, b] : [center, b, a]);
            }
        }
    }

    private static Mesh Finish(string name, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uv, List<Vector4> tangents, List<int> indices)
    {
        // Positions must be in place before SetTriangles, which also computes the bounds from them
        // by default. It checks that indices come in threes, not that they are in range.
        var mesh = new Mesh(name) { Vertices = [.. vertices], Normals = [.. normals], UV = [.. uv], Tangents = [.. tangents] };
        mesh.SetTriangles([.. indices], 0);
        return mesh;
    }
}

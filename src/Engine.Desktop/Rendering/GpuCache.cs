/*
 * Maps engine meshes, textures and render textures to the raylib objects that draw them. The
 * caller passes the frame number to BeginFrame, then asks for objects through TryGetMesh,
 * GetTexture, IsOpaque and GetTarget. These look the engine object up by identity, upload or
 * refresh it if its version differs from the one recorded, and stamp the entry with the current
 * frame. Prune reads those stamps to free idle meshes and textures. The calls reach OpenGL through
 * raylib, so they need a live window and its thread, and Dispose has to run before that window
 * closes.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using E = DriveDash.Engine.Rendering;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, textures and render textures, made on first use and refreshed
/// when their version changes. Each sub-mesh becomes one raylib mesh holding only the vertices
/// it uses (raylib indices are 16-bit, so at most 65,535 per sub-mesh). Entries unused for a
/// while are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int PruneEvery = 300;
    /// <summary>
    /// Age is tested only on every 300th frame, so an entry can outlive this limit. A mesh last
    /// used at frame 100 has age 500 at frame 600 and stays; at frame 900 its age is 800 and it is
    /// freed.
    /// </summary>
    private const int KeepUnused = 600;

    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents get separate entries. The
    /// dictionary also keeps the engine mesh itself alive until its entry is removed.
    /// </summary>
    private readonly Dictionary<E.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<E.Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<E.RenderTexture, GpuTarget> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = [];
    private readonly Action<string> _warn;
    private long _frame;

    public GpuCache(Action<string> warn) => _warn = warn;

    public void BeginFrame(long frame)
    {
        // Set before Prune runs, since Prune measures ages from it.
        _frame = frame;
        if (frame % PruneEvery == 0)
            Prune();
    }

    /// <summary>The raylib mesh of one sub-mesh, uploaded or refreshed as needed; false when it cannot be drawn.</summary>
    public bool TryGetMesh(E.Mesh mesh, int subMesh, out Mesh part) => TryGetMesh(mesh, subMesh, out part, out _, out _);

    /// <summary>
    /// As above; <paramref name="flatNormals"/> tells whether each of the part's triangles has one
    /// normal at all three corners, <paramref name="opaqueColours"/> whether its vertex colours (if
    /// it has any) are all fully opaque.
    /// </summary>
    public bool TryGetMesh(E.Mesh mesh, int subMesh, out Mesh part, out bool flatNormals, out bool opaqueColours)
    {
        part = default;
        flatNormals = false;
        opaqueColours = false;
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            // A mesh seen for the first time is taken to be unchanging. Its first change of
            // version rebuilds it as dynamic, and later changes with the same layout only rewrite
            // its buffers: version 1 builds, version 2 frees and builds again, version 3 goes to
            // Refresh.
            Build(mesh, gpu, dynamic: false);
            _meshes[mesh] = gpu;
        }
        else if (gpu.Version != mesh.Version)
        {
            // Refresh reuses the index buffer and each part's vertex map, so it is right only
            // while the layout is the one they were built from. An invalid entry has no parts to
            // refresh and must go through Build.
            if (gpu.Dynamic && gpu.LayoutVersion == mesh.LayoutVersion && gpu.Valid)
                Refresh(mesh, gpu);
            else
            {
                // Must come before Build, which replaces Parts and with it the only handles to the
                // old buffers.
                Free(gpu);
                Build(mesh, gpu, dynamic: true);
            }
        }
        gpu.LastUsed = _frame;
        // An entry that failed to build stays cached as invalid, so the mesh is refused cheaply
        // here each frame and not built again until its version changes.
        if (!gpu.Valid || subMesh >= gpu.Parts.Length || gpu.Parts[subMesh].Mesh.VertexCount == 0)
            return false;
        part = gpu.Parts[subMesh].Mesh;
        flatNormals = gpu.Parts[subMesh].FlatNormals;
        opaqueColours = gpu.Parts[subMesh].OpaqueColours;
        return true;
    }

    /// <summary>The GPU texture for an engine texture or render texture; raylib's white texture for null.</summary>
    public Texture2D GetTexture(E.ITexture? texture, out bool fromFramebuffer)
    {
        fromFramebuffer = false;
        switch (texture)
        {
            case E.Texture t:
                return GetTexture(t);
            // A released render texture falls through to the white texture below, so it is not
            // created anew. The flag matters to callers because OpenGL stores framebuffer images
            // bottom row first.
            case E.RenderTexture rt when !rt.IsReleased:
                fromFramebuffer = true;
                return GetTarget(rt).Texture;
            default:
                return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
    }

    public Texture2D GetTexture(E.Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Texture = Upload(texture), Version = texture.Version, Opaque = OpaquePixels(texture.Pixels) };
            _textures[texture] = gpu;
        }
        else if (gpu.Version != texture.Version)
        {
            // UpdateTexture takes the size from the first upload and reads Width × Height × 4
            // bytes, so Pixels must still hold at least that many. Pinning keeps the array in
            // place during the copy.
            fixed (byte* p = texture.Pixels)
                UpdateTexture(gpu.Texture, p);
            // UpdateTexture writes only the largest level. Without this step a smoothed texture
            // would still show its old picture when drawn small.
            ApplySampling(ref gpu.Texture, texture.Filter, texture.Wrap);
            gpu.Version = texture.Version;
            gpu.Opaque = OpaquePixels(texture.Pixels);
        }
        gpu.LastUsed = _frame;
        return gpu.Texture;
    }

    /// <summary>
    /// Whether every texel of <paramref name="texture"/>, as sent to the GPU, is fully opaque: true
    /// for none (raylib's white texture), false for a render texture (the GPU makes its pixels).
    /// </summary>
    public bool IsOpaque(E.ITexture? texture)
    {
        if (texture is null)
            return true;
        if (texture is not E.Texture t)
            return false;
        // Called for its effect: afterwards the entry exists and its Opaque flag belongs to the
        // current pixels, so the lookup below cannot miss.
        GetTexture(t);
        return _textures[t].Opaque;
    }

    // RGBA bytes: every fourth is an alpha.
    private static bool OpaquePixels(byte[] pixels)
    {
        // For two texels (8 bytes) this reads bytes 3 and 7. An empty array counts as opaque.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            if (pixels[i] != 255)
                return false;
        }
        return true;
    }

    /// <summary>The raylib render texture for an engine one, created (cleared to transparent) on first use.</summary>
    public RenderTexture2D GetTarget(E.RenderTexture target)
    {
        if (!_targets.TryGetValue(target, out var gpu))
        {
            var rt = LoadRenderTexture(target.Width, target.Height);
            // New GPU memory has undefined contents, hence the clear. EndTextureMode returns to
            // the window's framebuffer, not to one bound earlier, so the first request for a
            // target should come outside any other texture mode.
            BeginTextureMode(rt);
            ClearBackground(new Color(0, 0, 0, 0));
            EndTextureMode();
            gpu = new GpuTarget { Target = rt };
            _targets[target] = gpu;
        }
        // Filter and Wrap start as null, which equals no real setting, so a new target gets both
        // set on its first pass.
        if (gpu.Filter != target.Filter || gpu.Wrap != target.Wrap)
        {
            SetTextureFilter(gpu.Target.Texture, target.Filter == E.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            SetTextureWrap(gpu.Target.Texture, target.Wrap == E.TextureWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            gpu.Filter = target.Filter;
            gpu.Wrap = target.Wrap;
        }
        gpu.LastUsed = _frame;
        return gpu.Target;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
            Free(m);
        foreach (var t in _textures.Values)
            UnloadTexture(t.Texture);
        foreach (var t in _targets.Values)
            UnloadRenderTexture(t.Target);
        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
    }

    private void Prune()
    {
        // Removing entries while enumerating a dictionary is allowed, and copies none of it.
        foreach (var (mesh, gpu) in _meshes)
        {
            if (_frame - gpu.LastUsed > KeepUnused)
            {
                // Unload first: once the entry is removed nothing holds the GPU handles. A mesh
                // asked for again later starts over as a static build.
                Free(gpu);
                _meshes.Remove(mesh);
            }
        }
        foreach (var (texture, gpu) in _textures)
        {
            if (_frame - gpu.LastUsed > KeepUnused)
            {
                UnloadTexture(gpu.Texture);
                _textures.Remove(texture);
            }
        }
        // Render textures hold drawn pixels that may be read later: they go only when released.
        foreach (var (target, gpu) in _targets)
        {
            if (target.IsReleased)
            {
                UnloadRenderTexture(gpu.Target);
                _targets.Remove(target);
            }
        }
    }

    private void Build(E.Mesh mesh, GpuMesh gpu, bool dynamic)
    {
        // Recorded before any check can fail, so that a rejected mesh is not tried again at the
        // same version.
        gpu.Version = mesh.Version;
        gpu.LayoutVersion = mesh.LayoutVersion;
        gpu.Dynamic = dynamic;
        gpu.Valid = false;
        gpu.Parts = new Part[mesh.SubMeshCount];
        var vertexCount = mesh.VertexCount;
        // Null means the mesh has a normal for every vertex and Fill reads them directly.
        // Otherwise one computed array is shared by all the parts.
        var normals = mesh.NormalSpan.Length == vertexCount ? null : SmoothNormals(mesh);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndexSpan(s);
            // Renumbers the vertices this sub-mesh uses in order of first appearance; -1 marks one
            // not met yet. Indices 7, 9, 4, 4, 9, 12 give used = [7, 9, 4, 12] and become 0, 1, 2,
            // 2, 1, 3.
            var remap = new int[vertexCount];
            Array.Fill(remap, -1);
            var used = new List<int>();
            foreach (var i in indices)
            {
                // The unsigned cast catches negative indices in the same test, as -1 becomes
                // 4,294,967,295.
                if ((uint)i >= (uint)vertexCount)
                {
                    WarnOnce(mesh, $"Mesh '{mesh.Name}' has an index {i} past its {vertexCount} vertices; it is not drawn.");
                    gpu.Parts = [];
                    return;
                }
                if (remap[i] < 0)
                {
                    remap[i] = used.Count;
                    used.Add(i);
                }
            }
            if (used.Count > ushort.MaxValue)
            {
                WarnOnce(mesh, $"Sub-mesh {s} of mesh '{mesh.Name}' uses {used.Count} vertices; at most 65,535 can be drawn, so it is not.");
                gpu.Parts = [];
                return;
            }
            // A sub-mesh without indices keeps a default Mesh with VertexCount 0, which
            // TryGetMesh, Refresh and Free all test for and skip.
            var part = new Part { Map = [.. used], Normals = normals };
            if (used.Count > 0)
            {
                // The index buffer gets three entries per triangle, so the index count has to be a
                // multiple of three.
                var rl = new Mesh(used.Count, indices.Length / 3);
                rl.AllocVertices();
                rl.AllocNormals();
                rl.AllocTexCoords();
                // Optional channels are allocated only when they have one value per vertex. A null
                // pointer then tells Fill, Refresh and OpaqueColours that the channel is absent.
                if (mesh.ColorSpan.Length == vertexCount)
                    rl.AllocColors();
                if (mesh.UV2Span.Length == vertexCount)
                    rl.AllocTexCoords2();
                if (mesh.TangentSpan.Length == vertexCount)
                    rl.AllocTangents();
                rl.AllocIndices();
                var dst = rl.IndicesAs<ushort>();
                for (var i = 0; i < indices.Length; i++)
                    dst[i] = (ushort)remap[indices[i]];
                // Fill comes first because the two tests and the upload read the arrays it writes.
                Fill(mesh, ref rl, part);
                part.FlatNormals = FlatNormals(rl);
                part.OpaqueColours = OpaqueColours(rl);
                UploadMesh(ref rl, dynamic);
                // Mesh is a struct and UploadMesh writes the buffer ids into rl, so it is stored
                // only after the upload.
                part.Mesh = rl;
            }
            gpu.Parts[s] = part;
        }
        gpu.Valid = true;
    }

    private static void Refresh(E.Mesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        foreach (var part in gpu.Parts)
        {
            if (part.Mesh.VertexCount == 0)
                continue;
            // This copy shares its array pointers with part.Mesh, so Fill writes into the same
            // memory and nothing needs storing back.
            var rl = part.Mesh;
            Fill(mesh, ref rl, part);
            part.FlatNormals = FlatNormals(rl);
            part.OpaqueColours = OpaqueColours(rl);
            // The second argument is raylib's buffer slot. Indices are not sent again, since the
            // layout has not changed.
            UpdateMeshBuffer(rl, 0, (ReadOnlySpan<Vector3>)rl.VerticesAs<Vector3>(), 0);
            UpdateMeshBuffer(rl, 1, (ReadOnlySpan<Vector2>)rl.TexCoordsAs<Vector2>(), 0);
            UpdateMeshBuffer(rl, 2, (ReadOnlySpan<Vector3>)rl.NormalsAs<Vector3>(), 0);
            if (rl.Colors is not null)
                UpdateMeshBuffer(rl, 3, (ReadOnlySpan<Color>)rl.ColorsAs<Color>(), 0);
            if (rl.Tangents is not null)
                UpdateMeshBuffer(rl, 4, (ReadOnlySpan<Vector4>)rl.TangentsAs<Vector4>(), 0);
            if (rl.TexCoords2 is not null)
                UpdateMeshBuffer(rl, 5, (ReadOnlySpan<Vector2>)rl.TexCoords2As<Vector2>(), 0);
        }
    }

    private static void Fill(E.Mesh mesh, ref Mesh rl, Part part)
    {
        var map = part.Map;
        var vertices = mesh.VertexSpan;
        var normals = part.Normals is null ? mesh.NormalSpan : part.Normals;
        var uv = mesh.UVSpan;
        var n = mesh.VertexCount;
        var pos = rl.VerticesAs<Vector3>();
        var nrm = rl.NormalsAs<Vector3>();
        var tex = rl.TexCoordsAs<Vector2>();
        for (var k = 0; k < map.Length; k++)
        {
            // Entry k of the raylib mesh comes from engine vertex map[k]: with map [7, 9, 4],
            // pos[1] is vertices[9]. Normals or UVs that do not match the vertex count are
            // replaced by straight up and zero.
            var i = map[k];
            pos[k] = vertices[i];
            nrm[k] = normals.Length == n ? normals[i] : Vector3.UnitY;
            tex[k] = uv.Length == n ? uv[i] : Vector2.Zero;
        }
        if (rl.Colors is not null && mesh.ColorSpan.Length == n)
        {
            var src = mesh.ColorSpan;
            var col = rl.ColorsAs<Color>();
            for (var k = 0; k < map.Length; k++)
                col[k] = RaylibConvert.ToRaylib(src[map[k]]);
        }
        if (rl.TexCoords2 is not null && mesh.UV2Span.Length == n)
        {
            var src = mesh.UV2Span;
            var dst = rl.TexCoords2As<Vector2>();
            for (var k = 0; k < map.Length; k++)
                dst[k] = src[map[k]];
        }
        if (rl.Tangents is not null && mesh.TangentSpan.Length == n)
        {
            var src = mesh.TangentSpan;
            var dst = rl.TangentsAs<Vector4>();
            for (var k = 0; k < map.Length; k++)
                dst[k] = src[map[k]];
        }
    }

    /// <summary>Whether every triangle's three corners share one normal (boxes, planes, flat-shaded meshes).</summary>
    private static bool FlatNormals(Mesh rl)
    {
        const float Tolerance = 1e-4f;
        var normals = rl.NormalsAs<Vector3>();
        var indices = rl.IndicesAs<ushort>();
        // Looks corners up through the indices, as triangles may share vertices. A NaN normal
        // fails every comparison, so it makes the part not flat.
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            var a = normals[indices[t]];
            if (!Same(a, normals[indices[t + 1]]) || !Same(a, normals[indices[t + 2]]))
                return false;
        }
        return true;

        static bool Same(Vector3 a, Vector3 b)
        {
            var d = Vector3.Abs(a - b);
            return d.X <= Tolerance && d.Y <= Tolerance && d.Z <= Tolerance;
        }
    }

    /// <summary>Whether every vertex colour is fully opaque (true without vertex colours: raylib draws those white).</summary>
    private static bool OpaqueColours(Mesh rl)
    {
        if (rl.Colors is null)
            return true;
        foreach (var colour in rl.ColorsAs<Color>())
        {
            if (colour.A != 255)
                return false;
        }
        return true;
    }

    private static Vector3[] SmoothNormals(E.Mesh mesh)
    {
        // The recalculation is done on a clone so that the normals are set there and not on the
        // engine's mesh.
        var copy = mesh.Clone();
        copy.RecalculateNormals();
        return copy.Normals;
    }

    private static void Free(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
        {
            if (part.Mesh.VertexCount > 0)
                UnloadMesh(part.Mesh);
        }
        // Emptying Parts keeps a second Free from unloading the same buffers twice, and leaves the
        // entry ready for Build.
        gpu.Parts = [];
        gpu.Valid = false;
    }

    private static Texture2D Upload(E.Texture texture)
    {
        // A smoothed texture goes up with its mipmaps made here (MipChain): the driver's own are slow on a software renderer.
        var levels = 1;
        var pixels = texture.Filter == E.TextureFilter.Bilinear
            ? MipChain.Build(texture.Pixels, texture.Width, texture.Height, out levels)
            : texture.Pixels;
        Texture2D gpu;
        fixed (byte* p = pixels)
        {
            // raylib reads the levels one after another from Data: a 4×4 image with 3 levels is 16
            // + 4 + 1 texels, 84 bytes. The memory belongs to the managed array, so the image must
            // not be unloaded.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        // Trilinear blends between mipmap levels, so it is chosen only when there is more than
        // one.
        SetTextureFilter(gpu, texture.Filter != E.TextureFilter.Bilinear ? TextureFilter.Point : levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(gpu, texture.Wrap == E.TextureWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private static void ApplySampling(ref Texture2D gpu, E.TextureFilter filter, E.TextureWrap wrap)
    {
        if (filter == E.TextureFilter.Bilinear)
        {
            // Writes the new level count into the struct, which is why the cached texture is
            // passed by reference.
            GenTextureMipmaps(ref gpu);
            SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        else
        {
            SetTextureFilter(gpu, TextureFilter.Point);
        }
        SetTextureWrap(gpu, wrap == E.TextureWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    private void WarnOnce(E.Mesh mesh, string message)
    {
        // The message is part of the key, so one mesh can give several different warnings, but the
        // same one only once.
        if (_warned.Add(mesh.Name + message))
            _warn(message);
    }

    private sealed class GpuMesh
    {
        public int Version;
        public int LayoutVersion;
        public bool Dynamic;
        public bool Valid;
        public Part[] Parts = [];
        public long LastUsed;
    }

    private sealed class Part
    {
        public Mesh Mesh;
        /// <summary>
        /// The engine vertex behind each vertex of Mesh, in order; made by Build and reused by
        /// Refresh.
        /// </summary>
        public int[] Map = [];
        public Vector3[]? Normals;
        public bool FlatNormals;
        public bool OpaqueColours;
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public bool Opaque;
        public long LastUsed;
    }

    private sealed class GpuTarget
    {
        public RenderTexture2D Target;
        public E.TextureFilter? Filter;
        public E.TextureWrap? Wrap;
        public long LastUsed;
    }
}

using DriveDash.Engine.Compute;
using DriveDash.Engine.Desktop.Compute;
using Raylib_cs;
using Silk.NET.OpenGL;
using PixelFormat = Raylib_cs.PixelFormat;

namespace DriveDash.Engine.Desktop.Rendering;

/// <summary>
/// Lets a custom shader read a material's compute buffers. A GL compute buffer is bound as the
/// shader storage block of the property's name, or, when the shader has a buffer sampler of that
/// name, as a buffer texture viewing the same GL buffer as RGBA 32-bit texels (no copy; a software
/// renderer fetches texels far faster than it reads storage blocks in a vertex shader). A CPU
/// buffer is copied once a frame into a float texture (RGBA 32-bit, Stride / 16 texels per
/// element, 1024 texels a row) that the shader samples under the property's name, with the
/// element count in the float "NAME_Count".
/// </summary>
internal sealed unsafe class ComputeBufferBinder : IDisposable
{
    public const int RowTexels = 1024;

    private readonly Dictionary<(uint Program, string Name), int> _blocks = [];
    private readonly Dictionary<CpuComputeBuffer, Upload> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GlComputeBuffer, uint> _texelViews = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, string> _countNames = [];
    private readonly List<CpuComputeBuffer> _released = [];
    private readonly List<GlComputeBuffer> _releasedViews = [];
    private long _frame;
    private int _maxTexelBufferSize = -1;

    /// <summary>Marks a new frame: CPU buffers are copied again when next drawn.</summary>
    public void BeginFrame() => _frame++;

    /// <summary>Binds a GL buffer to the program's storage block of that name; false when the program has no such block.</summary>
    public bool BindStorage(uint program, string name, GlComputeBuffer buffer)
    {
        var gl = ((GlComputeDevice)buffer.Device).Gl;
        if (!_blocks.TryGetValue((program, name), out var binding))
        {
            var index = gl.GetProgramResourceIndex(program, ProgramInterface.ShaderStorageBlock, name);
            binding = index == uint.MaxValue ? -1 : 0;
            if (binding >= 0)
                gl.ShaderStorageBlockBinding(program, index, (uint)binding);
            _blocks[(program, name)] = binding;
        }
        if (binding < 0)
            return false;
        gl.BindBufferBase(BufferTargetARB.ShaderStorageBuffer, (uint)binding, buffer.Handle);
        return true;
    }

    /// <summary>
    /// Binds a buffer texture over <paramref name="buffer"/>'s GL buffer (RGBA 32-bit texels) to
    /// texture unit <paramref name="unit"/>, leaving unit 0 active as raylib expects; false (and
    /// <paramref name="warning"/> set, once) when the buffer has more texels than the driver allows.
    /// </summary>
    public bool BindTexelView(GlComputeBuffer buffer, int unit, out string? warning)
    {
        warning = null;
        var gl = ((GlComputeDevice)buffer.Device).Gl;
        if (!_texelViews.TryGetValue(buffer, out var texture))
        {
            if (_maxTexelBufferSize < 0)
                _maxTexelBufferSize = gl.GetInteger(GetPName.MaxTextureBufferSize);
            if (buffer.SizeInBytes / 16 > _maxTexelBufferSize)
            {
                warning = $"{buffer} has {buffer.SizeInBytes / 16} texels; this driver's buffer textures hold at most {_maxTexelBufferSize}, so it is not drawn.";
                _texelViews[buffer] = 0;
                return false;
            }
            texture = gl.GenTexture();
            gl.ActiveTexture(TextureUnit.Texture0 + unit);
            gl.BindTexture(TextureTarget.TextureBuffer, texture);
            gl.TexBuffer(TextureTarget.TextureBuffer, SizedInternalFormat.Rgba32f, buffer.Handle);
            _texelViews[buffer] = texture;
        }
        if (texture == 0)
            return false;
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(TextureTarget.TextureBuffer, texture);
        gl.ActiveTexture(TextureUnit.Texture0);
        return true;
    }

    /// <summary>"NAME_Count", made once per name.</summary>
    public string CountName(string name)
    {
        if (!_countNames.TryGetValue(name, out var count))
        {
            count = name + "_Count";
            _countNames[name] = count;
        }
        return count;
    }

    /// <summary>The float texture holding a CPU buffer's elements as of this frame.</summary>
    public Texture2D TextureOf(CpuComputeBuffer buffer)
    {
        if (!_textures.TryGetValue(buffer, out var upload))
        {
            var texelsPerElement = Math.Max(1, buffer.Stride / 16);
            var perRow = Math.Max(1, RowTexels / texelsPerElement);
            var rows = Math.Max(1, (buffer.Count + perRow - 1) / perRow);
            var id = Rlgl.LoadTexture(null, RowTexels, rows, PixelFormat.UncompressedR32G32B32A32, 1);
            upload = new Upload(new Texture2D { Id = id, Width = RowTexels, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedR32G32B32A32 }, perRow, texelsPerElement, -1);
            _textures[buffer] = upload;
        }
        if (upload.Frame != _frame && buffer.IsValid)
        {
            var floats = buffer.AsSpan<float>();
            var full = buffer.Count / upload.PerRow;
            var rowFloats = RowTexels * 4;
            fixed (float* p = floats)
            {
                if (full > 0)
                    Rlgl.UpdateTexture(upload.Texture.Id, 0, 0, RowTexels, full, PixelFormat.UncompressedR32G32B32A32, p);
                var rest = buffer.Count - (full * upload.PerRow);
                if (rest > 0)
                    Rlgl.UpdateTexture(upload.Texture.Id, 0, full, rest * upload.TexelsPerElement, 1, PixelFormat.UncompressedR32G32B32A32, p + ((long)full * rowFloats));
            }
            upload = upload with { Frame = _frame };
            _textures[buffer] = upload;
        }
        return upload.Texture;
    }

    /// <summary>Drops the textures of released buffers (nothing allocated when none was released).</summary>
    public void Sweep()
    {
        foreach (var (buffer, _) in _textures)
        {
            if (!buffer.IsValid)
                _released.Add(buffer);
        }
        foreach (var buffer in _released)
        {
            Rlgl.UnloadTexture(_textures[buffer].Texture.Id);
            _textures.Remove(buffer);
        }
        _released.Clear();
        foreach (var (buffer, _) in _texelViews)
        {
            if (!buffer.IsValid)
                _releasedViews.Add(buffer);
        }
        foreach (var buffer in _releasedViews)
        {
            DeleteView(buffer, _texelViews[buffer]);
            _texelViews.Remove(buffer);
        }
        _releasedViews.Clear();
    }

    public void Dispose()
    {
        foreach (var upload in _textures.Values)
            Rlgl.UnloadTexture(upload.Texture.Id);
        _textures.Clear();
        foreach (var (buffer, texture) in _texelViews)
            DeleteView(buffer, texture);
        _texelViews.Clear();
    }

    private static void DeleteView(GlComputeBuffer buffer, uint texture)
    {
        if (texture != 0)
            ((GlComputeDevice)buffer.Device).Gl.DeleteTexture(texture);
    }

    private readonly record struct Upload(Texture2D Texture, int PerRow, int TexelsPerElement, long Frame);
}

using System.Numerics;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// How a surface looks: a shader and its named properties. The built-in shaders read
/// "_Color" (the tint, white by default) and "_MainTex" (the main texture) with its offset
/// and scale (also readable as the vector "_MainTex_ST" = scale x, scale y, offset x, offset y);
/// the sky reads "_TopColor", "_HorizonColor", "_BottomColor" or a "_MainTex" panorama.
/// Materials are shared by every renderer that holds them: copy one (the copy constructor)
/// to change a single object.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, Vector4> _vectors = [];
    private readonly Dictionary<string, ITexture?> _textures = [];
    private readonly Dictionary<string, Vector4> _textureTransforms = [];
    private readonly Dictionary<string, Compute.ComputeBuffer> _buffers = [];

    public Material(Shader? shader = null, string name = "Material")
    {
        Shader = shader ?? Shader.Lit;
        Name = name;
    }

    /// <summary>A copy with the same shader and property values (textures are shared, not copied).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>Blend by alpha, drawn after the opaque surfaces, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>Draw the back faces too.</summary>
    public bool DoubleSided { get; set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public ITexture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, ITexture?> Textures => _textures;

    /// <summary>Compute buffers a custom shader reads (a storage block, or a float texture on the CPU backend), by name.</summary>
    public IReadOnlyDictionary<string, Compute.ComputeBuffer> Buffers => _buffers;

    public void SetBuffer(string name, Compute.ComputeBuffer buffer) => _buffers[name] = buffer;

    public void SetBuffer(int id, Compute.ComputeBuffer buffer) => SetBuffer(NameOf(id), buffer);

    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);

    private static string NameOf(int id) =>
        ShaderProperty.NameOf(id) ?? throw new ArgumentException($"No property name has the identifier {id}.", nameof(id));

    /// <summary>A sky: a vertical gradient from <paramref name="top"/> through <paramref name="horizon"/> to <paramref name="bottom"/>.</summary>
    public static Material Sky(Color top, Color horizon, Color bottom, string name = "Sky")
    {
        var sky = new Material(Shader.Sky, name);
        sky.SetColor("_TopColor", top);
        sky.SetColor("_HorizonColor", horizon);
        sky.SetColor("_BottomColor", bottom);
        return sky;
    }

    public void SetColor(string name, Color value) => _colors[name] = value;

    /// <summary>The colour, or white for "_Color" and transparent black for other names never set.</summary>
    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.White : Color.Clear;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public void SetInt(string name, int value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public int GetInt(string name) => (int)_floats.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value)
    {
        if (name.EndsWith("_ST", StringComparison.Ordinal))
            _textureTransforms[name[..^3]] = value;
        else
            _vectors[name] = value;
    }

    public Vector4 GetVector(string name) =>
        name.EndsWith("_ST", StringComparison.Ordinal) ? TextureTransform(name[..^3]) : _vectors.GetValueOrDefault(name);

    public void SetTexture(string name, ITexture? value) => _textures[name] = value;

    public ITexture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureTransform(name);
        _textureTransforms[name] = new Vector4(st.X, st.Y, offset.X, offset.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = TextureTransform(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureTransform(name);
        _textureTransforms[name] = new Vector4(scale.X, scale.Y, st.Z, st.W);
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = TextureTransform(name);
        return new Vector2(st.X, st.Y);
    }

    /// <summary>Scale x, scale y, offset x, offset y of a texture property; (1, 1, 0, 0) until set.</summary>
    public Vector4 TextureTransform(string name) => _textureTransforms.TryGetValue(name, out var st) ? st : new Vector4(1, 1, 0, 0);

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name)
        || _textureTransforms.ContainsKey(name);

    public void CopyPropertiesFrom(Material source)
    {
        Copy(source._colors, _colors);
        Copy(source._floats, _floats);
        Copy(source._vectors, _vectors);
        Copy(source._textures, _textures);
        Copy(source._textureTransforms, _textureTransforms);
        Copy(source._buffers, _buffers);
    }

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var (k, v) in from)
            to[k] = v;
    }
}

using System.Numerics;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Per-draw values that override a material's properties of the same name for one draw only,
/// without touching the shared material. A draw takes a copy of the block when it is recorded.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, Vector4> _vectors = [];
    private readonly Dictionary<string, ITexture?> _textures = [];

    public bool IsEmpty => _colors.Count + _floats.Count + _vectors.Count + _textures.Count == 0;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, ITexture?> Textures => _textures;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Sets a float by property identifier (<see cref="ShaderProperty.ToId"/>).</summary>
    public void SetFloat(int id, float value) =>
        _floats[ShaderProperty.NameOf(id) ?? throw new ArgumentException($"No property name has the identifier {id}.", nameof(id))] = value;

    public void SetInt(string name, int value) => _floats[name] = value;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public void SetTexture(string name, ITexture? value) => _textures[name] = value;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    public bool TryGetTexture(string name, out ITexture? value) => _textures.TryGetValue(name, out value);

    public Color GetColor(string name) => _colors.GetValueOrDefault(name);

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public ITexture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
    }

    /// <summary>An independent copy: later changes to either do not reach the other.</summary>
    public MaterialPropertyBlock Copy()
    {
        var copy = new MaterialPropertyBlock();
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>Whether <paramref name="other"/> holds exactly the same names and values.</summary>
    internal bool HasSameValues(MaterialPropertyBlock other) =>
        Same(_colors, other._colors) && Same(_floats, other._floats) && Same(_vectors, other._vectors) && SameTextures(_textures, other._textures);

    private static bool Same<T>(Dictionary<string, T> a, Dictionary<string, T> b)
        where T : struct, IEquatable<T>
    {
        if (a.Count != b.Count)
            return false;
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out var w) || !v.Equals(w))
                return false;
        }
        return true;
    }

    private static bool SameTextures(Dictionary<string, ITexture?> a, Dictionary<string, ITexture?> b)
    {
        if (a.Count != b.Count)
            return false;
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out var w) || !ReferenceEquals(v, w))
                return false;
        }
        return true;
    }

    public void CopyFrom(MaterialPropertyBlock other)
    {
        Clear();
        foreach (var (k, v) in other._colors)
            _colors[k] = v;
        foreach (var (k, v) in other._floats)
            _floats[k] = v;
        foreach (var (k, v) in other._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in other._textures)
            _textures[k] = v;
    }
}

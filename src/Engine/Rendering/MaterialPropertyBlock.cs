/*
 * Keeps named overrides in four separate tables, one per kind of value, each null until its first
 * setter call. Null and empty mean the same throughout, so a new member has to accept both. The
 * tables don't know of each other: one name may sit in several at once, and whatever concerns the
 * whole block, such as clearing, copying or comparing, has to visit all four.
 * MeshRenderer.SetPropertyBlock stores a Copy, so later changes to a block reach that renderer
 * only when it is set again.
 */
using System.Numerics;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Per-draw values that override a material's properties of the same name for one draw only,
/// without touching the shared material. A draw takes a copy of the block when it is recorded.
/// Each kind of value gets its table with its first value, so a copy holds only what it needs.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Vector4>? _vectors;
    private Dictionary<string, ITexture?>? _textures;

    /// <summary>
    /// Adds up entries instead of testing for null, because Clear leaves empty tables behind.
    /// </summary>
    public bool IsEmpty => Count(_colors) + Count(_floats) + Count(_vectors) + Count(_textures) == 0;

    /// <summary>
    /// This is the live table, so later sets show through it; a view taken while the table is still
    /// null is the shared empty one and stays empty.
    /// </summary>
    public IReadOnlyDictionary<string, Color> Colors => (IReadOnlyDictionary<string, Color>?)_colors ?? Empty<Color>.Table;

    public IReadOnlyDictionary<string, float> Floats => (IReadOnlyDictionary<string, float>?)_floats ?? Empty<float>.Table;

    public IReadOnlyDictionary<string, Vector4> Vectors => (IReadOnlyDictionary<string, Vector4>?)_vectors ?? Empty<Vector4>.Table;

    public IReadOnlyDictionary<string, ITexture?> Textures => (IReadOnlyDictionary<string, ITexture?>?)_textures ?? Empty<ITexture?>.Table;

    public void SetColor(string name, Color value) => (_colors ??= [])[name] = value;

    public void SetFloat(string name, float value) => (_floats ??= [])[name] = value;

    /// <summary>Sets a float by property identifier (<see cref="ShaderProperty.ToId"/>).</summary>
    public void SetFloat(int id, float value) =>
        SetFloat(ShaderProperty.NameOf(id) ?? throw new ArgumentException($"No property name has the identifier {id}.", nameof(id)), value);

    /// <summary>
    /// Stored among the floats and read back with TryGetFloat. A float holds whole numbers exactly
    /// only up to 16,777,216, so 16,777,217 comes back as 16,777,216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => (_vectors ??= [])[name] = value;

    /// <summary>
    /// Null is stored as a real entry: HasProperty then reports the name and TryGetTexture returns
    /// true with a null value.
    /// </summary>
    public void SetTexture(string name, ITexture? value) => (_textures ??= [])[name] = value;

    public bool TryGetColor(string name, out Color value) => TryGet(_colors, name, out value);

    public bool TryGetFloat(string name, out float value) => TryGet(_floats, name, out value);

    public bool TryGetVector(string name, out Vector4 value) => TryGet(_vectors, name, out value);

    public bool TryGetTexture(string name, out ITexture? value) => TryGet(_textures, name, out value);

    /// <summary>
    /// A missing name and a stored default value look the same here; TryGetColor tells them apart.
    /// </summary>
    public Color GetColor(string name) => TryGetColor(name, out var v) ? v : default;

    public float GetFloat(string name) => TryGetFloat(name, out var v) ? v : default;

    public Vector4 GetVector(string name) => TryGetVector(name, out var v) ? v : default;

    public ITexture? GetTexture(string name) => TryGetTexture(name, out var v) ? v : null;

    public bool HasProperty(string name) =>
        Has(_colors, name) || Has(_floats, name) || Has(_vectors, name) || Has(_textures, name);

    /// <summary>
    /// Empties the tables but keeps them allocated, so a block that is refilled again and again
    /// reuses their storage.
    /// </summary>
    public void Clear()
    {
        _colors?.Clear();
        _floats?.Clear();
        _vectors?.Clear();
        _textures?.Clear();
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

    /// <summary>
    /// The null check comes before Clear, so a failed call leaves this block as it was. Clearing
    /// first drops names that the other block lacks.
    /// </summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Clear();
        CopyInto(other._colors, ref _colors);
        CopyInto(other._floats, ref _floats);
        CopyInto(other._vectors, ref _vectors);
        CopyInto(other._textures, ref _textures);
    }

    private static int Count<T>(Dictionary<string, T>? table) => table?.Count ?? 0;

    private static bool Has<T>(Dictionary<string, T>? table, string name) => table is not null && table.ContainsKey(name);

    private static bool TryGet<T>(Dictionary<string, T>? table, string name, out T value)
    {
        if (table is not null && table.TryGetValue(name, out value!))
            return true;
        value = default!;
        return false;
    }

    /// <summary>
    /// An empty source leaves the target as it is, even null, so no table is made for an unused
    /// kind. Values are assigned one by one, so textures are shared by reference.
    /// </summary>
    private static void CopyInto<T>(Dictionary<string, T>? from, ref Dictionary<string, T>? to)
    {
        if (from is null || from.Count == 0)
            return;
        to ??= new Dictionary<string, T>(from.Count);
        foreach (var (k, v) in from)
            to[k] = v;
    }

    private static bool Same<T>(Dictionary<string, T>? a, Dictionary<string, T>? b)
        where T : struct, IEquatable<T>
    {
        if (Count(a) != Count(b))
            return false;
        // The counts are equal here, so a null on either side means that neither has entries.
        if (a is null || b is null)
            return true;
        // With equal counts, finding each name of a in b proves that the name sets match, so b
        // needs no walk of its own.
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out var w) || !v.Equals(w))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Textures match by identity: two separate objects with the same pixels count as different,
    /// and null matches null.
    /// </summary>
    private static bool SameTextures(Dictionary<string, ITexture?>? a, Dictionary<string, ITexture?>? b)
    {
        if (Count(a) != Count(b))
            return false;
        if (a is null || b is null)
            return true;
        foreach (var (k, v) in a)
        {
            if (!b.TryGetValue(k, out var w) || !ReferenceEquals(v, w))
                return false;
        }
        return true;
    }

    /// <summary>
    /// One empty table per value type, so reading a kind that was never set allocates nothing.
    /// </summary>
    private static class Empty<T>
    {
        public static IReadOnlyDictionary<string, T> Table => System.Collections.ObjectModel.ReadOnlyDictionary<string, T>.Empty;
    }
}

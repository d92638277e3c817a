using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// Draws a mesh (its own, or its object's <see cref="MeshFilter"/>'s) at its object's transform,
/// sub-mesh i with material slot i; sub-meshes without a material are not drawn.
/// <see cref="Materials"/> hands out a copy of the slot list: change the copy, then assign it
/// back to change what is drawn. <see cref="Material"/> is this object's own copy of slot 0
/// (made on first use, so other objects sharing the material keep theirs);
/// <see cref="SharedMaterial"/> is slot 0 itself.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material?[] _materials = [];
    private Material? _ownMaterial;
    private Mesh? _mesh;
    private int? _layer;
    private MaterialPropertyBlock? _properties;

    /// <summary>The mesh drawn: the one set here, else the <see cref="MeshFilter"/>'s on the same object.</summary>
    public Mesh? Mesh
    {
        get => _mesh ?? Filter?.Mesh;
        set => _mesh = value;
    }

    // The object's mesh filter, looked up again only when the scene's shape changed (a component
    // came or went): drawing reads it for every renderer every frame.
    private MeshFilter? Filter
    {
        get
        {
            if (SceneObject.Runtime is not { } runtime)
                return SceneObject.GetComponent<MeshFilter>();
            if (_filterCheckedAt != runtime.StructureVersion || _filter is { IsDestroyed: true })
            {
                _filter = SceneObject.GetComponent<MeshFilter>();
                _filterCheckedAt = runtime.StructureVersion;
            }
            return _filter;
        }
    }

    private MeshFilter? _filter;
    private int _filterCheckedAt = -1;

    /// <summary>A copy of the material slots; assigning an array replaces them all.</summary>
    public Material?[] Materials
    {
        get => [.. _materials];
        set => _materials = value is null ? [] : [.. value];
    }

    public int MaterialCount => _materials.Length;

    /// <summary>Slot 0 as it is, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot0(value);
    }

    /// <summary>
    /// This renderer's own copy of slot 0: the first read replaces a shared material in slot 0
    /// by a copy of it, so changes reach this object only. Assigning puts the material in slot 0.
    /// </summary>
    public Material? Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared is null || ReferenceEquals(shared, _ownMaterial))
                return shared;
            _ownMaterial = new Material(shared) { Name = shared.Name + " (Instance)" };
            _materials[0] = _ownMaterial;
            return _ownMaterial;
        }
        set => SetSlot0(value);
    }

    /// <summary>Render layer 0–31 that cameras' culling masks select; the object's layer unless set.</summary>
    public int Layer
    {
        get => _layer ?? SceneObject.Layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    /// <summary>The material in slot <paramref name="index"/>, or null.</summary>
    public Material? GetMaterial(int index) => index >= 0 && index < _materials.Length ? _materials[index] : null;

    /// <summary>Per-object overrides for every sub-mesh of this renderer; a copy is kept. Null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties) =>
        _properties = properties is null || properties.IsEmpty ? null : properties.Copy();

    internal MaterialPropertyBlock? PropertyBlock => _properties;

    /// <summary>The draw records of the last frame, one per sub-mesh slot; reused while nothing but the pose changes.</summary>
    internal MeshDraw?[] Draws { get; set; } = [];

    protected internal override void OnSceneLoad() => RenderSystem.Of(Runtime).Register(this);

    protected internal override void OnEnd() => Runtime.GetModule<RenderSystem>()?.Unregister(this);

    private void SetSlot0(Material? value)
    {
        if (_materials.Length == 0)
            _materials = [value];
        else
            _materials[0] = value;
    }
}

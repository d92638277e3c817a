using System.Numerics;

namespace DriveDash.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// computed through the parent chain and kept: a world matrix is made again only when this
/// transform or an ancestor has changed since, so every read is live and a still one costs a
/// check per ancestor. Axes: right-handed, +Y up, forward is −Z, right is +X.
/// <para>
/// While its object is in a scene, a transform also holds an entry in its runtime's
/// <see cref="PoseTable"/>: a root transform writes its world position there whenever it is set,
/// a transform with a parent marks the entry stale. Readers of many positions read the dense
/// table and ask the transform only when the entry is stale.
/// </para>
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects are leaves, and a leaner transform packs closer in memory.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Versions: a local write (or a new parent) bumps _localVersion; a recomputed world matrix bumps
    // _worldVersion, which children compare with the parent version they last built on.
    private int _localVersion = 1;
    private int _worldVersion;
    private int _builtLocalVersion;
    private int _builtParentVersion;
    private Matrix4x4 _localToWorld;

    // The entry in the pose table of the runtime the object is in (0: none). The table itself is
    // found through the object's scene, which keeps a transform 8 bytes leaner.
    private int _poseSlot;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? [];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _localVersion++;
            if (_poseSlot != 0 && Parent is null)
                SceneObject.Scene!.Runtime.Poses.Write(_poseSlot, value);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            _localVersion++;
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _localVersion++;
        }
    }

    /// <summary>The pose table this transform's entry is in; null while its object is in no scene.</summary>
    public PoseTable? Poses => _poseSlot == 0 ? null : SceneObject.Scene!.Runtime.Poses;

    /// <summary>This transform's slot in <see cref="Poses"/> (0 when it has none).</summary>
    public int PoseSlot => _poseSlot;

    /// <summary>The stamp its entry in <see cref="Poses"/> carries while current (0 when it has none).</summary>
    public int PoseStamp => Poses?.StampOf(_poseSlot) ?? 0;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, Parent.Rotation));
        set =>
            LocalRotation = Parent is null
                ? value
                : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation)));
    }

    /// <summary>Scale along each axis in world space, ignoring any skew of rotated parents.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local-to-world, in System.Numerics' row-vector convention (point * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    // Brings the kept world matrix up to date, parents first, without handing matrices up the chain
    // (a version check of a deep transform then copies no matrix).
    private void Refresh()
    {
        var parent = Parent;
        if (parent is null)
        {
            if (_builtLocalVersion != _localVersion || _builtParentVersion != 0)
            {
                _localToWorld = LocalMatrix;
                _builtLocalVersion = _localVersion;
                _builtParentVersion = 0;
                _worldVersion++;
            }
            return;
        }
        parent.Refresh();
        if (_builtLocalVersion != _localVersion || _builtParentVersion != parent._worldVersion)
        {
            _localToWorld = LocalMatrix * parent._localToWorld;
            _builtLocalVersion = _localVersion;
            _builtParentVersion = parent._worldVersion;
            _worldVersion++;
        }
    }

    /// <summary>
    /// A number that changes whenever the world matrix does (this transform's local values, its
    /// parent, or an ancestor's): "has it moved since" costs the same check per ancestor as a read.
    /// </summary>
    internal int WorldVersion
    {
        get
        {
            Refresh();
            return _worldVersion;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Re-parents this transform; with <paramref name="keepWorld"/> the world pose stays put.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        }
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        Parent?._children?.Remove(this);
        Parent = parent;
        if (parent is not null)
            (parent._children ??= []).Add(this);
        _localVersion++;
        if (Poses is { } poses)
        {
            if (parent is null)
                poses.Write(_poseSlot, _localPosition);
            else
                poses.MarkStale(_poseSlot);
        }
        if (keepWorld)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = parent is null ? scale : scale / parent.LossyScale;
        }
        SceneObject.OnParentChanged();
    }

    /// <summary>Moves this transform's entry from one runtime's table to another's (its object joined or left a runtime's scenes).</summary>
    internal void MovePoseEntry(PoseTable? from, PoseTable? to)
    {
        if (from == to)
            return;
        if (_poseSlot != 0)
            from?.Leave(_poseSlot);
        _poseSlot = to?.Join(_localPosition, Parent is null, out _) ?? 0;
    }

    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
            return;
        Rotation = LookRotation(forward, up ?? Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (−Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(forward, Vector3.Normalize(up))) > 0.9999f)
            up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var realUp = Vector3.Cross(right, forward);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            -forward.X, -forward.Y, -forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public Transform? Find(string name)
    {
        if (_children is null)
            return null;
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name)
                return child;
        }
        return null;
    }
}

using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

/// <summary>
/// A polyline through its positions (world coordinates, or the object's own with
/// <see cref="UseWorldSpace"/> false), drawn as a flat ribbon that faces the camera,
/// its width and colour running from the start values to the end values.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = [];
    private int _count;

    public int PositionCount
    {
        get => _count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > _positions.Length)
                Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            if (value > _count)
                Array.Clear(_positions, _count, value - _count);
            _count = value;
            Version++;
        }
    }

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last position back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Sets both colours.</summary>
    public Color Color
    {
        get => StartColor;
        set => StartColor = EndColor = value;
    }

    /// <summary>Tints the ribbon (colour × the material's colour and main texture); unlit when null.</summary>
    public Material? Material { get; set; }

    public int Layer { get; set; }

    public int Version { get; private set; }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
        Version++;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    public Vector3[] GetPositions() => _positions.AsSpan(0, _count).ToArray();

    /// <summary>The positions in world space.</summary>
    public Vector3[] GetWorldPositions()
    {
        var world = GetPositions();
        if (!UseWorldSpace)
        {
            var m = Transform.LocalToWorld;
            for (var i = 0; i < world.Length; i++)
                world[i] = Vector3.Transform(world[i], m);
        }
        return world;
    }

    protected internal override void OnSceneLoad() => RenderSystem.Of(Runtime).Register(this);

    protected internal override void OnEnd() => Runtime.GetModule<RenderSystem>()?.Unregister(this);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The line has {_count} positions; there is no {index}.");
    }
}

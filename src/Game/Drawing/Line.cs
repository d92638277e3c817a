using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics2D;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Drawing;

/// <summary>
/// One stroke: its accepted points, the polyline drawn through them and a 2D edge collider along
/// them, always the same sequence. When it starts it moves the collider's object by minus the
/// line's own position, so that points given in world coordinates fall on the drawn line.
/// <see cref="SetPosition"/> appends a point that lies more than 0.1 from the last one.
/// </summary>
public sealed class Line : Component
{
    /// <summary>The polyline (drawn in world coordinates, starting with no positions); the template sets it.</summary>
    public LineRenderer? _renderer;

    /// <summary>The solid chain, in its object's own coordinates; the template sets it.</summary>
    public EdgeCollider2D? _collider;

    internal readonly List<Vector2> _points = [];

    protected override void OnSceneLoad()
    {
        _renderer ??= GetComponent<LineRenderer>();
        _collider ??= GetComponent<EdgeCollider2D>();
    }

    protected override void OnStart()
    {
        if (_collider is not null)
            _collider.Transform.Position -= Transform.Position;
    }

    /// <summary>Appends <paramref name="pos"/> (world x, y) when <see cref="CanAppend"/> allows it.</summary>
    public void SetPosition(Vector2 pos)
    {
        if (!CanAppend(pos))
            return;
        _points.Add(pos);
        if (_renderer is not null)
        {
            _renderer.PositionCount++;
            _renderer.SetPosition(_renderer.PositionCount - 1, new Vector3(pos, 0));
        }
        _collider?.SetPoints(_points);
    }

    /// <summary>True for the first point, else when <paramref name="pos"/> lies strictly more than 0.1 from the last one.</summary>
    public bool CanAppend(Vector2 pos)
    {
        if (_renderer is null)
            return _points.Count == 0 || Vector2.Distance(_points[^1], pos) > DrawManager.RESOLUTION;
        if (_renderer.PositionCount == 0)
            return true;
        var last = _renderer.GetPosition(_renderer.PositionCount - 1);
        return Vector2.Distance(new Vector2(last.X, last.Y), pos) > DrawManager.RESOLUTION;
    }
}

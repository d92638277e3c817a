using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using NVector2 = System.Numerics.Vector2;

namespace DriveDash.Engine.Physics2D;

/// <summary>
/// An open chain of line segments through <see cref="Points"/>, in its object's own coordinates.
/// Things collide with it from either side; it has no area, so it gives a body no mass. With
/// fewer than two points it has no shape. Replacing the points rebuilds its shape (before the next step).
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    // Closer points than this make a degenerate segment the solver cannot use; the shape skips them.
    private const float MinSegment = 0.005f;

    private NVector2[] _points = [];

    /// <summary>A copy of the chain's points.</summary>
    public NVector2[] Points
    {
        get => [.. _points];
        set => SetPoints(value ?? []);
    }

    public int PointCount => _points.Length;

    /// <summary>Replaces the chain with a copy of <paramref name="points"/>; the shape is rebuilt before the next step.</summary>
    public void SetPoints(IReadOnlyList<NVector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = new NVector2[points.Count];
        for (var i = 0; i < copy.Length; i++)
            copy[i] = points[i];
        _points = copy;
        Changed();
    }

    internal override Shape? CreateShape(Matrix4x4 toBody)
    {
        var vertices = new Vertices(_points.Length);
        var last = NVector2.Zero;
        foreach (var p in _points)
        {
            var mapped = Map(p, toBody);
            if (vertices.Count > 0 && NVector2.DistanceSquared(last, mapped) < MinSegment * MinSegment)
                continue;
            vertices.Add(ToAether(mapped));
            last = mapped;
        }
        return vertices.Count < 2 ? null : new ChainShape(vertices, createLoop: false);
    }
}

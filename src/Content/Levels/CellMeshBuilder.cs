using System.Numerics;
using DriveDash.Engine.Rendering;

namespace DriveDash.Content.Levels;

/// <summary>
/// Merges many small parts into a few meshes, one per square cell of the ground (by where each
/// part is placed), so that the camera draws only the cells it can see; a cell's mesh is split
/// before it grows past what one draw call can hold.
/// </summary>
internal sealed class CellMeshBuilder(string name, float cellSize = CellMeshBuilder.DefaultCellSize)
{
    /// <summary>Metres a side: a few cells are in view from a car on the road, and each is one draw.</summary>
    public const float DefaultCellSize = 60f;

    private const int MaxVertices = 60000;
    private readonly Dictionary<(int X, int Z), MeshBuilder> _cells = [];
    private readonly List<(int X, int Z)> _order = [];
    private readonly List<Mesh> _full = [];

    public void Add(Mesh part, Matrix4x4 transform, Color colour)
    {
        var cell = ((int)MathF.Floor(transform.M41 / cellSize), (int)MathF.Floor(transform.M43 / cellSize));
        if (!_cells.TryGetValue(cell, out var builder))
        {
            _cells[cell] = builder = new MeshBuilder();
            _order.Add(cell);
        }
        else if (builder.VertexCount + part.VertexCount > MaxVertices)
        {
            _full.Add(builder.Build($"{name} {_full.Count + 1}"));
            _cells[cell] = builder = new MeshBuilder();
        }
        builder.Add(part, transform, colour);
    }

    /// <summary>The meshes, in the order their cells were first used.</summary>
    public List<Mesh> Build()
    {
        var meshes = new List<Mesh>(_full);
        foreach (var cell in _order)
        {
            if (_cells[cell].VertexCount > 0)
                meshes.Add(_cells[cell].Build($"{name} {meshes.Count + 1}"));
        }
        _cells.Clear();
        _order.Clear();
        _full.Clear();
        return meshes;
    }
}

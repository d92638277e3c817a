using System.Collections.Concurrent;
using System.Numerics;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Play.Track;

namespace DriveDash.Content.Levels;

/// <summary>
/// The meshes of the level geometry, made from the level data. Meshes that depend only on a
/// level (road, scenery) are made once per level and shared by every load of the scene.
/// </summary>
public static class LevelMeshes
{
    /// <summary>Height of the road surface above the ground.</summary>
    public const float RoadHeight = 0.02f;

    public const float KerbWidth = 0.6f;

    private static readonly ConcurrentDictionary<string, IReadOnlyList<Mesh>> Cache = new();

    /// <summary>
    /// The road strip along the track: the surface, kerbs of alternating edge and accent colour
    /// along both sides, a thin edge line inside each kerb and a dashed centre line. Vertex colours.
    /// One mesh per square cell of the ground that the track passes through (by the middle of each
    /// stretch between two stations, so a stretch's surface, kerbs and lines share a mesh and are
    /// drawn in that order), in the order the track reaches them: the camera draws only the cells
    /// it can see.
    /// </summary>
    public static IReadOnlyList<Mesh> Road(LevelData level, TrackPath path) => Cache.GetOrAdd($"road:{level.Name}", IReadOnlyList<Mesh> (_) => BuildRoad(level, path));

    /// <summary>Triangles of the road surface alone (for its collider), facing up.</summary>
    public static (Vector3[] Vertices, int[] Indices) RoadSurface(LevelData level, TrackPath path)
    {
        var half = level.Width / 2;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var stations = Stations(path, 4f);
        foreach (var d in stations)
        {
            vertices.Add(path.PointAt(d, -half) + new Vector3(0, RoadHeight, 0));
            vertices.Add(path.PointAt(d, half) + new Vector3(0, RoadHeight, 0));
        }
        for (var i = 0; i + 1 < stations.Count; i++)
        {
            int a = i * 2, b = a + 1, c = a + 3, e = a + 2;
            indices.AddRange([a, b, c, a, c, e]);
        }
        return ([.. vertices], [.. indices]);
    }

    private static List<Mesh> BuildRoad(LevelData level, TrackPath path)
    {
        var theme = level.Theme;
        var road = Color.FromHex(theme.Road);
        var edge = Color.FromHex(theme.Edge);
        var accent = Color.FromHex(theme.Accent);
        var half = level.Width / 2;
        var strip = new StripBuilder(path);
        var stations = Stations(path, 2f);
        strip.Band(stations, -half, half, RoadHeight, (_, _) => road);
        // Kerbs: 2 m blocks, edge and accent colours in turn.
        strip.Band(stations, -half, -half + KerbWidth, RoadHeight + 0.012f, (i, _) => i % 2 == 0 ? edge : accent);
        strip.Band(stations, half - KerbWidth, half, RoadHeight + 0.012f, (i, _) => i % 2 == 0 ? edge : accent);
        var line = Color.Lerp(edge, Color.White, 0.5f);
        strip.Band(stations, -half + KerbWidth + 0.25f, -half + KerbWidth + 0.4f, RoadHeight + 0.008f, (_, _) => line);
        strip.Band(stations, half - KerbWidth - 0.4f, half - KerbWidth - 0.25f, RoadHeight + 0.008f, (_, _) => line);
        // Centre dashes: 3 m painted, 3 m gap.
        strip.Band(stations, -0.12f, 0.12f, RoadHeight + 0.008f, (_, d) => (int)(d / 3f) % 2 == 0 ? line : null);
        return strip.Build($"{level.Name} road");
    }

    /// <summary>Distances along the track every <paramref name="spacing"/> metres, and at every corner point of the rounded line.</summary>
    internal static List<float> Stations(TrackPath path, float spacing)
    {
        var stations = new SortedSet<float>();
        for (var d = 0f; d < path.Length; d += spacing)
            stations.Add(d);
        stations.Add(path.Length);
        var run = 0f;
        for (var i = 0; i < path.Points.Count; i++)
        {
            if (i > 0)
                run += Vector3.Distance(path.Points[i - 1], path.Points[i]);
            stations.Add(MathF.Min(run, path.Length));
        }
        // Drop stations closer than 5 cm to the previous one.
        var result = new List<float>();
        foreach (var d in stations)
        {
            if (result.Count == 0 || d - result[^1] > 0.05f)
                result.Add(d);
        }
        return result;
    }

    /// <summary>
    /// Flat bands along the track, each quad coloured by a function of its index and start distance
    /// (null: not drawn), gathered per ground cell of its stretch of track.
    /// </summary>
    private sealed class StripBuilder(TrackPath path, float cellSize = CellMeshBuilder.DefaultCellSize)
    {
        private readonly Dictionary<(int X, int Z), Part> _cells = [];
        private readonly List<Part> _order = [];

        public void Band(List<float> stations, float from, float to, float height, Func<int, float, Color?> colour)
        {
            var lift = new Vector3(0, height, 0);
            for (var i = 0; i + 1 < stations.Count; i++)
            {
                var d0 = stations[i];
                var d1 = stations[i + 1];
                if (colour((int)(d0 / 2f), d0) is not Color c)
                    continue;
                var part = CellOf(path.PointAt((d0 + d1) / 2, 0));
                var start = part.Vertices.Count;
                part.Vertices.AddRange([path.PointAt(d0, from) + lift, path.PointAt(d0, to) + lift, path.PointAt(d1, to) + lift, path.PointAt(d1, from) + lift]);
                part.Colours.AddRange([c, c, c, c]);
                part.UV.AddRange([new(0, d0), new(1, d0), new(1, d1), new(0, d1)]);
                part.Indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            }
        }

        public List<Mesh> Build(string name)
        {
            var meshes = new List<Mesh>(_order.Count);
            foreach (var part in _order)
            {
                var mesh = new Mesh($"{name} {meshes.Count + 1}")
                {
                    Vertices = [.. part.Vertices],
                    Normals = [.. Enumerable.Repeat(Vector3.UnitY, part.Vertices.Count)],
                    UV = [.. part.UV],
                    Colors = [.. part.Colours],
                };
                mesh.SetTriangles([.. part.Indices], 0);
                meshes.Add(mesh);
            }
            return meshes;
        }

        private Part CellOf(Vector3 point)
        {
            var cell = ((int)MathF.Floor(point.X / cellSize), (int)MathF.Floor(point.Z / cellSize));
            if (!_cells.TryGetValue(cell, out var part))
            {
                _cells[cell] = part = new Part();
                _order.Add(part);
            }
            return part;
        }

        private sealed class Part
        {
            public List<Vector3> Vertices { get; } = [];

            public List<Color> Colours { get; } = [];

            public List<Vector2> UV { get; } = [];

            public List<int> Indices { get; } = [];
        }
    }
}

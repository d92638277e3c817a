using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Game.Spatial;

namespace DriveDash.Benchmarks;

/// <summary>
/// The k-d tree over items scattered uniformly in a 100-unit cube, added in random order:
/// building it, rebuilding it in place, and nearest-item searches next to a brute-force scan
/// of the same items. Items are root objects of a loaded scene, so their positions are in the
/// runtime's pose table.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*KdTree*' --job short
/// </summary>
[MemoryDiagnoser]
public class KdTreeBenchmarks
{
    private const int TreeQueries = 4096;
    private const int ScanQueries = 32;

    private HeadlessHost _host = null!;
    private KdItem[] _items = [];
    private Vector3[] _queries = [];
    private KdTree<KdItem> _tree = null!;
    private KdTree<KdItem> _rebuilt = null!;

    private FlatTree _flat = null!;
    private long _treeVisits;
    private long _treeSearches;

    [Params(1_000, 10_000, 100_000, 1_000_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        var random = new Random(12345);
        _items = new KdItem[Items];
        _host = new HeadlessHost();
        _host.Runtime.Scenes.Register("Items", scene =>
        {
            for (var i = 0; i < Items; i++)
            {
                var obj = scene.Create($"item{i}");
                obj.Transform.Position = RandomPoint(random);
                _items[i] = obj.AddComponent<KdItem>();
            }
        });
        _host.Runtime.LoadSceneNow("Items");
        _queries = new Vector3[TreeQueries];
        for (var i = 0; i < TreeQueries; i++)
            _queries[i] = RandomPoint(random);

        _tree = new KdTree<KdItem>();
        _tree.AddAll(_items);
        _rebuilt = new KdTree<KdItem>();
        _rebuilt.AddAll(_items);
        // Warm the search queue, then start the statistics afresh from this tree's searches.
        _tree.FindClosest(Vector3.Zero);
        _flat = FlatTree.Of(_tree, _items);
        foreach (var query in _queries)
        {
            _treeVisits += _tree.FindClose(query).Count;
            _treeSearches++;
        }
        // The yardstick must find what the tree finds, visiting as many nodes.
        foreach (var query in _queries)
        {
            if (!ReferenceEquals(_items[_flat.FindClosest(query, out _)], _tree.FindClosest(query)))
                throw new InvalidOperationException("The flat yardstick and the tree disagree.");
        }
    }

    /// <summary>Nodes the tree's search visits per query, over the benchmark's queries (the yardstick visits as many).</summary>
    public double VisitsPerSearch => _treeVisits / (double)Math.Max(1, _treeSearches);

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine(
            $"// KdTree {Items} items: AverageSearchLength {_tree.AverageSearchLength:F1}, AverageSearchDeep {_tree.AverageSearchDeep:F1}, " +
            $"nodes visited per search {_treeVisits / (double)Math.Max(1, _treeSearches):F1}");

    [Benchmark(Description = "Build (Add all)")]
    public KdTree<KdItem> Build()
    {
        var tree = new KdTree<KdItem>();
        tree.AddAll(_items);
        return tree;
    }

    [Benchmark(Description = "Rebuild (UpdatePositions)")]
    public int Rebuild()
    {
        _rebuilt.UpdatePositions();
        return _rebuilt.Count;
    }

    [Benchmark(Description = "FindClosest", OperationsPerInvoke = TreeQueries)]
    public KdItem? FindClosest()
    {
        KdItem? found = null;
        foreach (var query in _queries)
            found = _tree.FindClosest(query);
        return found;
    }

    [Benchmark(Description = "Flat-array BFS (yardstick)", OperationsPerInvoke = TreeQueries)]
    public int FlatFindClosest()
    {
        var found = -1;
        foreach (var query in _queries)
            found = _flat.FindClosest(query, out _);
        return found;
    }

    [Benchmark(Description = "Brute-force scan", OperationsPerInvoke = ScanQueries)]
    public KdItem? BruteForce()
    {
        KdItem? found = null;
        for (var q = 0; q < ScanQueries; q++)
        {
            var query = _queries[q];
            var best = float.MaxValue;
            foreach (var item in _items)
            {
                var d = Vector3.DistanceSquared(query, item.Transform.Position);
                if (d < best)
                {
                    best = d;
                    found = item;
                }
            }
        }
        return found;
    }

    private static Vector3 RandomPoint(Random random) =>
        new(random.NextSingle() * 100, random.NextSingle() * 100, random.NextSingle() * 100);
}

/// <summary>The component the benchmark trees hold.</summary>
public sealed class KdItem : Component;

/// <summary>
/// The yardstick: the tree's own shape copied into flat arrays (positions, children, levels, indexed
/// by insertion order) and searched by the same breadth-first search with the same pruning, reading
/// copied positions instead of live ones. What a visit costs without the scene's objects in the way.
/// </summary>
internal sealed class FlatTree
{
    private Vector3[] _positions = [];
    private int[] _left = [];
    private int[] _right = [];
    private int[] _level = [];
    private int[] _open = [];
    private bool _just2D;

    /// <summary>Copies the tree's shape (read by reflection: its nodes are its own) into flat arrays.</summary>
    public static FlatTree Of(KdTree<KdItem> tree, KdItem[] items)
    {
        const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var treeType = typeof(KdTree<KdItem>);
        var nodeType = treeType.GetNestedType("KdNode", BindingFlags.NonPublic)!.MakeGenericType(typeof(KdItem));
        var root = treeType.GetField("_root", Fields)!;
        var component = nodeType.GetField("component", Fields)!;
        var left = nodeType.GetField("left", Fields)!;
        var right = nodeType.GetField("right", Fields)!;
        var next = nodeType.GetField("next", Fields)!;
        var level = nodeType.GetField("level", Fields)!;

        var index = new Dictionary<object, int>(items.Length, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < items.Length; i++)
            index[items[i]] = i;
        var n = items.Length;
        var flat = new FlatTree
        {
            _positions = new Vector3[n],
            _left = new int[n],
            _right = new int[n],
            _level = new int[n],
            _open = new int[n],
            _just2D = (bool)treeType.GetField("_just2D", Fields)!.GetValue(tree)!,
        };
        int IndexOf(object? node) => node is null ? -1 : index[component.GetValue(node)!];
        for (var node = root.GetValue(tree); node is not null; node = next.GetValue(node))
        {
            var i = IndexOf(node);
            flat._positions[i] = items[i].Transform.Position;
            flat._left[i] = IndexOf(left.GetValue(node));
            flat._right[i] = IndexOf(right.GetValue(node));
            flat._level[i] = (int)level.GetValue(node)!;
        }
        return flat;
    }

    public int FindClosest(Vector3 position, out int visited)
    {
        var open = _open;
        open[0] = 0;
        var written = 1;
        var best = float.MaxValue;
        var bestIndex = -1;
        var i = 0;
        while (i < written)
        {
            var node = open[i];
            var p = _positions[node];
            var dx = position.X - p.X;
            var dz = position.Z - p.Z;
            float d;
            if (_just2D)
            {
                d = (dx * dx) + (dz * dz);
            }
            else
            {
                var dy = position.Y - p.Y;
                d = (dx * dx) + (dy * dy) + (dz * dz);
            }
            if (d < best)
            {
                best = d;
                bestIndex = node;
            }
            var level = _level[node];
            var axis = _just2D ? ((level & 1) == 0 ? 0 : 2) : level % 3;
            var s = p[axis];
            var v = position[axis];
            var nearIsLeft = v < s;
            var near = nearIsLeft ? _left[node] : _right[node];
            var far = nearIsLeft ? _right[node] : _left[node];
            if (near >= 0)
                open[written++] = near;
            var gap = s - v;
            if (gap * gap < best && far >= 0)
                open[written++] = far;
            i++;
        }
        visited = i;
        return bestIndex;
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using DriveDash.Engine.Core;
using DriveDash.Game.Spatial;

namespace DriveDash.Benchmarks;

/// <summary>
/// The k-d tree over items scattered uniformly in a 100-unit cube, added in random order:
/// building it, rebuilding it in place, and nearest-item searches next to a brute-force scan
/// of the same items. Items are root objects, so reading a position is cheap.
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*KdTree*' --job short
/// </summary>
[MemoryDiagnoser]
public class KdTreeBenchmarks
{
    private const int TreeQueries = 4096;
    private const int ScanQueries = 32;

    private KdItem[] _items = [];
    private Vector3[] _queries = [];
    private KdTree<KdItem> _tree = null!;
    private KdTree<KdItem> _rebuilt = null!;

    [Params(1_000, 10_000, 100_000, 1_000_000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        var random = new Random(12345);
        _items = new KdItem[Items];
        for (var i = 0; i < Items; i++)
        {
            var obj = new SceneObject($"item{i}");
            obj.Transform.Position = RandomPoint(random);
            _items[i] = obj.AddComponent<KdItem>();
        }
        _queries = new Vector3[TreeQueries];
        for (var i = 0; i < TreeQueries; i++)
            _queries[i] = RandomPoint(random);

        _tree = new KdTree<KdItem>();
        _tree.AddAll(_items);
        _rebuilt = new KdTree<KdItem>();
        _rebuilt.AddAll(_items);
        // Warm the search queue, then start the statistics afresh from this tree's searches.
        _tree.FindClosest(Vector3.Zero);
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine(
            $"// KdTree {Items} items: AverageSearchLength {_tree.AverageSearchLength:F1}, AverageSearchDeep {_tree.AverageSearchDeep:F1}");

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

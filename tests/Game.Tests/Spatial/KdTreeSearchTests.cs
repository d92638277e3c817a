/*
 * Compares the tree's nearest-item search with a plain minimum over the item list. Each of the
 * sixty sets builds one tree, moves its items and rebuilds, then removes some of them; both stages
 * end in a structural check and a round of queries. A single seeded Random feeds it all, so an
 * extra draw anywhere changes the sets that follow.
 */
using System.Numerics;

namespace DriveDash.Game.Tests.Spatial;

/// <summary>The search against a brute-force scan, on many seeded random sets.</summary>
public class KdTreeSearchTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)] // integer coordinates: many equal splits and ties
    [InlineData(true, true)]
    public void AfterARebuildTheSearchFindsAnItemAtTheTrueNearestDistance(bool just2D, bool onGrid)
    {
        var random = new Random(just2D ? 2 : 3);
        for (var set = 0; set < 60; set++)
        {
            var tree = new InspectableTree(just2D);
            var size = 1 + random.Next(400);
            var items = new List<Marker>();
            for (var i = 0; i < size; i++)
                items.Add(KdTreeTests.Item($"i{i}", 0));
            foreach (var item in items)
                item.Transform.Position = Point(random, onGrid);
            // These first positions only shape the initial tree; the items move again before any
            // query runs.
            tree.AddAll(items);

            // Everyone moves, then the tree is refreshed.
            foreach (var item in items)
                item.Transform.Position = Point(random, onGrid);
            tree.UpdatePositions();
            tree.AssertConsistent();
            AssertNearest(tree, items, random, onGrid);

            // A removal also places the survivors against their current positions.
            foreach (var item in items)
            {
                if (random.Next(4) == 0)
                    item.Transform.Position = Point(random, onGrid);
            }
            // ToHashSet draws the random numbers once. Left lazy, the query would draw afresh for
            // the tree and for the list, and the two would lose different items. The set can be
            // empty while items have moved, and the checks below still expect current placement.
            var removed = items.Where(_ => random.Next(3) == 0).ToHashSet();
            tree.RemoveAll(removed.Contains);
            items.RemoveAll(removed.Contains);
            Assert.Equal(items, tree.ToList());
            tree.AssertConsistent();
            AssertNearest(tree, items, random, onGrid);
        }
    }

    private static void AssertNearest(InspectableTree tree, List<Marker> items, Random random, bool onGrid)
    {
        for (var q = 0; q < 40; q++)
        {
            // Every fourth query sits on an item, so the best distance is 0; off the grid the
            // others reach 14, beyond the items' 10.
            var query = q % 4 == 0 && items.Count > 0 ? items[random.Next(items.Count)].Transform.Position : Point(random, onGrid, spread: 14);
            var found = tree.FindClosest(query);
            if (items.Count == 0)
            {
                Assert.Null(found);
                continue;
            }
            var best = items.Min(m => tree.Distance(query, m.Transform.Position));
            Assert.NotNull(found);
            // Distances are compared, not items, because several items can tie.
            Assert.Equal(best, tree.Distance(query, found.Transform.Position));
            Assert.Contains(found, tree.FindClose(query));
        }
    }

    private static Vector3 Point(Random random, bool onGrid, float spread = 10)
    {
        float Coordinate() => onGrid ? random.Next(-3, 4) : (random.NextSingle() * 2 - 1) * spread;
        return new Vector3(Coordinate(), Coordinate(), Coordinate());
    }
}

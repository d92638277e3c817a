/*
 * Exercises KdTree through InspectableTree, a subclass that exposes the inherited root, node
 * links, levels and split function. Nodes are linked twice: as a list in insertion order through
 * next, and as a search tree through left and right, with the list's head as the tree's root.
 * Tests build markers with Item, change the tree and then call AssertConsistent, which walks both
 * structures. Moving an item does not move its node, so a test that moves items must rebuild
 * before it checks consistency.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Spatial;

namespace DriveDash.Game.Tests.Spatial;

/// <summary>The component the trees hold in these tests: it only marks a scene object.</summary>
public sealed class Marker : Component;

/// <summary>A tree that shows its nodes, and counts its rebuilds, to the tests.</summary>
public sealed class InspectableTree(bool just2D = false, GameTime? clock = null) : KdTree<Marker>(just2D, clock)
{
    /// <summary>
    /// Goes up at the start of the parameterless UpdatePositions, so a call that then finds nothing
    /// to do counts too.
    /// </summary>
    public int Rebuilds { get; private set; }

    public float LastUpdate => _LastUpdate;

    public Marker? Root => _root?.component;

    public int LevelOf(Marker item) => NodeOf(item).level;

    public Marker? LeftOf(Marker item) => NodeOf(item).left?.component;

    public Marker? RightOf(Marker item) => NodeOf(item).right?.component;

    public float Distance(Vector3 a, Vector3 b) => _distance(a, b);

    public float SplitValue(int level, Vector3 position) => _getSplitValue(level, position);

    /// <summary>Checks the list and tree invariants: counts, tail, levels, and the split sides against current positions.</summary>
    public void AssertConsistent()
    {
        var listed = 0;
        KdNode? tail = null;
        // The root doubles as the head of the list, so this walk has to reach every node. An empty
        // tree leaves tail null, and _last must then be null as well.
        for (var node = _root; node is not null; node = node.next)
        {
            listed++;
            tail = node;
        }
        Assert.Equal(_count, listed);
        Assert.Same(tail, _last);
        Assert.Equal(_root is null, _count == 0);

        var inTree = 0;
        // An explicit stack instead of recursion: items with equal coordinates form a chain as
        // deep as their number. Each entry carries the level expected from its parent, to be
        // compared with the level the node stores.
        var stack = new Stack<(KdNode Node, int Level)>();
        if (_root is not null)
            stack.Push((_root, 0));
        while (stack.Count > 0)
        {
            var (node, level) = stack.Pop();
            inTree++;
            Assert.Equal(level, node.level);
            var s = _getSplitValue(node.level, node.component.Transform.Position);
            foreach (var (child, goesLeft) in new[] { (node.left, true), (node.right, false) })
            {
                if (child is null)
                    continue;
                // The whole subtree is checked, not just the child. With a root at x 0 and a right
                // child at (5, 0, 0), a node at (-1, -1, 0) fits as that child's left by y, yet is
                // on the wrong side of the root by x.
                foreach (var below in Subtree(child))
                {
                    var v = _getSplitValue(node.level, below.component.Transform.Position);
                    Assert.True(goesLeft ? v < s : v >= s, $"{below.component.Name} is on the wrong side of {node.component.Name}");
                }
                stack.Push((child, level + 1));
            }
        }
        // Together with the list count above, this shows that no listed node is missing from the
        // tree.
        Assert.Equal(_count, inTree);
    }

    public override void UpdatePositions()
    {
        Rebuilds++;
        base.UpdatePositions();
    }

    /// <summary>
    /// Yields top itself and then everything below it, so the caller's check includes the direct
    /// child.
    /// </summary>
    private static IEnumerable<KdNode> Subtree(KdNode top)
    {
        var stack = new Stack<KdNode>([top]);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            if (node.left is not null)
                stack.Push(node.left);
            if (node.right is not null)
                stack.Push(node.right);
        }
    }

    /// <summary>
    /// Scans the list rather than descending the tree, so it finds a node even when positions are
    /// stale and a descent would take the wrong side. Throws for an item the tree does not hold.
    /// </summary>
    private KdNode NodeOf(Marker item)
    {
        for (var node = _root; node is not null; node = node.next)
        {
            if (node.component == item)
                return node;
        }
        throw new InvalidOperationException($"{item.Name} is not in the tree.");
    }
}

public class KdTreeTests
{
    /// <summary>
    /// Builds a scene object of its own for each marker and puts it in no scene; the rate-limit
    /// test without a clock depends on that.
    /// </summary>
    internal static Marker Item(string name, float x, float y = 0, float z = 0)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, y, z);
        return obj.AddComponent<Marker>();
    }

    private static string Names(IEnumerable<Marker> items) => string.Join(",", items.Select(m => m.Name));

    [Fact]
    public void ANewTreeIsEmptyAndItsSearchesTouchNothing()
    {
        var tree = new InspectableTree();

        Assert.Equal((0, false), (tree.Count, tree.IsReadOnly));
        Assert.Null(tree.FindClosest(Vector3.One));
        Assert.Empty(tree.FindClose(Vector3.One));
        Assert.Empty(tree);
        Assert.Empty(tree.ToList());
        Assert.Null(tree.Find(_ => true));
        Assert.Equal((0f, 0f), (tree.AverageSearchLength, tree.AverageSearchDeep));
        Assert.Throws<ArgumentOutOfRangeException>(() => tree[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tree.RemoveAt(0));
        tree.UpdatePositions();
        tree.UpdatePositions(5); // no clock and no items: nothing to rebuild
        tree.AssertConsistent();
    }

    [Fact]
    public void OneItemIsTheRootAndIsFoundFromAnywhere()
    {
        var tree = new InspectableTree();
        var only = Item("only", 3, 4, 5);
        tree.Add(only);

        Assert.Same(only, tree.Root);
        Assert.Equal(0, tree.LevelOf(only));
        Assert.Same(only, tree.FindClosest(new Vector3(-100, 50, 7)));
        // The averages are smoothed as (old * 99 + new) / 100. One visited node gives (0 * 99 + 1)
        // / 100 = 0.01, and finding the root, at depth 0, leaves the depth average at 0.
        Assert.Equal(0.01f, tree.AverageSearchLength);
        Assert.Equal(0f, tree.AverageSearchDeep);

        Assert.Same(only, tree.FindClosest(only.Transform.Position));
        Assert.Same(only, Assert.Single(tree.FindClose(new Vector3(1e6f, 0, 0))));
    }

    [Fact]
    public void StatisticsSmoothTheVisitedCountAndTheFoundDepth()
    {
        // A chain: b is a's right child (level 1, on y), c is b's right child (level 2).
        var tree = new InspectableTree();
        // All y and z are 0, and equal values go right: c passes a by x (2 ≥ 0) and b by y (0 ≥
        // 0), which makes the chain.
        var (a, b, c) = (Item("a", 0), Item("b", 1), Item("c", 2));
        tree.AddAll([a, b, c]);
        Assert.Equal((1, 2), (tree.LevelOf(b), tree.LevelOf(c)));

        // The search visits all three nodes and finds c at level 2, so from zero the averages
        // become 3 / 100 and 2 / 100.
        Assert.Same(c, tree.FindClosest(new Vector3(2, 0, 0)));
        Assert.Equal(0.03f, tree.AverageSearchLength, 1e-6f);
        Assert.Equal(0.02f, tree.AverageSearchDeep, 1e-6f);

        // FindClose returns the nodes in the order visited and also feeds the averages: (0.03 * 99
        // + 3) / 100 = 0.0597 for the length and 0.0398 for the depth.
        Assert.Equal("a,b,c", Names(tree.FindClose(new Vector3(2, 0, 0))));
        Assert.Equal(((0.03f * 99) + 3) / 100, tree.AverageSearchLength, 1e-6f);
        Assert.Equal(((0.02f * 99) + 2) / 100, tree.AverageSearchDeep, 1e-6f);
    }

    [Fact]
    public void AnEqualCoordinateGoesRight()
    {
        var tree = new InspectableTree();
        // At the root the split is on x: 1 is not below 1 and goes right, while 0.999 goes left.
        // The y of 9 plays no part at this level.
        var (root, same, less) = (Item("root", 1, 0), Item("same", 1, 9), Item("less", 0.999f, 9));
        tree.AddAll([root, same, less]);

        Assert.Same(same, tree.RightOf(root));
        Assert.Same(less, tree.LeftOf(root));
        Assert.Equal(1, tree.LevelOf(less));
        tree.AssertConsistent();
    }

    /// <summary>
    /// With the position (1, 2, 3) the returned value names the axis. In 3D the axes repeat x, y,
    /// z, so level 3 is x again; in 2D they alternate x and z, and y never splits.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1f)]
    [InlineData(false, 1, 2f)]
    [InlineData(false, 2, 3f)]
    [InlineData(false, 3, 1f)]
    [InlineData(false, 4, 2f)]
    [InlineData(true, 0, 1f)]
    [InlineData(true, 1, 3f)]
    [InlineData(true, 2, 1f)]
    [InlineData(true, 3, 3f)]
    public void EachLevelSplitsOnItsAxis(bool just2D, int level, float expected) =>
        Assert.Equal(expected, new InspectableTree(just2D).SplitValue(level, new Vector3(1, 2, 3)));

    [Theory]
    [InlineData(false, "left")] // level 1 splits on y: −1 < 0
    [InlineData(true, "right")] // level 1 splits on z: 5 ≥ 0
    public void TheSecondLevelSplitsOnYIn3DAndOnZIn2D(bool just2D, string side)
    {
        var tree = new InspectableTree(just2D);
        // The probe passes right at the root in both modes (2 ≥ 0) and so lands under first, where
        // its side depends only on the axis of level 1.
        var (root, first, probe) = (Item("root", 0), Item("first", 1), Item("probe", 2, -1, 5));
        tree.AddAll([root, first, probe]);

        Assert.Same(first, tree.RightOf(root));
        Assert.Same(probe, side == "left" ? tree.LeftOf(first) : tree.RightOf(first));
        Assert.Equal(2, tree.LevelOf(probe));
    }

    [Theory]
    [InlineData(false, "side")]
    [InlineData(true, "above")]
    public void The2DModeIgnoresHeight(bool just2D, string expected)
    {
        var tree = new InspectableTree(just2D);
        // Squared distances from the origin: side is at 9 in both modes; above is at 10000.25 in
        // 3D but only 0.25 once y is dropped.
        tree.AddAll([Item("side", 3, 0, 0), Item("above", 0, 100, 0.5f)]);

        Assert.Equal(expected, tree.FindClosest(Vector3.Zero)!.Name);
        // The distance is squared: a height difference of 5 gives 25, not 5. Code that compares it
        // with a plain length would be wrong.
        Assert.Equal(just2D ? 0f : 25f, tree.Distance(new Vector3(1, 2, 3), new Vector3(1, 7, 3)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnATieTheNodeVisitedFirstWins(bool leftFirst)
    {
        // Both candidates lie under the root's left; the one added first sits higher.
        var root = Item("root", 5);
        // Both are below 5 and go left of the root. On y they are equal, so the second goes right
        // of the first and becomes its child. The first is therefore reached earlier, and a later
        // node at the same distance of 1 does not replace it.
        var (west, east) = (Item("west", -1), Item("east", 1));
        var tree = new InspectableTree();
        tree.Add(root);
        tree.AddAll(leftFirst ? [west, east] : [east, west]);

        var expected = leftFirst ? west : east;
        Assert.Same(expected, tree.FindClosest(Vector3.Zero));
        var visited = tree.FindClose(Vector3.Zero);
        Assert.True(visited.IndexOf(expected) < visited.IndexOf(expected == west ? east : west));

        // Two items at one position: the first one added.
        var twin = Item("twin", -1);
        tree.Add(twin);
        Assert.Same(west, tree.FindClosest(new Vector3(-1, 0, 0)));
    }

    [Fact]
    public void ListOrderSurvivesRemovalsAndRebuilds()
    {
        var tree = new InspectableTree();
        var (a, b, c) = (Item("A", 5), Item("B", 1), Item("C", 9));
        tree.AddAll([a, b, c]);
        Assert.Equal("A,B,C", Names(tree));
        Assert.Equal("A,B,C", Names(tree.ToList()));
        Assert.Equal((a, b, c), (tree[0], tree[1], tree[2]));
        // Find returns the first match in list order; B at x 1 is the only one below 2.
        Assert.Same(b, tree.Find(m => m.Transform.Position.X < 2));
        Assert.Equal(2, tree.CountAll(m => m != a));

        tree.RemoveAt(1);
        Assert.Equal("A,C", Names(tree));
        Assert.Equal(2, tree.Count);
        Assert.Same(c, tree[1]);
        tree.AssertConsistent();

        // Everyone moves; the rebuild keeps the order but re-places them.
        a.Transform.Position = new Vector3(9, 0, 0);
        // C has swapped sides: it was right of A (9 ≥ 5) and must now be left (-9 < 9), so a
        // rebuild that kept the old links would fail the check.
        c.Transform.Position = new Vector3(-9, 0, 0);
        tree.UpdatePositions();
        Assert.Equal("A,C", Names(tree));
        tree.AssertConsistent();

        // New items go after the tail, also after a removal of the tail.
        tree.Add(Item("D", 0));
        // Index 2 is D, the tail. The removal has to set _last back to C; otherwise E would be
        // linked behind a removed node and drop out of the walk.
        tree.RemoveAt(2);
        tree.Add(Item("E", 0));
        Assert.Equal("A,C,E", Names(tree));
        tree.AssertConsistent();

        tree.AddAll([Item("F", 1), Item("G", 2), Item("H", 3)]);
        // A is both head and root, so its removal makes the next survivor, C, the new root, and
        // the others are placed again beneath it.
        tree.RemoveAll(m => m.Name is "A" or "G");
        Assert.Equal("C,E,F,H", Names(tree));
        Assert.Same(tree[0], tree.Root);
        tree.AssertConsistent();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(4)]
    public void AnIndexOutOfRangeFailsAndLeavesTheTreeAlone(int index)
    {
        var tree = new InspectableTree();
        tree.AddAll([Item("A", 5), Item("B", 1), Item("C", 9)]);

        // Index 3 equals the count, the first position past the end. The checks below make sure
        // that a failed RemoveAt has unlinked nothing before it threw.
        Assert.Throws<ArgumentOutOfRangeException>(() => tree[index]);
        Assert.Throws<ArgumentOutOfRangeException>(() => tree.RemoveAt(index));

        Assert.Equal("A,B,C", Names(tree));
        Assert.Equal("C", tree.FindClosest(new Vector3(8, 0, 0))!.Name);
        tree.AssertConsistent();
    }

    [Fact]
    public void TheEnumeratorFollowsTheListAsItGrowsAndCannotBeRewound()
    {
        var tree = new InspectableTree();
        tree.AddAll([Item("A", 0), Item("B", 1)]);

        using var walk = tree.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.True(walk.MoveNext());
        Assert.Equal("B", walk.Current.Name);
        // Added while the enumerator stands on the last item. MoveNext reads the next link only
        // when called, so it goes on to C; a List enumerator would throw after such a change.
        tree.Add(Item("C", 2));
        Assert.True(walk.MoveNext());
        Assert.Equal("C", walk.Current.Name);
        Assert.False(walk.MoveNext());
        // Once past the end it stays there and does not start again at the head.
        Assert.False(walk.MoveNext());
        Assert.Throws<NotSupportedException>(walk.Reset);
        var untyped = (System.Collections.IEnumerable)tree;
        Assert.Throws<NotSupportedException>(() => untyped.GetEnumerator().Reset());
    }

    [Fact]
    public void FindAllMakesATreeOfTheSameModeAndLeavesTheSourceAlone()
    {
        var source = new InspectableTree(just2D: true);
        // On x and z alone high is nearest (1, against 4 for near and 9 for far). With height its
        // squared distance would be 10001 and near would win, so the search below reveals the mode
        // of the new tree.
        source.AddAll([Item("far", 3), Item("high", 0, 100, 1), Item("skip", 0, 0, 0), Item("near", 2)]);

        // The same markers now sit in two trees. That works because the links belong to the nodes
        // and not to the components.
        var found = source.FindAll(m => m.Name != "skip");

        Assert.Equal("far,high,near", Names(found));
        Assert.Equal("high", found.FindClosest(Vector3.Zero)!.Name); // height ignored: a 2D tree
        Assert.Equal("far,high,skip,near", Names(source));
        Assert.Equal(4, source.Count);
        source.AssertConsistent();
    }

    [Fact]
    public void AStaleTreeMayMissTheNearestUntilItIsRebuilt()
    {
        var tree = new InspectableTree();
        var (root, mover) = (Item("root", 0), Item("mover", 10));
        tree.AddAll([root, mover]);
        Assert.Same(mover, tree.RightOf(root));

        mover.Transform.Position = new Vector3(-1, 0, 0);
        var query = new Vector3(-1, 0, 0);
        // The query is left of the root, where there is no node. The splitting plane is at squared
        // distance 1, no nearer than the root itself, so the right side with the mover is not
        // entered.
        Assert.Same(root, tree.FindClosest(query)); // the mover sits on the far side, which is pruned

        tree.UpdatePositions();
        Assert.Same(mover, tree.LeftOf(root));
        Assert.Same(mover, tree.FindClosest(query));
    }

    [Fact]
    public void SearchesAndRebuildsAllocateNothingOnceWarm()
    {
        var random = new Random(7);
        var tree = new InspectableTree();
        for (var i = 0; i < 2000; i++)
            tree.Add(Item($"i{i}", random.NextSingle() * 100, random.NextSingle() * 100, random.NextSingle() * 100));
        // The first search and rebuild run before the measurement, so that one-time costs such as
        // JIT compilation and buffer growth are not counted.
        tree.FindClosest(Vector3.One);
        tree.UpdatePositions();

        // No collection (set off by tests on other threads) inside the window: one can make the
        // thread's allocation count move by a few kilobytes although nothing here allocates.
        var noGc = GC.TryStartNoGCRegion(16_000_000);
        // Counts this thread only, so allocations by tests running in parallel do not show up.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            tree.FindClosest(new Vector3(i % 100, i % 37, i % 71));
        tree.UpdatePositions();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The runtime can leave the no-GC region by itself, for example when other threads
        // allocate more than the budget. EndNoGCRegion throws then, hence the look at the latency
        // mode first.
        if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void WithoutAClockATreeOfDetachedItemsCannotRateLimit()
    {
        var tree = new InspectableTree();
        tree.Add(Item("loose", 0));
        // The rate limit needs a time, and neither the tree nor its item can supply one here. The
        // call fails before any rebuild, so the counter stays 0. An empty tree accepts the same
        // kind of call, as the first test shows.
        Assert.Throws<InvalidOperationException>(() => tree.UpdatePositions(2));
        Assert.Equal(0, tree.Rebuilds);
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Spatial;

/// <summary>
/// A k-d tree over scene components that finds the item nearest to a point, in full 3D or in
/// a flat 2D mode on the horizontal x/z plane (height ignored). It stores no coordinates: every
/// comparison reads the item's current world position, and a node splits on its own item's
/// coordinate along the node's axis. So the tree goes stale as items move, until
/// <see cref="UpdatePositions()"/> rebuilds it from where they are now.
/// <para>
/// The nodes form two structures: the binary tree (<c>left</c>/<c>right</c>) and a list in
/// insertion order (<c>next</c>) whose head is the root and whose tail is <c>_last</c>.
/// Enumeration, indexing, predicate searches and rebuilds walk the list. Nothing is deleted
/// node by node: removals and refreshes clear the tree and re-insert the surviving nodes in
/// list order, reusing them. The tree is never balanced; its shape follows the insertion order.
/// </para>
/// <para>
/// Beside the nodes the tree keeps a compact copy of their links for its searches and insertions:
/// per node, in list order, 16 bytes of child indices, split axis and the item's place in its
/// runtime's <see cref="PoseTable"/>. A visit reads that and the item's dense pose entry, which
/// holds its world position as of now; when the entry is stale (the item has a parent) or missing
/// (the item is in no scene, or in another runtime), the visit reads the item's transform instead.
/// A derived tree that changes the distance or axis rules searches and inserts through its nodes
/// and those rules.
/// </para>
/// Not thread-safe: searches share one work queue, and positions are read from the scene.
/// </summary>
public class KdTree<T> : IReadOnlyList<T>
    where T : Component
{
    /// <summary>Root of the tree and head of the insertion-ordered list.</summary>
    protected KdNode? _root;

    /// <summary>Tail of the insertion-ordered list; new nodes are linked after it.</summary>
    protected KdNode? _last;

    protected int _count;

    /// <summary>2D mode: axes alternate x and z, and distances ignore y.</summary>
    protected bool _just2D;

    /// <summary>Scene time of the last rate-limited rebuild, in seconds.</summary>
    protected float _LastUpdate;

    /// <summary>
    /// The search's queue, kept between searches and grown (never shrunk) to the item count.
    /// Between searches every entry is null; a search clears what it wrote before it returns.
    /// </summary>
    protected KdNode?[]? _open;

    private readonly GameTime? _clock;

    // The compact copy, by list position: links and pose places, the nodes themselves, the search's
    // queue of positions. Grown (never shrunk) with the count; entries past the count mean nothing.
    private SearchNode[] _searchNodes = [];
    private KdNode?[] _nodesByIndex = [];
    private int[] _queue = [];

    // The pose table of the items (the first item's that has one, since the last clear); items in
    // another table, or in none, are read from their transforms.
    private PoseTable? _poses;

    // Read by trees none of whose items is in a scene: its one entry never matches.
    private static readonly PoseTable s_noPoses = new();

    // The compact links keep a child's position + 1 above two bits of axis.
    private const int MaxItems = (1 << 29) - 2;

    /// <param name="just2D">Work on the x/z plane and ignore height.</param>
    /// <param name="clock">
    /// Where <see cref="UpdatePositions(float)"/> reads the scene time; without one it reads the
    /// runtime of the scene the first item lives in.
    /// </param>
    public KdTree(bool just2D = false, GameTime? clock = null)
    {
        _just2D = just2D;
        _clock = clock;
        _LastUpdate = -1.0f;
        _ownMath = GetType() == typeof(KdTree<T>) || !_changesTheRules(GetType());
    }

    private const int PrefetchNodeAhead = 24;
    private const int PrefetchPoseAhead = 12;

    // A tree whose distance and axis rules are this class's searches and inserts over the compact
    // copy with the rules written inline; a derived tree that changes them goes through its nodes
    // and the virtual rules.
    private readonly bool _ownMath;

    private static bool _changesTheRules(Type type)
    {
        const BindingFlags Rules = BindingFlags.Instance | BindingFlags.NonPublic;
        var distance = type.GetMethod(nameof(_distance), Rules, [typeof(Vector3), typeof(Vector3)]);
        var split = type.GetMethod(nameof(_getSplitValue), Rules, [typeof(int), typeof(Vector3)]);
        return distance?.DeclaringType != typeof(KdTree<T>) || split?.DeclaringType != typeof(KdTree<T>);
    }

    public int Count => _count;

    public bool IsReadOnly => false;

    /// <summary>Nodes visited per search, smoothed with weight 99/100 on the old value.</summary>
    public float AverageSearchLength { get; protected set; }

    /// <summary>Depth of the node each search found, smoothed with weight 99/100 on the old value.</summary>
    public float AverageSearchDeep { get; protected set; }

    /// <summary>The item at list position <paramref name="key"/> (insertion order).</summary>
    public T this[int key]
    {
        get
        {
            if (key < 0 || key >= _count)
                throw new ArgumentOutOfRangeException(nameof(key), key, $"The tree holds {_count} items.");
            var node = _root!;
            for (var i = 0; i < key; i++)
                node = node.next!;
            return node.component;
        }
    }

    public void Add(T item) => _add(new KdNode { component = item });

    public void AddAll(IEnumerable<T> items)
    {
        // A known count sizes the compact copy once instead of doubling it on the way.
        if (items.TryGetNonEnumeratedCount(out var adding))
            _makeRoom(Math.Min((long)_count + adding, MaxItems));
        foreach (var item in items)
            Add(item);
    }

    /// <summary>A new tree of the same mode holding every matching item, in list order.</summary>
    public KdTree<T> FindAll(Predicate<T> match)
    {
        var found = new KdTree<T>(_just2D, _clock);
        for (var node = _root; node is not null; node = node.next)
        {
            if (match(node.component))
                found.Add(node.component);
        }
        return found;
    }

    /// <summary>The first matching item in list order, or null.</summary>
    public T? Find(Predicate<T> match)
    {
        for (var node = _root; node is not null; node = node.next)
        {
            if (match(node.component))
                return node.component;
        }
        return null;
    }

    /// <summary>Removes the item at list position <paramref name="i"/> and rebuilds from current positions.</summary>
    public void RemoveAt(int i)
    {
        var nodes = new List<KdNode>(_getNodes());
        nodes.RemoveAt(i);
        _rebuildFrom(nodes);
    }

    /// <summary>Removes every matching item and rebuilds from current positions.</summary>
    public void RemoveAll(Predicate<T> match)
    {
        var nodes = new List<KdNode>(_getNodes());
        nodes.RemoveAll(node => match(node.component));
        _rebuildFrom(nodes);
    }

    public int CountAll(Predicate<T> match)
    {
        var matches = 0;
        for (var node = _root; node is not null; node = node.next)
        {
            if (match(node.component))
                matches++;
        }
        return matches;
    }

    /// <summary>Empties the tree; the search queue, the statistics and the last update time stay.</summary>
    public void Clear()
    {
        Array.Clear(_nodesByIndex, 0, _count);
        _root = null;
        _last = null;
        _count = 0;
        _poses = null;
    }

    /// <summary>
    /// Rebuilds from current positions at most <paramref name="rate"/> times per second of scene
    /// time, so it may be called every frame. A rate of 0 never rebuilds; a negative one always does.
    /// </summary>
    public void UpdatePositions(float rate)
    {
        var clock = _clock ?? _root?.component.SceneObject.Runtime?.Time;
        if (clock is null)
        {
            if (_root is null)
                return;
            throw new InvalidOperationException(
                "The tree has no clock: give it one, or keep its items in a scene.");
        }
        var now = (float)clock.TimeSinceSceneLoad;
        if (now - _LastUpdate < 1f / rate)
            return;
        _LastUpdate = (float)clock.TimeSinceSceneLoad;
        UpdatePositions();
    }

    /// <summary>Rebuilds the tree from the items' current positions, keeping the list order and the nodes.</summary>
    public virtual void UpdatePositions()
    {
        for (var node = _root; node is not null; node = node.next)
            node._oldRef = node.next;
        var head = _root;
        Clear();
        for (var node = head; node is not null; node = node._oldRef)
            _add(node);
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public List<T> ToList()
    {
        var items = new List<T>(_count);
        for (var node = _root; node is not null; node = node.next)
            items.Add(node.component);
        return items;
    }

    /// <summary>The item nearest to <paramref name="position"/>, or null on an empty tree.</summary>
    public T? FindClosest(Vector3 position) => _findClosest(position, null);

    /// <summary>
    /// The items of every node the nearest-neighbour search visited, in visiting order, root
    /// first: the candidates it looked at, not a sorted neighbourhood.
    /// </summary>
    public List<T> FindClose(Vector3 position)
    {
        var traversed = new List<T>();
        _findClosest(position, traversed);
        return traversed;
    }

    /// <summary>Squared distance under the tree's mode (2D ignores y).</summary>
    protected virtual float _distance(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        if (_just2D)
            return (dx * dx) + (dz * dz);
        var dy = a.Y - b.Y;
        return (dx * dx) + (dy * dy) + (dz * dz);
    }

    /// <summary>The coordinate of <paramref name="position"/> on the axis of <paramref name="level"/>: x, z, x, … in 2D; x, y, z, x, … in 3D.</summary>
    protected virtual float _getSplitValue(int level, Vector3 position)
    {
        if (_just2D)
            return (level & 1) == 0 ? position.X : position.Z;
        return (level % 3) switch
        {
            0 => position.X,
            1 => position.Y,
            _ => position.Z,
        };
    }

    /// <summary>
    /// The nearest-neighbour search: breadth first over <see cref="_open"/> as a FIFO queue, near
    /// child before far child. The far child is queued only when the splitting plane is closer
    /// than the best squared distance known when its parent is visited; a queued node is always
    /// visited. On a tie the node visited first stays the best. Each visited item is appended to
    /// <paramref name="traversed"/> when it is given. Allocates nothing once the queue has grown.
    /// </summary>
    protected virtual T? _findClosest(Vector3 position, List<T>? traversed)
    {
        if (_root is null)
            return null;
        if (_ownMath)
            return _searchCompact(position, traversed);
        if (_open is null || _open.Length < _count)
            _open = new KdNode?[_count];
        var open = _open;

        open[0] = _root;
        var written = 1;
        var best = float.MaxValue;
        KdNode? bestNode = null;
        var i = 0;
        try
        {
            _searchVirtual(position, traversed, open, ref written, ref i, ref best, ref bestNode);
        }
        finally
        {
            Array.Clear(open, 0, written);
        }
        return _finishSearch(i, bestNode);
    }

    private T? _finishSearch(int visited, KdNode? bestNode)
    {
        AverageSearchLength = ((AverageSearchLength * 99) + visited) / 100;
        // Only a query whose distances overflow or are undefined (infinite or NaN) finds nothing.
        if (bestNode is null)
            return null;
        AverageSearchDeep = ((AverageSearchDeep * 99) + bestNode.level) / 100;
        return bestNode.component;
    }

    /// <summary>The search through the overridable distance and axis rules.</summary>
    // Compiled optimised at once: no tier-up mid-search (a search allocates nothing, then or ever).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void _searchVirtual(Vector3 position, List<T>? traversed, KdNode?[] open, ref int written, ref int i, ref float best, ref KdNode? bestNode)
    {
        while (i < open.Length && open[i] is { } node)
        {
            traversed?.Add(node.component);
            var itemPosition = node.component.Transform.Position;
            var d = _distance(position, itemPosition);
            if (d < best)
            {
                best = d;
                bestNode = node;
            }
            var s = _getSplitValue(node.level, itemPosition);
            var v = _getSplitValue(node.level, position);
            var nearIsLeft = v < s;
            var near = nearIsLeft ? node.left : node.right;
            var far = nearIsLeft ? node.right : node.left;
            if (near is not null)
                open[written++] = near;
            var gap = s - v;
            if (gap * gap < best && far is not null)
                open[written++] = far;
            i++;
        }
    }

    /// <summary>
    /// The same search over the compact copy, with this class's rules inline: a queue of list
    /// positions, and per visit one 16-byte node and one pose entry (or the transform, when the
    /// entry is not current). Visits, order and result are those of the search over the nodes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private T? _searchCompact(Vector3 position, List<T>? traversed)
    {
        if (_queue.Length < _count)
            _queue = new int[_count];
        var queue = _queue;
        var nodes = _searchNodes;
        var entries = (_poses ?? s_noPoses).Entries;
        var just2D = _just2D;

        queue[0] = 0;
        var written = 1;
        var best = float.MaxValue;
        var bestIndex = -1;
        var i = 0;
        while (i < written)
        {
            // The queue says which nodes come next: fetch a node well ahead, and the pose entry of one
            // halfway there (its node arrived meanwhile), so a visit seldom waits on memory.
            if (i + PrefetchNodeAhead < written)
                CacheHints.Prefetch(in nodes[queue[i + PrefetchNodeAhead]]);
            if (i + PrefetchPoseAhead < written)
                CacheHints.Prefetch(in entries[nodes[queue[i + PrefetchPoseAhead]].PoseSlot]);
            var index = queue[i];
            ref readonly var node = ref nodes[index];
            if (traversed is not null)
                traversed.Add(_nodesByIndex[index]!.component);
            ref readonly var entry = ref entries[node.PoseSlot];
            var itemPosition = entry.Stamp == node.PoseStamp ? entry.Position : _askTransform(index);
            var dx = position.X - itemPosition.X;
            var dz = position.Z - itemPosition.Z;
            var d = (dx * dx) + (dz * dz);
            if (!just2D)
            {
                var dy = position.Y - itemPosition.Y;
                d = (dx * dx) + (dy * dy) + (dz * dz);
            }
            var axis = node.LeftAndAxis & 3;
            var s = axis == 0 ? itemPosition.X : axis == 1 ? itemPosition.Y : itemPosition.Z;
            var v = axis == 0 ? position.X : axis == 1 ? position.Y : position.Z;
            if (d < best)
            {
                best = d;
                bestIndex = index;
            }
            var left = (node.LeftAndAxis >> 2) - 1;
            var nearIsLeft = v < s;
            var near = nearIsLeft ? left : node.Right;
            var far = nearIsLeft ? node.Right : left;
            if (near >= 0)
                queue[written++] = near;
            var gap = s - v;
            if (gap * gap < best && far >= 0)
                queue[written++] = far;
            i++;
        }
        return _finishSearch(i, bestIndex < 0 ? null : _nodesByIndex[bestIndex]);
    }

    /// <summary>The live position of the item at list position <paramref name="index"/>, from its transform.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 _askTransform(int index) => _nodesByIndex[index]!.component.Transform.Position;

    /// <summary>The split axis of a level under this class's rule: 0 x, 1 y, 2 z.</summary>
    private int _axisOf(int level) => _just2D ? ((level & 1) == 0 ? 0 : 2) : level % 3;

    /// <summary>Inserts a node (fresh, or reused by a rebuild) as a leaf, and links it at the list's tail.</summary>
    private void _add(KdNode node)
    {
        if (_count >= MaxItems)
            throw new InvalidOperationException($"A tree holds at most {MaxItems} items.");
        var index = _count++;
        node.level = 0;
        node.left = null;
        node.right = null;
        if (index == _searchNodes.Length)
            _makeRoom(Math.Min(Math.Max(16, index * 2L), MaxItems));
        _nodesByIndex[index] = node;

        var transform = node.component.Transform;
        var poses = transform.Poses;
        if (poses is not null)
            _poses ??= poses;
        var current = poses is not null && poses == _poses;
        var position = transform.Position;

        int parentIndex;
        bool goesLeft;
        if (_ownMath)
        {
            parentIndex = _findParentCompact(position, index, out goesLeft);
        }
        else
        {
            var parentNode = _findParent(position, out goesLeft);
            parentIndex = parentNode?.index ?? -1;
        }
        if (_last is not null)
            _last.next = node;
        _last = node;
        if (parentIndex >= 0)
        {
            var parent = _nodesByIndex[parentIndex]!;
            node.level = parent.level + 1;
            if (goesLeft)
            {
                parent.left = node;
                _searchNodes[parentIndex].LeftAndAxis = ((index + 1) << 2) | (_searchNodes[parentIndex].LeftAndAxis & 3);
            }
            else
            {
                parent.right = node;
                _searchNodes[parentIndex].Right = index;
            }
        }
        else
        {
            _root = node;
        }
        node.index = index;
        _searchNodes[index] = new SearchNode
        {
            LeftAndAxis = _axisOf(node.level),
            Right = -1,
            PoseSlot = current ? transform.PoseSlot : 0,
            PoseStamp = current ? transform.PoseStamp : 0,
        };
    }

    /// <summary>Grows the compact copy to hold <paramref name="capacity"/> nodes (it never shrinks).</summary>
    private void _makeRoom(long capacity)
    {
        if (capacity <= _searchNodes.Length)
            return;
        Array.Resize(ref _searchNodes, (int)capacity);
        Array.Resize(ref _nodesByIndex, (int)capacity);
    }

    /// <summary>
    /// <see cref="_findParent"/> over the compact copy of the first <paramref name="count"/> nodes:
    /// the list position of the node under which <paramref name="position"/> goes, or −1 on an empty tree.
    /// </summary>
    private int _findParentCompact(Vector3 position, int count, out bool goesLeft)
    {
        goesLeft = false;
        if (count == 0)
            return -1;
        var entries = (_poses ?? s_noPoses).Entries;
        var nodes = _searchNodes;
        var parent = -1;
        var at = 0;
        while (at >= 0)
        {
            parent = at;
            ref readonly var node = ref nodes[at];
            ref readonly var entry = ref entries[node.PoseSlot];
            var here = entry.Stamp == node.PoseStamp ? entry.Position : _askTransform(at);
            var axis = node.LeftAndAxis & 3;
            var s = axis == 0 ? here.X : axis == 1 ? here.Y : here.Z;
            var v = axis == 0 ? position.X : axis == 1 ? position.Y : position.Z;
            goesLeft = v < s;
            at = goesLeft ? (node.LeftAndAxis >> 2) - 1 : node.Right;
        }
        return parent;
    }

    /// <summary>
    /// The node under which <paramref name="position"/> would be inserted, and on which side
    /// (a coordinate equal to the node's goes right); null on an empty tree.
    /// </summary>
    private KdNode? _findParent(Vector3 position, out bool goesLeft)
    {
        goesLeft = false;
        var node = _root;
        KdNode? parent = null;
        while (node is not null)
        {
            parent = node;
            goesLeft = _getSplitValue(node.level, position) < _getSplitValue(node);
            node = goesLeft ? node.left : node.right;
        }
        return parent;
    }

    private float _getSplitValue(KdNode node) => _getSplitValue(node.level, node.component.Transform.Position);

    private IEnumerable<KdNode> _getNodes()
    {
        for (var node = _root; node is not null; node = node.next)
            yield return node;
    }

    private void _rebuildFrom(List<KdNode> survivors)
    {
        Clear();
        foreach (var node in survivors)
        {
            node.next = null;
            node._oldRef = null;
        }
        foreach (var node in survivors)
            _add(node);
    }

    /// <summary>A node of the tree and of the insertion-ordered list.</summary>
    protected sealed class KdNode
    {
        public T component = null!;

        /// <summary>Depth in the tree (the root is 0); selects the split axis.</summary>
        public int level;

        /// <summary>Items strictly less than this one on this node's axis.</summary>
        public KdNode? left;

        /// <summary>Items greater than or equal to this one on this node's axis.</summary>
        public KdNode? right;

        /// <summary>Next node in insertion order; null at the tail.</summary>
        public KdNode? next;

        /// <summary>Scratch link used while the tree is rebuilt in place.</summary>
        public KdNode? _oldRef;

        /// <summary>List position, where the tree's compact copy keeps this node.</summary>
        internal int index;
    }

    /// <summary>
    /// A node's links in the compact copy: the left child's list position + 1 (0: none) above two
    /// bits of split axis, the right child's list position (−1: none), and the item's pose slot
    /// and stamp (0 and 0: read the transform).
    /// </summary>
    private struct SearchNode
    {
        public int LeftAndAxis;
        public int Right;
        public int PoseSlot;
        public int PoseStamp;
    }

    /// <summary>
    /// Walks the list from the root, reading each node's <c>next</c> only when it advances.
    /// It cannot be rewound; disposing it does nothing.
    /// </summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly KdTree<T> _tree;
        private KdNode? _node;
        private bool _started;

        internal Enumerator(KdTree<T> tree)
        {
            _tree = tree;
            _node = null;
            _started = false;
        }

        public readonly T Current =>
            _node is null ? throw new InvalidOperationException("The enumerator is not on an item.") : _node.component;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!_started)
            {
                _started = true;
                _node = _tree._root;
            }
            else if (_node is not null)
            {
                _node = _node.next;
            }
            return _node is not null;
        }

        public readonly void Reset() => throw new NotSupportedException("A tree's enumerator cannot be rewound.");

        public readonly void Dispose() { }
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Spatial;

namespace DriveDash.Game.Tests.Spatial;

/// <summary>
/// The tree's dense search (pose entries where they are current) against a tree that changes no
/// rule but goes through its nodes and every item's transform: the two must agree visit for visit
/// while items move, get parents, leave the scene and hand their slots on.
/// </summary>
public class KdTreeLiveReadTests
{
    /// <summary>The same rules, overridden, so this tree searches and inserts through its nodes and the items' transforms.</summary>
    private sealed class NodeWalkingTree(bool just2D) : KdTree<Marker>(just2D)
    {
        protected override float _distance(Vector3 a, Vector3 b) => base._distance(a, b);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void TheDenseSearchSeesEveryWriteAndVisitsWhatTheNodeWalkVisits(bool just2D, int seed)
    {
        var random = new Random(seed);
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Items", _ => { });
        host.Runtime.LoadSceneNow("Items");
        var scene = host.Runtime.Scenes.Active!;
        var dense = new KdTree<Marker>(just2D);
        var walking = new NodeWalkingTree(just2D);
        var items = new List<Marker>();
        var carriers = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
            carriers.Add(scene.Create($"carrier{i}"));
        Vector3 Point(float spread = 20) => new((random.NextSingle() * 2 - 1) * spread, (random.NextSingle() * 2 - 1) * spread, (random.NextSingle() * 2 - 1) * spread);
        Marker Make(int n)
        {
            // Mostly roots of the scene; some carried by a moving parent; a few outside any scene.
            var kind = random.Next(10);
            var obj = kind < 7 ? scene.Create($"i{n}") : kind < 9 ? scene.Create($"i{n}", carriers[random.Next(carriers.Count)].Transform) : new SceneObject($"i{n}");
            obj.Transform.Position = Point();
            return obj.AddComponent<Marker>();
        }
        void AddBoth(Marker item)
        {
            items.Add(item);
            dense.Add(item);
            walking.Add(item);
        }
        for (var i = 0; i < 300; i++)
            AddBoth(Make(i));

        for (var round = 0; round < 60; round++)
        {
            // Writes between searches, no rebuild: roots move, carriers move their children, items
            // get or lose a parent, leave the scene (their slot is freed and handed to a newcomer).
            for (var w = 0; w < 25; w++)
            {
                var item = items[random.Next(items.Count)];
                switch (random.Next(6))
                {
                    case 0 or 1:
                        item.Transform.Position = Point();
                        break;
                    case 2:
                        carriers[random.Next(carriers.Count)].Transform.Position = Point(5);
                        break;
                    case 3 when !item.SceneObject.IsDestroyed:
                        item.Transform.SetParent(random.Next(2) == 0 ? null : carriers[random.Next(carriers.Count)].Transform);
                        break;
                    case 4:
                        if (item.SceneObject.Scene is not null)
                        {
                            host.Runtime.Destroy(item.SceneObject);
                            host.RunFrame();
                            scene.Create("newcomer").Transform.Position = Point();
                        }
                        break;
                    default:
                        if (item.SceneObject is { Scene: null, IsDestroyed: false } loose)
                            scene.Add(loose);
                        break;
                }
            }
            switch (random.Next(5))
            {
                case 0:
                    dense.UpdatePositions();
                    walking.UpdatePositions();
                    break;
                case 1:
                    var gone = items.Where(_ => random.Next(8) == 0).ToHashSet();
                    dense.RemoveAll(gone.Contains);
                    walking.RemoveAll(gone.Contains);
                    items.RemoveAll(gone.Contains);
                    break;
                case 2:
                    AddBoth(Make(1000 + round));
                    break;
            }

            for (var q = 0; q < 20; q++)
            {
                var query = q % 3 == 0 && items.Count > 0 ? items[random.Next(items.Count)].Transform.Position : Point(25);
                Assert.Equal(walking.FindClose(query), dense.FindClose(query));
                Assert.Same(walking.FindClosest(query), dense.FindClosest(query));
            }
            Assert.Equal(walking.AverageSearchLength, dense.AverageSearchLength);
            Assert.Equal(walking.AverageSearchDeep, dense.AverageSearchDeep);
            Assert.Equal(walking.ToList(), dense.ToList());
        }
    }

    [Fact]
    public void AMoveOfASceneItemIsSeenByTheNextSearch()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Items", _ => { });
        host.Runtime.LoadSceneNow("Items");
        var scene = host.Runtime.Scenes.Active!;
        Marker Item(string name, float x)
        {
            var obj = scene.Create(name);
            obj.Transform.Position = new Vector3(x, 0, 0);
            return obj.AddComponent<Marker>();
        }
        var tree = new KdTree<Marker>();
        var (root, left, right) = (Item("root", 0), Item("left", -10), Item("right", 10));
        tree.AddAll([root, left, right]);
        Assert.Same(right, tree.FindClosest(new Vector3(9, 0, 0)));

        right.Transform.Position = new Vector3(8.5f, 0, 0);
        left.Transform.Position = new Vector3(-1, 0, 0);
        Assert.Same(right, tree.FindClosest(new Vector3(8, 0, 0)));
        Assert.Same(left, tree.FindClosest(new Vector3(-2, 0, 0)));

        // A parent moves a child without touching the child's transform.
        var carrier = scene.Create("carrier");
        right.Transform.SetParent(carrier.Transform);
        carrier.Transform.Position = new Vector3(-30, 0, 0); // right is now at −21.5, still in the root's right subtree
        Assert.Same(root, tree.FindClosest(new Vector3(8, 0, 0)));
        Assert.Equal("root,right", string.Join(",", tree.FindClose(new Vector3(30, 0, 0)).Select(m => m.Name)));
    }
}

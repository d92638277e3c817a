/*
 * Checks that a pose table entry vouches for a transform's position only while the entry's stamp
 * equals the transform's own. A root in a scene has a matching entry, a parented transform has a
 * mismatched one, and an object outside a scene has no table. One test walks through these states
 * by hand. The other applies 1500 seeded random operations and, after each, checks the objects
 * made so far and the slot and stamp pairs remembered earlier.
 */
using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Core;

public class PoseTableTests
{
    /// <summary>
    /// LoadSceneNow makes the scene active without a frame being run, so callers can use
    /// Scenes.Active at once. The name stays registered, which lets the random test load it again.
    /// </summary>
    private static HeadlessHost HostWithEmptyScene()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Empty", _ => { });
        host.Runtime.LoadSceneNow("Empty");
        return host;
    }

    /// <summary>
    /// Needs a transform that is in a scene, as Poses is null outside one. The entry is returned
    /// whatever its stamp, so the stamp has to be compared before the position means anything.
    /// </summary>
    private static PoseEntry EntryOf(Transform t) => t.Poses!.Entries[t.PoseSlot];

    [Fact]
    public void ARootsEntryFollowsEveryWriteAndAParentMakesItStale()
    {
        var host = HostWithEmptyScene();
        var scene = host.Runtime.Scenes.Active!;
        var loose = new SceneObject("loose");
        Assert.Equal((null, 0, 0), (loose.Transform.Poses, loose.Transform.PoseSlot, loose.Transform.PoseStamp));

        var car = scene.Create("car");
        var t = car.Transform;
        Assert.Same(host.Runtime.Poses, t.Poses);
        Assert.NotEqual(0, t.PoseSlot);
        Assert.True(t.PoseStamp > 0);
        t.Position = new Vector3(1, 2, 3);
        // The stamp is compared with the transform's current one and not with a saved number, so
        // the check holds whether or not a write changes it.
        Assert.Equal((new Vector3(1, 2, 3), t.PoseStamp), (EntryOf(t).Position, EntryOf(t).Stamp));
        t.LocalPosition = new Vector3(4, 5, 6);
        Assert.Equal(new Vector3(4, 5, 6), EntryOf(t).Position);

        var trailer = scene.Create("trailer");
        trailer.Transform.Position = new Vector3(10, 0, 0);
        t.SetParent(trailer.Transform);
        // A parent can move the child without a write to the child, so the stamps must differ for
        // as long as there is a parent.
        Assert.NotEqual(t.PoseStamp, EntryOf(t).Stamp);
        trailer.Transform.Position = new Vector3(20, 0, 0); // the child moves with it; its entry cannot know
        t.SetParent(null);
        Assert.Equal((t.Position, t.PoseStamp), (EntryOf(t).Position, EntryOf(t).Stamp));
        // At (4, 5, 6) under a trailer at x = 10 the child's local x is -6; with the trailer at 20
        // its world x is 14, and unparenting keeps that world position. The comparer allows for
        // rounding on the way.
        Assert.Equal(new Vector3(14, 5, 6), t.Position, new Vector3Comparer());

        // Slot 0 belongs to nobody: the stand-in for items without an entry never matches.
        Assert.NotEqual(0, host.Runtime.Poses.Entries[0].Stamp);
    }

    [Fact]
    public void AReaderThatRememberedASlotAndStampIsNeverToldAnotherTransformsPosition()
    {
        // The fixed seed repeats the same operations on the same .NET version, so a failing step
        // can be replayed.
        var random = new Random(11);
        var host = HostWithEmptyScene();
        var runtime = host.Runtime;
        var objects = new List<SceneObject>();
        // The table, slot and stamp are saved as they were at that moment, because the transform
        // may later lose its table or get another slot.
        var remembered = new List<(SceneObject Obj, PoseTable Table, int Slot, int Stamp)>();
        Vector3 Point() => new(random.Next(-50, 50), random.Next(-50, 50), random.Next(-50, 50));
        // Picks among objects that are not destroyed, loose ones included, and gives null when
        // there are none, hence the pattern checks at the calls.
        SceneObject? Any()
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            return live.Count == 0 ? null : live[random.Next(live.Count)];
        }

        for (var step = 0; step < 1500; step++)
        {
            var scene = runtime.Scenes.Active!;
            switch (random.Next(9))
            {
                case 0 or 1:
                    var made = scene.Create($"o{step}", random.Next(3) == 0 ? Any()?.Transform : null);
                    made.Transform.Position = Point();
                    objects.Add(made);
                    break;
                case 2:
                    var loose = new SceneObject($"loose{step}");
                    loose.Transform.Position = Point();
                    objects.Add(loose);
                    // Half of the loose objects join the scene after their position was written,
                    // so joining has to put the existing position into the table.
                    if (random.Next(2) == 0)
                        scene.Add(loose);
                    break;
                case 3:
                    if (Any() is { } moved)
                        moved.Transform.Position = Point();
                    break;
                case 4:
                    if (Any() is { } local)
                        local.Transform.LocalPosition = Point();
                    break;
                case 5:
                    if (Any() is { } child)
                    {
                        // The parent comes from the same pool, so it can turn out to be the child
                        // itself or one of its descendants.
                        var parent = random.Next(3) == 0 ? null : Any()?.Transform;
                        try
                        {
                            child.Transform.SetParent(parent, keepWorld: random.Next(2) == 0);
                        }
                        catch (InvalidOperationException)
                        {
                            // a descendant cannot become the parent
                        }
                    }
                    break;
                case 6:
                    if (Any() is { Scene: not null } doomed)
                    {
                        runtime.Destroy(doomed);
                        // Destruction waits for the end of a frame, so without this one the object
                        // would still hold its slot when the checks below run.
                        host.RunFrame();
                    }
                    break;
                case 7:
                    if (Any() is { Scene: not null, Transform.Parent: null } survivor && random.Next(4) == 0)
                        survivor.KeepThroughSceneLoads();
                    else if (random.Next(20) == 0)
                        runtime.LoadSceneNow("Empty");
                    break;
                default:
                    if (Any() is { Transform.Poses: { } table } seen)
                        remembered.Add((seen, table, seen.Transform.PoseSlot, seen.Transform.PoseStamp));
                    break;
            }

            foreach (var obj in objects)
            {
                var t = obj.Transform;
                if (obj.Scene is null)
                {
                    Assert.Equal((null, 0, 0), (t.Poses, t.PoseSlot, t.PoseStamp));
                    continue;
                }
                Assert.Same(runtime.Poses, t.Poses);
                var entry = EntryOf(t);
                // This works in both directions: a root must match its entry, and a parented
                // transform must not.
                Assert.Equal(t.Parent is null, entry.Stamp == t.PoseStamp);
                if (t.Parent is null)
                    Assert.Equal(t.Position, entry.Position);
            }
            foreach (var (obj, table, slot, stamp) in remembered)
            {
                var entry = table.Entries[slot];
                // A mismatch makes no claim and is fine for whatever reason. A match must mean
                // that the same object is still a root and stands where the entry says, even if
                // the slot has changed hands meanwhile.
                if (entry.Stamp != stamp)
                    continue;
                Assert.True(obj.Scene is not null && obj.Transform.Parent is null, $"{obj.Name}'s old slot still claims it");
                Assert.Equal(obj.Transform.Position, entry.Position);
            }
        }
        var inRuntime = objects.Count(o => o.Scene is not null);
        Assert.Equal(inRuntime, runtime.Poses.Count);
        // Equal counts here mean that no two objects in the runtime share a slot.
        Assert.Equal(inRuntime, objects.Where(o => o.Scene is not null).Select(o => o.Transform.PoseSlot).Distinct().Count());
        Assert.Contains(remembered, r => r.Table.Entries[r.Slot].Stamp != r.Stamp); // slots did go stale or change hands
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// A squared distance below 1e-8 means the points lie less than 0.0001 apart.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-8f;

        /// <summary>
        /// Vectors that count as equal must share a hash, and with a tolerance a constant is the
        /// simple way to ensure it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

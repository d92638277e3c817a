using System.Numerics;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void HundredsOfBodiesFallingAsleepInOneStepAllocateNothing()
    {
        // Once through first, in a world of its own, so that what runs the first time only (code
        // made ready, the engine's shared buffers) is not counted; then a fresh world is measured.
        Settle(measure: false);
        var (asleep, allocated, fellAsleepTogether) = Settle(measure: true);

        Assert.True(asleep, "every box came to rest and fell asleep");
        Assert.True(fellAsleepTogether, "the boxes fell asleep in the same step");
        Assert.Equal(0, allocated);
    }

    // 300 boxes set down apart on the ground, stepped until they sleep; what the steps after the first tenth of a second allocate.
    private static (bool Asleep, long Allocated, bool Together) Settle(bool measure)
    {
        var ps = PhysicsScene.Create();
        ps.Ground();
        var boxes = new List<RigidBody>();
        for (var i = 0; i < 300; i++)
            boxes.Add(ps.Box($"Box {i}", new Vector3(-18 + (i % 20) * 1.9f, 0.5f, -18 + (i / 20) * 2.4f)));
        ps.Steps(5);
        var noGc = measure && GC.TryStartNoGCRegion(16_000_000);
        var allocated = 0L;
        var together = false;
        for (var step = 0; step < 400 && !boxes.TrueForAll(b => b.IsSleeping); step++)
        {
            var awake = boxes.Count(b => !b.IsSleeping);
            var before = GC.GetAllocatedBytesForCurrentThread();
            ps.Steps(1);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            together |= awake - boxes.Count(b => !b.IsSleeping) > 100;
        }
        if (noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();
        return (boxes.TrueForAll(b => b.IsSleeping), allocated, together);
    }
}

/*
 * Checks that trigger zones report one enter and one exit per visit, to the zone and to the
 * visitor alike. The tests put a ContactProbe on the objects involved, run a fixed number of steps
 * and compare the recorded lists. The first sends different kinds of body through different zone
 * shapes; the second keeps one crate inside while it falls asleep and turns kinematic, then drives
 * it out.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

public class TriggerTests
{
    public enum Mover
    {
        FallingBall,
        KinematicBox,
        CompoundBody,
    }

    public enum ZoneShape
    {
        Box,
        MeshSheet,
    }

    [Theory]
    [InlineData(Mover.FallingBall, ZoneShape.Box)]
    [InlineData(Mover.FallingBall, ZoneShape.MeshSheet)]
    [InlineData(Mover.KinematicBox, ZoneShape.Box)]
    [InlineData(Mover.CompoundBody, ZoneShape.Box)]
    public void ABodyPassingThroughATriggerEntersOnceAndExitsOnceOnBothSides(Mover mover, ZoneShape zoneShape)
    {
        var ps = PhysicsScene.Create();
        var zone = ps.Scene.Create("Zone");
        zone.Transform.Position = new Vector3(0, 5, 0);
        Collider zoneCollider;
        if (zoneShape == ZoneShape.Box)
        {
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 2, 4);
            zoneCollider = box;
        }
        else
        {
            // A horizontal sheet of 8 triangles: many shapes, one collider.
            var v = new List<Vector3>();
            var idx = new List<int>();
            for (var i = 0; i < 4; i++)
            {
                // The strips cover x from −2 to 2, and the ball falls at x = 0, on the seam
                // between the second and third. It therefore overlaps several triangles at once,
                // which must still count as one entry.
                var x0 = -2 + i;
                var b = v.Count;
                v.AddRange([new(x0, 0, -2), new(x0 + 1, 0, -2), new(x0 + 1, 0, 2), new(x0, 0, 2)]);
                idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
            }
            var mesh = zone.AddComponent<MeshCollider>();
            mesh.SetMesh([.. v], [.. idx]);
            zoneCollider = mesh;
        }
        zoneCollider.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();

        RigidBody body;
        Collider moverCollider;
        SceneObject moverPart;
        switch (mover)
        {
            case Mover.KinematicBox:
                body = ps.Box("Mover", new Vector3(-6, 5, 0));
                body.IsKinematic = true;
                body.Velocity = new Vector3(6, 0, 0);
                moverPart = body.SceneObject;
                break;
            case Mover.CompoundBody:
                body = ps.Ball("Mover", new Vector3(0, 10, 0));
                // With the root's own sphere off, the child's box is the one collider that can
                // meet the zone. Left on, the sphere would add an entry of its own to the zone's
                // list.
                body.SceneObject.GetComponent<SphereCollider>()!.Enabled = false;
                moverPart = ps.Scene.Create("Part", body.Transform);
                moverPart.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
                moverPart.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                break;
            default:
                body = ps.Ball("Mover", new Vector3(0, 10, 0));
                moverPart = body.SceneObject;
                break;
        }
        moverCollider = moverPart.GetComponent<Collider>()!;
        var bodyProbe = body.SceneObject.AddComponent<ContactProbe>();
        // A second probe is needed only when the collider sits on a child; then both the body's
        // object and the child must hear of the zone.
        var partProbe = moverPart == body.SceneObject ? null : moverPart.AddComponent<ContactProbe>();

        ps.Steps(150);

        // Comparing whole lists checks the count as well as the collider, so a repeated event
        // fails here too.
        Assert.Equal([moverCollider], zoneProbe.Entered);
        Assert.Equal([moverCollider], zoneProbe.Exited);
        Assert.Equal([zoneCollider], bodyProbe.Entered);
        Assert.Equal([zoneCollider], bodyProbe.Exited);
        if (partProbe is not null)
        {
            Assert.Equal([zoneCollider], partProbe.Entered);
            Assert.Equal([zoneCollider], partProbe.Exited);
        }
        // Triggers make no contact: the mover went through.
        Assert.Empty(bodyProbe.Collisions);
        // Both limits lie beyond the zone, which ends at x = 2 sideways and y = 4 below, so a
        // mover that stopped inside would fail.
        if (mover == Mover.KinematicBox)
            Assert.True(body.Transform.Position.X > 2);
        else
            Assert.True(body.Transform.Position.Y < 3);
    }

    [Fact]
    public void ABodyThatComesToRestInsideATriggerStaysInsideAndLeavesOnceWhenPushedOut()
    {
        var ps = PhysicsScene.Create();
        ps.Ground();
        var zone = ps.Scene.Create("Zone");
        zone.Transform.Position = new Vector3(0, 1, 0);
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.Size = new Vector3(4, 2, 4);
        zoneBox.IsTrigger = true;
        var probe = zone.AddComponent<ContactProbe>();
        // The crate starts wholly inside the zone, which spans y 0 to 2, so the entry has to be
        // reported without any crossing of its border.
        var box = ps.Box("Crate", new Vector3(0, 1, 0));

        ps.Steps(200);
        // Sleep is asserted first because a sleeping body must not be taken for one that has left.
        Assert.True(box.IsSleeping);
        Assert.Single(probe.Entered);
        Assert.Empty(probe.Exited);

        // Being made kinematic (as the finish line does with the car) is no exit either.
        box.IsKinematic = true;
        ps.Steps(20);
        Assert.Empty(probe.Exited);

        box.IsKinematic = false;
        // The push along X takes the crate past the zone's side at x = 2. Becoming dynamic again
        // must not count as a second entry.
        box.Velocity = new Vector3(8, 0, 0);
        ps.Steps(100);
        Assert.Single(probe.Entered);
        Assert.Single(probe.Exited);
    }
}

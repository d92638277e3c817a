/*
 * Checks what each side of a collision is told when a falling box or a compound object lands on
 * the ground. ContactProbe components on the objects involved gather the reports while the world
 * steps, and the tests then read their Collisions. Single entries are demanded throughout, so both
 * a missing and a repeated report fail. Normal and relative velocity are given from the receiving
 * object's side, so the two sides see opposite signs.
 */
using System.Numerics;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

public class CollisionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoxLandingOnTheGroundTellsBothObjectsOnceWithTheContact(bool meshGround)
    {
        var ps = PhysicsScene.Create();
        var ground = ps.Ground(meshGround);
        var groundProbe = ground.AddComponent<ContactProbe>();
        // Tilted, so it lands on an edge first and then on a face: still one collision.
        var box = ps.Box("Crate", new Vector3(1, 3, 2));
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        var boxProbe = box.SceneObject.AddComponent<ContactProbe>();

        ps.Steps(150);

        var hitBox = Assert.Single(boxProbe.Collisions);
        Assert.Same(ground, hitBox.Other);
        Assert.Same(ground.GetComponent<Collider>(), hitBox.OtherCollider);
        // The ground has a collider but no rigid body, so there is none to name.
        Assert.Null(hitBox.OtherRigidBody);
        // The normal points from the other object towards the one being told: up for the box, down
        // for the ground.
        Assert.True(hitBox.Normal.Y > 0.99f, $"normal {hitBox.Normal}");
        // This is the receiver's velocity minus the other's. The falling box reads a negative Y,
        // and the still ground reads the same motion as positive.
        Assert.True(hitBox.RelativeVelocity.Y < -4, $"relative velocity {hitBox.RelativeVelocity}");
        // The ground's surface is at y = 0, and the contact must lie within one unit of the box's
        // starting x = 1 and z = 2.
        Assert.InRange(hitBox.Point.Y, -0.05f, 0.05f);
        Assert.InRange(hitBox.Point.X, 0, 2);
        Assert.InRange(hitBox.Point.Z, 1, 3);

        var hitGround = Assert.Single(groundProbe.Collisions);
        Assert.Same(box.SceneObject, hitGround.Other);
        Assert.Same(box, hitGround.OtherRigidBody);
        Assert.True(hitGround.Normal.Y < -0.99f);
        Assert.True(hitGround.RelativeVelocity.Y > 4);
    }

    [Fact]
    public void APartOnAChildReportsTheCollisionToTheBodyAndThePartAndTheOtherSideNamesTheBody()
    {
        var ps = PhysicsScene.Create();
        var ground = ps.Ground();
        var groundProbe = ground.AddComponent<ContactProbe>();
        var car = ps.Scene.Create("Car");
        car.Transform.Position = new Vector3(0, 2, 0);
        var body = car.AddComponent<RigidBody>();
        var bodyProbe = car.AddComponent<ContactProbe>();
        var part = ps.Scene.Create("Bumper", car.Transform);
        part.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The collider sits on the child, which has no body of its own, so it must attach to the
        // rigid body on the parent.
        var partCollider = part.AddComponent<BoxCollider>();
        var partProbe = part.AddComponent<ContactProbe>();

        ps.Steps(100);

        Assert.Same(body, partCollider.AttachedRigidBody);
        Assert.Same(ground, Assert.Single(bodyProbe.Collisions).Other);
        Assert.Same(ground, Assert.Single(partProbe.Collisions).Other);
        var g = Assert.Single(groundProbe.Collisions);
        // Other names the object that owns the body, while OtherCollider still tells which part
        // was touched.
        Assert.Same(car, g.Other);
        Assert.Same(partCollider, g.OtherCollider);
        // The part rests on the ground, so the body's origin sits half a box plus the offset above it.
        Assert.InRange(car.Transform.Position.Y, 0.98f, 1.02f);
    }
}

/*
 * Checks how rigid bodies respond to forces, kinematic mode, teleports, deactivation, scene
 * unloading and a shifted centre of mass. Each test builds its own PhysicsScene, places boxes and
 * sometimes a ground in it, advances the world with Steps and compares poses, velocities or world
 * counts. A step lasts 0.02 s, so 50 steps are one second. Changes to transforms or active state
 * are made between calls to Steps, and the tests judge their effect on the world after further
 * steps.
 */
using System.Numerics;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void AKinematicBodyStandsStillUnderGravityAndForces()
    {
        var ps = PhysicsScene.Create();
        var body = ps.Box("Platform", new Vector3(0, 5, 0));
        body.IsKinematic = true;
        var start = body.Transform.Position;

        for (var i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(100, 100, 0));
            // Applied one unit off the centre, so a body that reacted would turn as well as move;
            // the rotation check below covers that.
            body.AddImpulse(new Vector3(0, 0, 50), start + Vector3.UnitX);
            body.AddVelocityChange(Vector3.UnitY);
            ps.Steps(1);
        }

        Assert.Equal(start, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    [Fact]
    public void MakingAMovingBodyKinematicStopsItWhereItIs()
    {
        var ps = PhysicsScene.Create();
        var body = ps.Box("Car", new Vector3(0, 10, 0));
        body.Velocity = new Vector3(5, 0, 0);
        body.AngularVelocity = new Vector3(0, 2, 0);
        ps.Steps(10);

        body.IsKinematic = true;
        // Recorded after the switch, so the exact comparisons below also catch a body that still
        // drifts or falls afterwards.
        var stopped = body.Transform.Position;
        var turned = body.Transform.Rotation;
        ps.Steps(50);

        Assert.Equal(stopped, body.Transform.Position);
        Assert.Equal(turned, body.Transform.Rotation);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(250f)]
    public void VelocityChangesAreMassFreeAndImpulsesAndForcesScaleWithOneOverMass(float mass)
    {
        var ps = PhysicsScene.Create();
        var body = ps.Box("Box", new Vector3(0, 5, 0), mass);
        // Gravity would add to the Y velocity during the steps and hide the exact values checked
        // below.
        body.UseGravity = false;
        body.AngularDrag = 0;
        ps.Steps(1);

        body.AddVelocityChange(new Vector3(3, 0, 0));
        // Velocity changes and impulses show in the velocity at once, whereas the forces below
        // need a step to act.
        Assert.Equal(3f, body.Velocity.X, 4);

        body.AddImpulse(new Vector3(0, 10, 0));
        Assert.Equal(10f / mass, body.Velocity.Y, 4);

        body.AddForce(new Vector3(0, 0, 50));             // for one 0.02 s step
        body.AddForce(new Vector3(0, 0, 5), ForceMode.Acceleration);
        ps.Steps(1);
        // The force is divided by mass but the acceleration is not: mass 250 gives 0.004 + 0.1 =
        // 0.104, and mass 1 gives 1 + 0.1 = 1.1.
        Assert.Equal((50f * 0.02f / mass) + (5f * 0.02f), body.Velocity.Z, 4);
        Assert.Equal(3f, body.Velocity.X, 4);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        // Off-centre, an impulse also turns the body; the centre's velocity still changes by J/m.
        body.AddImpulse(new Vector3(0, 0, mass), body.Transform.Position + new Vector3(0.5f, 0, 0));
        // The impulse grows with the mass, as does a box's inertia, so one threshold serves both
        // masses. The sign of the turn is ignored.
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoxRestingOnTheGroundNeitherSinksNorJitters(bool meshGround)
    {
        var ps = PhysicsScene.Create();
        ps.Ground(meshGround);
        var box = ps.Box("Crate", new Vector3(0, 0.5f, 0), size: new Vector3(1, 1, 1));
        box.SleepingAllowed = false;   // measure the solver itself, not sleep
        // Gives the box a second to settle, so that the extremes below measure rest and not the
        // first contact.
        ps.Steps(50);

        float low = float.MaxValue, high = float.MinValue, tilt = 0;
        for (var i = 0; i < 150; i++)
        {
            ps.Steps(1);
            var y = box.Transform.Position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
            // W is the cosine of half the turn angle, so this is 0 when upright; the absolute
            // value is needed because a quaternion and its negative mean the same rotation. The
            // limit of 1e-4 allows about 1.6 degrees.
            tilt = MathF.Max(tilt, 1 - MathF.Abs(box.Transform.Rotation.W));
        }

        Assert.InRange(low, 0.48f, 0.51f);
        Assert.True(high - low < 0.002f, $"jitter {high - low}");
        Assert.True(tilt < 1e-4f, $"tilt {tilt}");
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void MovingATransformTeleportsItsBodyAndStaticCollidersFollowTheirObjects()
    {
        var ps = PhysicsScene.Create();
        var ground = ps.Ground();
        var box = ps.Box("Crate", new Vector3(0, 0.5f, 0));
        ps.Steps(20);

        box.Transform.Position = new Vector3(5, 0.5f, -3);
        ground.Transform.Position = new Vector3(0, -10.5f, 0);
        // One step must pick up both moves, the body's teleport and the new place of the static
        // collider.
        ps.Steps(1);
        Assert.InRange(box.Transform.Position.X, 4.99f, 5.01f);
        Assert.InRange(box.Transform.Position.Z, -3.01f, -2.99f);

        // The ground dropped away under it: it falls.
        ps.Steps(30);
        Assert.True(box.Transform.Position.Y < -1);
    }

    [Fact]
    public void InactiveObjectsLeaveTheWorldAndComeBackWhenActivated()
    {
        var ps = PhysicsScene.Create();
        var ground = ps.Ground();
        var box = ps.Box("Crate", new Vector3(0, 3, 0));
        box.SceneObject.SetActive(false);
        ps.Steps(50);
        // Compared exactly, since even one step of gravity would have changed the height.
        Assert.Equal(3f, box.Transform.Position.Y);
        Assert.False(box.IsSimulated);

        box.SceneObject.SetActive(true);
        ground.SetActive(false);
        ps.Steps(60);
        Assert.True(box.Transform.Position.Y < -1, "no ground while it is inactive");

        ground.SetActive(true);
        // The box has fallen below ground level and gained speed, so both its position and its
        // velocity are reset before it can land again.
        box.Transform.Position = new Vector3(0, 2, 0);
        box.Velocity = Vector3.Zero;
        ps.Steps(100);
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.52f);

        ps.Host.Runtime.Destroy(ground);
        ps.Steps(30);
        Assert.True(box.Transform.Position.Y < 0);
    }

    [Fact]
    public void UnloadingTheSceneClearsTheWorld()
    {
        var ps = PhysicsScene.Create();
        ps.Ground();
        ps.Box("A", new Vector3(0, 1, 0));
        ps.Box("B", new Vector3(0, 3, 0));
        ps.Steps(5);
        Assert.Equal(2, ps.World.SimulatedBodyCount);
        // The ground adds a collider but no body, hence three colliders for two bodies.
        Assert.Equal(3, ps.World.ColliderCount);

        ps.Host.Runtime.Scenes.LoadScene("Empty");
        ps.Steps(1);

        Assert.Equal(0, ps.World.SimulatedBodyCount);
        Assert.Equal(0, ps.World.ColliderCount);
        // The ray runs down the line x = 0, z = 0 on which both boxes were placed, so a collider
        // left behind there would be hit.
        Assert.False(ps.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void ACenterOfMassBelowABoxKeepsItUprightWhereTheOriginWouldTopple()
    {
        // Returns the cosine of the lean, not an angle: 1 is upright and 0 is lying flat, so a
        // larger result means less tilt.
        static float TiltAfterPush(bool lowCentre)
        {
            var ps = PhysicsScene.Create();
            ps.Ground();
            var box = ps.Box("Tall", new Vector3(0, 1.5f, 0), mass: 10, size: new Vector3(0.6f, 3, 0.6f));
            if (lowCentre)
                box.CenterOfMass = new Vector3(0, -1.4f, 0);
            box.AngularDrag = 2;
            ps.Steps(10);
            // Pushes sideways 0.1 below the top, where the lever arm about either centre of mass
            // is long.
            box.AddImpulse(new Vector3(15, 0, 0), box.Transform.TransformPoint(new Vector3(0, 1.4f, 0)));
            ps.Steps(400);
            return Vector3.Dot(box.Transform.Up, Vector3.UnitY);
        }

        // Above 0.999 means within about 2.6 degrees of upright, while below 0.5 means leaning
        // more than 60 degrees.
        Assert.True(TiltAfterPush(lowCentre: true) > 0.999f);
        Assert.True(TiltAfterPush(lowCentre: false) < 0.5f);
    }
}

/*
 * Checks what rays hit in the 3D physics world, using scenes whose distances can be worked out by
 * hand. Each test builds a PhysicsScene, runs at least one step so that new or changed objects are
 * in the world, and then casts. The casts go either through the runtime's Physics, with range,
 * layer mask and trigger options, or straight into PhysicsWorld, where a body can be ignored.
 * RaycastTests covers hit data, filtering and later changes, RaycastWorldTests the separation of
 * two runtimes, and ColliderShapeTests the geometry of the shapes.
 */
using System.Numerics;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

using Physics = DriveDash.Engine.Physics.Physics;

public class RaycastTests
{
    /// <summary>
    /// The crate fills x 2 to 4, y 0 to 2 and z −1 to 1, and is kinematic so that it stays exactly
    /// there. The zone is a trigger centred at x = −3, clear of the crate, so a ray straight down
    /// at either x meets one of them and then the ground.
    /// </summary>
    private static (PhysicsScene Scene, Collider Ground, RigidBody Crate, Collider Zone) Build()
    {
        Collider zone = null!;
        var ps = PhysicsScene.Create();
        var ground = ps.Ground(mesh: true).GetComponent<Collider>()!;
        var crate = ps.Box("Crate", new Vector3(3, 1, 0), size: new Vector3(2, 2, 2));
        crate.IsKinematic = true;
        crate.SceneObject.Layer = 4;
        var zoneObj = ps.Scene.Create("Zone");
        zoneObj.Transform.Position = new Vector3(-3, 1, 0);
        zone = zoneObj.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        ps.Steps(1);
        return (ps, ground, crate, zone);
    }

    /// <summary>
    /// Moves, scales and switches a collider that has no RigidBody, with one step after each change
    /// before the next ray. The first five steps let the world settle, so later hits depend on
    /// changes being noticed, not on the first build.
    /// </summary>
    [Fact]
    public void ChangesAfterTheWorldSettledReachTheNextRay()
    {
        var ps = PhysicsScene.Create();
        var holder = ps.Scene.Create("Holder");
        var post = ps.Scene.Create("Post", holder.Transform);
        post.AddComponent<BoxCollider>().Size = Vector3.One;
        ps.Steps(5);
        bool HitsAt(float x) => ps.World.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out _);
        Assert.True(HitsAt(0));

        holder.Transform.Position = new Vector3(4, 0, 0); // an ancestor moves: the static body follows
        ps.Steps(1);
        Assert.False(HitsAt(0));
        Assert.True(HitsAt(4));

        holder.Transform.LocalScale = new Vector3(3, 1, 1); // an ancestor scales: the shape grows
        ps.Steps(1);
        // Scaled by 3 around x = 4, the unit box reaches from 2.5 to 5.5. Unscaled it would end at
        // 4.5, so a hit at 5.2 proves the growth.
        Assert.True(HitsAt(5.2f));

        post.GetComponent<BoxCollider>()!.Enabled = false; // switched off and on between steps
        ps.Steps(1);
        Assert.False(HitsAt(4));
        // The collider is enabled again while its parent goes inactive before the next step, so
        // the miss that follows comes from the inactive ancestor alone.
        post.GetComponent<BoxCollider>()!.Enabled = true;
        holder.SetActive(false);
        ps.Steps(1);
        Assert.False(HitsAt(4));
        holder.SetActive(true);
        ps.Steps(1);
        Assert.True(HitsAt(4));
    }

    [Fact]
    public void ARayReportsTheNearestHitWithPointNormalDistanceAndOwner()
    {
        var (ps, ground, crate, _) = Build();

        // The direction has length 5 on purpose: the expected distance is still 10 − 2 = 8 in
        // world units, not 8 / 5 = 1.6 multiples of the direction.
        Assert.True(ps.Host.Runtime.Physics.Raycast(new Vector3(3.5f, 10, 0.5f), new Vector3(0, -5, 0), 100, Physics.AllLayers, out var onCrate));
        Assert.Same(crate.SceneObject.GetComponent<Collider>(), onCrate.Collider);
        Assert.Same(crate, onCrate.RigidBody);
        Assert.Equal(8f, onCrate.Distance, 3);
        Assert.Equal(new Vector3(3.5f, 2, 0.5f), onCrate.Point);
        Assert.True(Vector3.Distance(Vector3.UnitY, onCrate.Normal) < 1e-4f);

        // From the side, into the crate's face.
        Assert.True(ps.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var side));
        Assert.Equal(2f, side.Distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, side.Normal) < 1e-4f);

        // At z = 5 the ray passes beside the crate, whose side ends at z = 1, and reaches the
        // ground, which has no body to report.
        Assert.True(ps.Host.Runtime.Physics.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out var onGround));
        Assert.Same(ground, onGround.Collider);
        Assert.Null(onGround.RigidBody);
        Assert.Equal(10f, onGround.Distance, 3);
    }

    /// <summary>
    /// The rays start at y = 10 above the crate's centre, so its top is 8 away and the ground 10. A
    /// null expected name stands for a miss.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, Physics.AllLayers, false, null)]          // pointing up: nothing there
    [InlineData(-1f, 7.9f, Physics.AllLayers, false, null)]        // too short to reach the crate top at 8
    [InlineData(-1f, 100f, Physics.AllLayers, false, "Crate")]
    [InlineData(-1f, 100f, ~(1 << 4), false, "Ground")]            // the crate's layer masked out
    [InlineData(-1f, 100f, 1 << 4, false, "Crate")]
    public void MissesAndLayerMasks(float down, float maxDistance, int mask, bool triggers, string? expected)
    {
        var (ps, _, _, _) = Build();
        // Just the sign of down matters; the direction is a unit vector either way.
        var dir = down < 0 ? -Vector3.UnitY : Vector3.UnitY;
        var hit = ps.Host.Runtime.Physics.Raycast(new Vector3(3, 10, 0), dir, maxDistance, mask, out var h, triggers);
        Assert.Equal(expected, hit ? h.SceneObject.Name : null);
    }

    [Fact]
    public void TriggersAndIgnoredBodiesAreSeeThroughUnlessAskedFor()
    {
        var (ps, _, crate, zone) = Build();
        var from = new Vector3(-3, 10, 0);
        Assert.True(ps.Host.Runtime.Physics.Raycast(from, -Vector3.UnitY, out var h));
        Assert.Equal("Ground", h.SceneObject.Name);
        // The same ray as before, now stopped by the zone because triggers are asked for. Without
        // that option it went on to the ground below.
        Assert.True(ps.Host.Runtime.Physics.Raycast(from, -Vector3.UnitY, 100, Physics.AllLayers, out h, hitTriggers: true));
        Assert.Same(zone, h.Collider);

        // Ignoring the crate's body lets the ray carry on to what lies behind it, rather than
        // turning the cast into a miss.
        Assert.True(ps.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out h, ignore: crate));
        Assert.Equal("Ground", h.SceneObject.Name);
    }
}

public class RaycastWorldTests
{
    [Fact]
    public void EachRuntimeCastsIntoItsOwnWorldWhateverRanLastOnTheThread()
    {
        var withGround = PhysicsScene.Create();
        withGround.Ground();
        // The second world holds a ball far from the ray, so a hit there could come only from the
        // other runtime's ground.
        var empty = PhysicsScene.Create();
        empty.Ball("Ball", new Vector3(50, 5, 50));
        withGround.Steps(1);
        empty.Steps(1);   // the last world to run a frame here

        Assert.True(withGround.Host.Runtime.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.SceneObject.Name);
        Assert.False(empty.Host.Runtime.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
    }
}

/// <summary>
/// Measures each shape from outside with two rays, one along X and one down, so that a wrong size,
/// centre, axis or scale shows up as a wrong distance.
/// </summary>
public class ColliderShapeTests
{
    public enum Kind
    {
        Box,
        Sphere,
        CapsuleAlongX,
        CapsuleAlongZ,
    }

    /// <summary>Distance from x = −10 along +X and from y = 10 down, to a collider centred at (0.5, 0, 0) locally on an object at the origin.</summary>
    [Theory]
    [InlineData(Kind.Box, 1f, 10f - 1.5f + 0.5f, 10f - 1f)]            // box 3×2×2 → x from −1 to 2, top at 1
    [InlineData(Kind.Box, 2f, 10f - 3f + 1f, 10f - 2f)]               // scale 2 doubles size and centre offset
    [InlineData(Kind.Sphere, 1f, 10f - 1f + 0.5f, 10f - 1f)]          // radius 1
    [InlineData(Kind.CapsuleAlongX, 1f, 10f - 2f + 0.5f, 10f - 0.5f)] // radius 0.5, height 4 along X
    [InlineData(Kind.CapsuleAlongZ, 1f, 10f - 0.5f + 0.5f, 10f - 0.5f)]
    public void ShapesTakeTheirSizeCentreDirectionAndTheObjectsScale(Kind kind, float scale, float fromSide, float fromAbove)
    {
        var ps = PhysicsScene.Create();
        var obj = ps.Scene.Create("Shape");
        obj.Transform.LocalScale = new Vector3(scale);
        var center = new Vector3(0.5f, 0, 0);
        switch (kind)
        {
            case Kind.Box:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(3, 2, 2);
                box.Center = center;
                break;
            case Kind.Sphere:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = 1;
                sphere.Center = center;
                break;
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = 4;
                // The height includes the round ends: along X the capsule reaches 2 either side of
                // x = 0.5, so its near end is at −1.5, 8.5 from the ray's start. Along Z the side
                // ray meets the radius instead, at x = 0.
                capsule.Direction = kind == Kind.CapsuleAlongX ? CapsuleDirection.X : CapsuleDirection.Z;
                capsule.Center = center;
                break;
        }
        ps.Steps(1);

        Assert.True(ps.World.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out var side));
        Assert.Equal(fromSide, side.Distance, 2);
        // The centre offset scales with the object, so the downward ray is aimed at 0.5 × scale to
        // pass through the middle of the shape.
        Assert.True(ps.World.Raycast(new Vector3(0.5f * scale, 10, 0), -Vector3.UnitY, out var top));
        Assert.Equal(fromAbove, top.Distance, 2);
    }

    [Fact]
    public void ARotatedCompoundPartSitsWhereItsChildObjectIs()
    {
        var ps = PhysicsScene.Create();
        var root = ps.Scene.Create("Body");
        root.Transform.Position = new Vector3(0, 5, 0);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);   // local +X → world −Z
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var part = ps.Scene.Create("Arm", root.Transform);
        part.Transform.LocalPosition = new Vector3(3, 0, 0);
        part.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        ps.Steps(1);

        // The arm's local (3, 0, 0) lands at world (0, 5, −3), with its top at 5.5, hence 10 − 5.5
        // = 4.5. The hit names the root's body although the collider sits on the child.
        Assert.True(ps.World.Raycast(new Vector3(0, 10, -3), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.RigidBody);
        Assert.Equal(4.5f, hit.Distance, 3);
        // This is where the arm would be if the root's rotation were left out.
        Assert.False(ps.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out _));
    }
}

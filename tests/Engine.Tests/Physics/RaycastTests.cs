using System.Numerics;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

using Physics = DriveDash.Engine.Physics.Physics;

public class RaycastTests
{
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

    [Fact]
    public void ARayReportsTheNearestHitWithPointNormalDistanceAndOwner()
    {
        var (ps, ground, crate, _) = Build();

        Assert.True(Physics.Raycast(new Vector3(3.5f, 10, 0.5f), new Vector3(0, -5, 0), 100, Physics.AllLayers, out var onCrate));
        Assert.Same(crate.SceneObject.GetComponent<Collider>(), onCrate.Collider);
        Assert.Same(crate, onCrate.RigidBody);
        Assert.Equal(8f, onCrate.Distance, 3);
        Assert.Equal(new Vector3(3.5f, 2, 0.5f), onCrate.Point);
        Assert.True(Vector3.Distance(Vector3.UnitY, onCrate.Normal) < 1e-4f);

        // From the side, into the crate's face.
        Assert.True(ps.World.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var side));
        Assert.Equal(2f, side.Distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, side.Normal) < 1e-4f);

        Assert.True(Physics.Raycast(new Vector3(0, 10, 5), -Vector3.UnitY, out var onGround));
        Assert.Same(ground, onGround.Collider);
        Assert.Null(onGround.RigidBody);
        Assert.Equal(10f, onGround.Distance, 3);
    }

    [Theory]
    [InlineData(0f, 100f, Physics.AllLayers, false, null)]          // pointing up: nothing there
    [InlineData(-1f, 7.9f, Physics.AllLayers, false, null)]        // too short to reach the crate top at 8
    [InlineData(-1f, 100f, Physics.AllLayers, false, "Crate")]
    [InlineData(-1f, 100f, ~(1 << 4), false, "Ground")]            // the crate's layer masked out
    [InlineData(-1f, 100f, 1 << 4, false, "Crate")]
    public void MissesAndLayerMasks(float down, float maxDistance, int mask, bool triggers, string? expected)
    {
        var (_, _, _, _) = Build();
        var dir = down < 0 ? -Vector3.UnitY : Vector3.UnitY;
        var hit = Physics.Raycast(new Vector3(3, 10, 0), dir, maxDistance, mask, out var h, triggers);
        Assert.Equal(expected, hit ? h.SceneObject.Name : null);
    }

    [Fact]
    public void TriggersAndIgnoredBodiesAreSeeThroughUnlessAskedFor()
    {
        var (ps, _, crate, zone) = Build();
        var from = new Vector3(-3, 10, 0);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var h));
        Assert.Equal("Ground", h.SceneObject.Name);
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, 100, Physics.AllLayers, out h, hitTriggers: true));
        Assert.Same(zone, h.Collider);

        Assert.True(ps.World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out h, ignore: crate));
        Assert.Equal("Ground", h.SceneObject.Name);
    }
}

/*
 * Checks the 2D physics world through the poses its bodies and colliders end up with. The scenes
 * are filled in by a callback while they load, and the tests keep the objects they need in
 * captured variables, then run frames or seconds and compare positions. Between runs they change
 * points, transforms or active state from outside, as game code would, to see that the simulation
 * picks the change up. Most use one frame per 0.02 s step; the interpolation test uses shorter
 * frames on purpose.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics2D;

namespace DriveDash.Engine.Tests.Physics2D;

public class World2DTests
{
    /// <summary>A headless runtime with one frame per physics step and a scene built by the test.</summary>
    private static (HeadlessHost Host, Scene Scene) Create(Action<Scene> setUp)
    {
        var host = new HeadlessHost(0.02f);
        Scene? loaded = null;
        host.Runtime.Scenes.Register("World2D", s =>
        {
            loaded = s;
            setUp(s);
        });
        host.Runtime.LoadSceneNow("World2D");
        return (host, loaded!);
    }

    /// <summary>
    /// The circle collider is added before the body, and z is 0.
    /// </summary>
    private static RigidBody2D Ball(Scene scene, Vector2 at, float radius = 0.25f)
    {
        var ball = scene.Create("Ball");
        ball.Transform.Position = new Vector3(at, 0);
        ball.AddComponent(new CircleCollider2D { Radius = radius });
        return ball.AddComponent<RigidBody2D>();
    }

    /// <summary>
    /// Both balls start at the same height, one over the chain and one at x = 5, beyond its end at
    /// x = 3, so the difference in outcome comes from the edge alone.
    /// </summary>
    [Fact]
    public void ABallComesToRestOnAnEdgeAndFallsPastItsEnd()
    {
        RigidBody2D onEdge = null!, pastEnd = null!;
        var (host, _) = Create(scene =>
        {
            var edge = scene.Create("Edge");
            edge.Transform.Position = new Vector3(1, -1, 0); // points are the object's own: the chain runs from x −1 to 3
            edge.AddComponent<EdgeCollider2D>().SetPoints([new Vector2(-2, 0), new Vector2(0, 0), new Vector2(2, 0)]);
            onEdge = Ball(scene, new Vector2(0.5f, 2));
            pastEnd = Ball(scene, new Vector2(5, 2));
        });

        host.RunSeconds(4);

        Assert.Equal(-0.75f, onEdge.Transform.Position.Y, 0.02f); // radius 0.25 above the edge at y −1
        Assert.Equal(0.5f, onEdge.Transform.Position.X, 0.02f);
        Assert.True(onEdge.Velocity.Length() < 0.05f);
        Assert.True(pastEnd.Transform.Position.Y < -40, $"the ball past the edge's end is at {pastEnd.Transform.Position.Y}");
    }

    [Fact]
    public void ReplacingTheEdgesPointsRebuildsItsShape()
    {
        EdgeCollider2D edge = null!;
        RigidBody2D first = null!;
        var (host, scene) = Create(s =>
        {
            // The edge begins with no points set, and the first ball hangs above the place where
            // its floor will appear.
            edge = s.Create("Edge").AddComponent<EdgeCollider2D>();
            first = Ball(s, new Vector2(0, 1));
        });

        // A chain needs two points for a segment, so with one the collider must stay out of the
        // simulation without failing, and join once it is given two.
        edge.SetPoints([new Vector2(0, 0)]);
        host.RunFrame();
        Assert.False(edge.IsSimulated); // one point is no segment
        edge.SetPoints([new Vector2(-1, 0), new Vector2(1, 0)]);
        host.RunFrame();
        Assert.True(edge.IsSimulated);
        host.RunSeconds(1.5);
        Assert.Equal(0.25f, first.Transform.Position.Y, 0.02f);

        // The new points replace the old chain rather than extend it: the floor moves to x 5 to 7,
        // under the second ball and away from the first, which was at rest and has to start
        // falling again.
        edge.SetPoints([new Vector2(5, 0), new Vector2(7, 0)]);
        var second = Ball(scene, new Vector2(6, 1));
        host.RunSeconds(1.5);
        Assert.Equal(0.25f, second.Transform.Position.Y, 0.02f);
        Assert.True(first.Transform.Position.Y < -5, "the first ball lost its floor and fell");
    }

    [Fact]
    public void AStaticColliderFollowsItsObjectAndLeavesWhileInactive()
    {
        SceneObject floor = null!;
        RigidBody2D ball = null!;
        var (host, _) = Create(scene =>
        {
            floor = scene.Create("Floor");
            floor.AddComponent(new BoxCollider2D { Size = new Vector2(4, 0.5f) });
            ball = Ball(scene, new Vector2(0, 1));
        });
        var world = PhysicsWorld2D.Of(host.Runtime);

        host.RunSeconds(1);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f); // on the box's top at 0.25

        // The top goes from 0.25 to −1.75, so the ball must leave its rest, follow, and settle its
        // radius higher, at −1.5.
        floor.Transform.Position = new Vector3(0, -2, 0);
        host.RunSeconds(1.5);
        Assert.Equal(-1.5f, ball.Transform.Position.Y, 0.02f);
        // The point lies inside the moved box, which spans x −2 to 2 and y −2.25 to −1.75, and
        // away from the ball, so the floor itself must be found.
        Assert.NotNull(world.OverlapPoint(new Vector2(1.5f, -2)));

        floor.SetActive(false);
        // One frame passes before the query so that the world can drop the inactive floor.
        host.RunFrame();
        Assert.Null(world.OverlapPoint(new Vector2(1.5f, -2)));
        host.RunSeconds(1);
        Assert.True(ball.Transform.Position.Y < -3);
    }

    [Fact]
    public void ABodysPoseReachesItsTransformAndGameCodeCanMoveIt()
    {
        RigidBody2D box = null!;
        var (host, _) = Create(scene =>
        {
            var obj = scene.Create("Box");
            obj.Transform.Position = new Vector3(0, 0, 3);
            obj.AddComponent(new BoxCollider2D { Size = new Vector2(1, 1), Density = 2 });
            box = obj.AddComponent<RigidBody2D>();
            // Without gravity the motion is uniform, so after one second the box should have moved
            // 1 along X and turned a quarter.
            box.UseGravity = false;
            box.Velocity = new Vector2(1, 0);
            box.AngularVelocity = MathF.PI / 2;
        });

        host.RunSeconds(1);
        Assert.Equal(2f, box.Mass, 3); // one square unit at density 2
        Assert.Equal(1f, box.Transform.Position.X, 0.03f);
        Assert.Equal(3f, box.Transform.Position.Z); // z is kept
        Assert.Equal(MathF.PI / 2, box.Rotation, 0.05f);
        // A quarter turn counter-clockwise carries the X axis onto +Y. This checks the sense of
        // the rotation on the transform, not just the body's angle.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitX, box.Transform.Rotation).Y, 0.01f);

        // Writing the transform overrides the simulated pose but keeps the velocity, so the next
        // step adds 1 × 0.02 to x.
        box.Transform.Position = new Vector3(10, 10, 3);
        host.RunFrame();
        Assert.Equal(10.02f, box.Position.X, 0.001f); // moved there, then one step at 1 m/s
        Assert.Equal(10f, box.Position.Y, 0.001f);
    }

    [Fact]
    public void AnInterpolatedBodyMovesSmoothlyBetweenStepsAndStillFollowsATeleport()
    {
        RigidBody2D puck = null!;
        // Six frames last as long as five steps, 0.1 s. At 3 m/s the body moves 0.06 a step, while
        // the picture should move 0.05 a frame.
        var host = new HeadlessHost(1f / 60f); // frames shorter than the 0.02 s step: some frames have no step
        host.Runtime.Scenes.Register("Smooth", s =>
        {
            var obj = s.Create("Puck");
            obj.AddComponent(new CircleCollider2D { Radius = 0.1f });
            puck = obj.AddComponent<RigidBody2D>();
            puck.UseGravity = false;
            puck.Velocity = new Vector2(3, 0);
            puck.Interpolate = true;
        });
        host.Runtime.LoadSceneNow("Smooth");
        // These frames get past the start, before there are steps to blend between.
        host.RunFrames(10);

        var shown = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            shown.Add(puck.Transform.Position.X);
        }
        // Pairs each shown position with the next, giving 29 moves from 30 frames.
        var moves = shown.Zip(shown.Skip(1), (a, b) => b - a).ToList();
        Assert.All(moves, d => Assert.Equal(3f / 60, d, 0.002f)); // without interpolation: 0.06 or 0 a frame
        Assert.Equal(puck.Position.X, shown[^1], 0.061f); // never more than a step behind the simulation

        puck.Transform.Position = new Vector3(-5, 2, 0);
        // Two frames span 0.033 s, so one or two steps run: x is then at most −5 + 0.12 = −4.88,
        // inside the range. Blending from the old place would fall outside it.
        host.RunFrames(2);
        Assert.InRange(puck.Position.X, -5f, -4.8f);
        Assert.Equal(2f, puck.Position.Y, 0.001f);
    }
}

/*
 * Runs LPPV_Follow in a headless scene and checks where the follower ends up and which way it
 * faces. Rig builds and loads the scene, letting a test change the component's settings first; the
 * test then advances frames and compares transforms. One test waits for the damped movement to
 * settle, while the other two look at the first steps, where damping and turning show.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Behaviours;

namespace DriveDash.Game.Tests.Behaviours.PlayFollow;

public class LPPV_FollowTests
{
    private static readonly Quaternion TargetTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);

    /// <summary>
    /// The objects exist only once LoadSceneNow has run the registered builder, which fills the
    /// null placeholders before the tuple is returned. tune runs inside the builder, so its
    /// settings are in place before the first frame.
    /// </summary>
    private static (HeadlessHost Host, LPPV_Follow Follow, SceneObject Target) Rig(float scale, Action<LPPV_Follow>? tune = null, float frameSeconds = 0.02f)
    {
        var host = new HeadlessHost(frameSeconds);
        SceneObject target = null!;
        LPPV_Follow follow = null!;
        host.Runtime.Scenes.Register("Follow", scene =>
        {
            target = scene.Create("Car");
            target.Transform.Position = new Vector3(4, 1, -2);
            target.Transform.Rotation = TargetTurn;
            target.Transform.LocalScale = new Vector3(scale);
            follow = scene.Create("Camera").AddComponent<LPPV_Follow>();
            follow.target = target.Transform;
            tune?.Invoke(follow);
        });
        host.Runtime.LoadSceneNow("Follow");
        return (host, follow, target);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertFacesTarget(LPPV_Follow follow, SceneObject target, float tolerance = 1e-3f) =>
        AssertClose(Vector3.Normalize(target.Transform.Position - follow.Transform.Position), follow.Transform.Forward, tolerance);

    // Offsets in the target's own axes: +Z is behind it, its forward being −Z.
    [Theory]
    [InlineData(1f, true, 0f, 3f, 3f)]
    [InlineData(2f, true, 0f, 6f, 6f)]
    [InlineData(1f, false, 0f, 3f, -3f)]
    public void TheFollowerSettlesAtTheOffsetInTheTargetsAxesAndLooksAtIt(float scale, bool behind, float x, float y, float z)
    {
        var (host, follow, target) = Rig(scale, f => f.followBehind = behind);
        host.RunFrames(400);

        // TargetTurn carries no scale, so the row does: 3 becomes 6 at scale 2. In the first row
        // the 60 degree turn makes (0, 3, 3) about (2.6, 3, 1.5), so the follower belongs near
        // (6.6, 4, -0.5).
        var expected = target.Transform.Position + Vector3.Transform(new Vector3(x, y, z), TargetTurn);
        AssertClose(expected, follow.Transform.Position);
        AssertFacesTarget(follow, target);
    }

    [Fact]
    public void ADampingOfOneStepOrMoreJumpsThereInOneStepAndAnInstantTurnFacesTheTarget()
    {
        // 50 × 0.025 s = 1.25, more than a whole step, so the follower must land on the offset and
        // not overshoot it.
        var (host, follow, target) = Rig(1f, f =>
        {
            f.damping = 50f;
            f.smoothRotation = false;
        }, frameSeconds: 0.025f);
        host.RunFrame();

        AssertClose(target.Transform.TransformPoint(new Vector3(0, 3, 3)), follow.Transform.Position);
        AssertFacesTarget(follow, target, 1e-4f);
    }

    [Fact]
    public void ASmoothTurnMovesPartWayEachStep()
    {
        var (host, follow, target) = Rig(1f);
        host.RunFrame();

        var towards = Vector3.Normalize(target.Transform.Position - follow.Transform.Position);
        var facing = Vector3.Dot(follow.Transform.Forward, towards);
        Assert.InRange(facing, -0.99f, 0.99f);
        host.RunFrames(5);
        // The direction is worked out again because the follower has moved as well as turned since
        // the first frame.
        Assert.True(Vector3.Dot(follow.Transform.Forward, Vector3.Normalize(target.Transform.Position - follow.Transform.Position)) > facing);
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Engine.Tests.Physics;

/// <summary>Notes what its object's body and transform look like inside physics steps.</summary>
internal sealed class StepRecorder : Component
{
    public int Steps { get; private set; }

    /// <summary>The simulated position at the start of the latest step, before the world moved the body.</summary>
    public Vector3 StepStart { get; private set; }

    /// <summary>The largest gap seen, inside a physics step, between the transform and the simulated pose.</summary>
    public float WorstStepMismatch { get; private set; }

    /// <summary>Runs once in the next physics step.</summary>
    public Action? OnceInStep { get; set; }

    protected internal override void OnPhysicsStep()
    {
        var body = GetComponent<RigidBody>()!;
        Steps++;
        StepStart = body.Position;
        WorstStepMismatch = MathF.Max(WorstStepMismatch, Vector3.Distance(Transform.Position, body.Position));
        var once = OnceInStep;
        OnceInStep = null;
        once?.Invoke();
    }
}

/// <summary>Moves its object in physics steps, a quarter of the way to a target's point 3 units behind it, like a follow camera.</summary>
internal sealed class StepFollower : Component
{
    public Transform? Target { get; set; }

    public int Steps { get; private set; }

    public Vector3 SeenAtStepStart { get; private set; }

    public Vector3 SetInLastStep { get; private set; }

    protected internal override void OnPhysicsStep()
    {
        Steps++;
        SeenAtStepStart = Transform.Position;
        var wanted = Target!.TransformPoint(new Vector3(0, 2, 3));
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, 0.25f);
        SetInLastStep = Transform.Position;
    }
}

public class InterpolationTests
{
    public enum Motion
    {
        Falling,
        GlidingAndSpinning,
    }

    [Theory]
    [InlineData(Motion.Falling, 1f / 120f)]
    [InlineData(Motion.GlidingAndSpinning, 1f / 120f)]
    [InlineData(Motion.GlidingAndSpinning, 1f / 300f)]
    [InlineData(Motion.Falling, 0.015f)]
    public void AnInterpolatedBodyMovesEveryFrameBetweenItsLastTwoPhysicsPosesWhileTheSimulationIsUntouched(Motion motion, float frame)
    {
        RigidBody Make(PhysicsScene ps, string name, float z, bool interpolate)
        {
            var body = ps.Box(name, new Vector3(0, 50, z));
            body.Interpolate = interpolate;
            body.AngularDrag = 0;
            if (motion == Motion.GlidingAndSpinning)
            {
                body.UseGravity = false;
                body.Velocity = new Vector3(3, 0, 0);
                body.AngularVelocity = new Vector3(0, 2, 0);
            }
            return body;
        }

        var ps = PhysicsScene.Create(frameSeconds: frame);
        var smooth = Make(ps, "Smooth", 0, interpolate: true);
        var plain = Make(ps, "Plain", 5, interpolate: false);
        var recorder = smooth.SceneObject.AddComponent<StepRecorder>();
        var axis = motion == Motion.Falling ? -Vector3.UnitY : Vector3.UnitX;
        ps.Host.RunSeconds(0.1);

        var time = ps.Host.Runtime.Time;
        var shown = Vector3.Dot(smooth.Transform.Position, axis);
        var shownAngle = 0f;
        var plainStillFrames = 0;
        for (var i = 0; i < 120; i++)
        {
            var plainBefore = plain.Transform.Position;
            ps.Host.RunFrame();

            // Frames come faster than steps: the plain body stands still on some frames, the smooth one never.
            if (plain.Transform.Position == plainBefore)
                plainStillFrames++;
            var now = Vector3.Dot(smooth.Transform.Position, axis);
            Assert.True(now > shown, $"frame {i}: {now} after {shown}");
            shown = now;

            // Between the pose at the start of the latest step and the simulated pose, by the step fraction.
            var from = Vector3.Dot(recorder.StepStart, axis);
            var to = Vector3.Dot(smooth.Position, axis);
            Assert.InRange(now, from - 1e-4f, to + 1e-4f);
            Assert.Equal(from + ((to - from) * time.FixedStepFraction), now, 3);
            var steps = ps.Host.Clock.ElapsedSeconds / (double)0.02f;
            var gap = Math.Abs(steps - Math.Floor(steps) - time.FixedStepFraction);
            Assert.True(Math.Min(gap, 1 - gap) < 1e-3, $"fraction {time.FixedStepFraction} at {steps} steps of time");

            if (motion == Motion.GlidingAndSpinning)
            {
                var angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(smooth.Transform.Rotation.W), 0, 1));
                Assert.True(angle > shownAngle || shownAngle > 3, $"frame {i}: turned {angle} after {shownAngle}");
                shownAngle = angle;
            }

            // The simulation is the plain body's, step for step.
            Assert.Equal(Vector3.Dot(plain.Transform.Position, axis), to, 4);
            Assert.Equal(plain.Transform.Rotation, smooth.Rotation);
        }
        Assert.True(plainStillFrames > 10, $"{plainStillFrames} still frames");
        Assert.True(recorder.WorstStepMismatch < 1e-5f, $"physics steps saw {recorder.WorstStepMismatch} off the simulated pose");
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void SettingTheTransformTeleportsAnInterpolatedBodyWithoutSmearing(int phase, bool fromPhysicsStep)
    {
        var ps = PhysicsScene.Create(frameSeconds: 1f / 120f);
        var body = ps.Box("Glider", new Vector3(0, 20, 0));
        body.UseGravity = false;
        body.Interpolate = true;
        body.Velocity = new Vector3(4, 0, 0);
        var recorder = body.SceneObject.AddComponent<StepRecorder>();
        ps.Host.RunFrames(30 + phase);
        Assert.True(body.Transform.Position.X > 0.5f);

        var target = new Vector3(-10, 20, 7);
        if (fromPhysicsStep)
        {
            recorder.OnceInStep = () => body.Transform.Position = target;
            ps.Host.RunUntil(() => recorder.OnceInStep is null, 0.1);
        }
        else
        {
            body.Transform.Position = target;
            // Read before the world caught up: the body is where game code put it.
            Assert.Equal(target, body.Position);
        }

        // From here on it glides on from the new place; nothing is shown between the old place and the new.
        var lastX = float.NegativeInfinity;
        for (var i = 0; i < 12; i++)
        {
            ps.Host.RunFrame();
            var p = body.Transform.Position;
            Assert.Equal(7f, p.Z, 4);
            Assert.InRange(p.X, -10f, -10f + (4f * 0.02f * (i + 2)));
            Assert.True(p.X >= lastX);
            lastX = p.X;
            Assert.InRange(body.Position.X - p.X, 0, (4f * 0.02f) + 1e-4f);
        }
        Assert.True(lastX > -9.9f, "it kept its velocity");
        Assert.Equal(new Vector3(4, 0, 0), body.Velocity);
    }

    [Fact]
    public void AKinematicBodyMovedByCodeIsShownExactlyWhereTheCodePutsIt()
    {
        var ps = PhysicsScene.Create(frameSeconds: 1f / 120f);
        var body = ps.Box("Lift", Vector3.Zero);
        body.IsKinematic = true;
        body.Interpolate = true;
        for (var i = 1; i <= 40; i++)
        {
            var wanted = new Vector3(0, i * 0.05f, 0);
            body.Transform.Position = wanted;
            ps.Host.RunFrame();
            Assert.Equal(wanted, body.Transform.Position);
            Assert.Equal(wanted, body.Position);
        }
    }

    public enum Change
    {
        Deactivate,
        MakeKinematic,
        StopInterpolating,
    }

    [Theory]
    [InlineData(Change.Deactivate)]
    [InlineData(Change.MakeKinematic)]
    [InlineData(Change.StopInterpolating)]
    public void ABodyThatStopsBeingInterpolatedIsShownAtItsSimulatedPose(Change change)
    {
        var ps = PhysicsScene.Create(frameSeconds: 1f / 120f);
        var body = ps.Box("Crate", new Vector3(0, 30, 0));
        body.Interpolate = true;
        body.Velocity = new Vector3(2, 0, 0);
        ps.Host.RunFrames(31);
        Assert.NotEqual(body.Position, body.Transform.Position);
        var simulated = body.Position;

        switch (change)
        {
            case Change.Deactivate:
                body.SceneObject.SetActive(false);
                break;
            case Change.MakeKinematic:
                body.IsKinematic = true;
                break;
            case Change.StopInterpolating:
                body.Interpolate = false;
                break;
        }
        ps.Host.RunFrames(3);

        Assert.Equal(body.Position, body.Transform.Position);
        if (change != Change.StopInterpolating)
            Assert.Equal(simulated, body.Transform.Position);
        if (change == Change.Deactivate)
        {
            // Back in the world, it starts where it was simulated, not where it was last shown.
            body.SceneObject.SetActive(true);
            ps.Host.RunFrame();
            Assert.InRange(Vector3.Distance(simulated, body.Position), 0, 0.2f);
        }
    }

    [Fact]
    public void ATransformInterpolatorSmoothsAnObjectMovedInPhysicsStepsAndTakesFrameMovesAtOnce()
    {
        var ps = PhysicsScene.Create(frameSeconds: 1f / 120f);
        var car = ps.Box("Car", new Vector3(0, 20, 0));
        car.UseGravity = false;
        car.Interpolate = true;
        car.Velocity = new Vector3(0, 0, -10);
        SceneObject Camera(string name, bool smooth)
        {
            var cam = ps.Scene.Create(name);
            cam.Transform.Position = new Vector3(0, 22, 3);
            cam.AddComponent<StepFollower>().Target = car.Transform;
            if (smooth)
                cam.AddComponent<TransformInterpolator>();
            return cam;
        }

        var smoothCam = Camera("Smooth", smooth: true);
        var plainCam = Camera("Plain", smooth: false);
        var follower = smoothCam.GetComponent<StepFollower>()!;
        ps.Host.RunSeconds(0.5);

        var plainStill = 0;
        for (var i = 0; i < 60; i++)
        {
            var before = smoothCam.Transform.Position.Z;
            var plainBefore = plainCam.Transform.Position;
            var setBefore = follower.SetInLastStep;
            var stepsBefore = follower.Steps;
            ps.Host.RunFrame();
            Assert.True(smoothCam.Transform.Position.Z < before, $"frame {i}");
            if (plainCam.Transform.Position == plainBefore)
                plainStill++;
            // A step starts from the pose the previous step set, not from the one shown in between.
            if (follower.Steps > stepsBefore)
                Assert.Equal(setBefore, follower.SeenAtStepStart);
        }
        Assert.True(plainStill > 10, $"{plainStill} still frames");
        // Both cameras follow the same path; the smooth one is shown along it.
        Assert.Equal(plainCam.Transform.Position.Z, follower.SetInLastStep.Z, 3);

        // A move made outside the steps (here between frames) is shown at once, and the next step starts from it.
        var moved = new Vector3(50, 22, 0);
        smoothCam.Transform.Position = moved;
        var steps = follower.Steps;
        while (follower.Steps == steps)
        {
            ps.Host.RunFrame();
            Assert.InRange(smoothCam.Transform.Position.X, 37.5f - 1e-3f, 50f);
        }
        Assert.Equal(moved, follower.SeenAtStepStart);
    }
}

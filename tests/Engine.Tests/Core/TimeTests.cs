/*
 * Checks how frame time becomes game time and physics steps, and how the seeded random generator
 * behaves. The clock tests register a scene "A" on a headless host with a chosen frame length,
 * load it, run frames and then read the clock or a step-counting component. The accumulator and
 * the generator are tested directly, and both carry state from call to call, so the order of calls
 * decides the expected values.
 */
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Core;

public class TimeTests
{
    private sealed class PhysicsCounter : Component
    {
        public int Steps { get; private set; }

        public float SeenDelta { get; private set; }

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            // Overwritten on every step, so it holds the delta of the latest step and stays 0 if
            // none ran.
            SeenDelta = Time.DeltaTime;
        }
    }

    [Fact]
    public void TheTimeScaleSlowsGameTimeButNotRealTime()
    {
        var host = new HeadlessHost(0.1f);
        host.Runtime.Scenes.Register("A", _ => { });
        host.Runtime.LoadSceneNow("A");
        host.Runtime.Time.TimeScale = 0.5f;

        host.RunFrames(10);

        // Ten frames of 0.1 s make 1.0 s of real time, and the scale of 0.5 halves that to 0.5 s.
        Assert.Equal(0.5, host.Runtime.Time.Time, 4);
        Assert.Equal(1.0, host.Runtime.Time.RealtimeSinceStartup, 4);
        Assert.Equal(0.05f, host.Runtime.Time.DeltaTime, 4);
        Assert.Equal(0.1f, host.Runtime.Time.UnscaledDeltaTime, 4);
        Assert.Equal(0.5, host.Runtime.Time.TimeSinceSceneLoad, 4);
    }

    [Theory]
    [InlineData(0.1f, 1f, 5)] // several physics steps per frame
    [InlineData(0.01f, 1f, 0)] // frames shorter than a step: a step every other frame
    [InlineData(0.1f, 0f, 0)] // paused game time: no physics
    public void PhysicsStepsRunAtAFixedStepOfTwoHundredthsOfASecond(float frame, float scale, int stepsInFirstFrame)
    {
        var host = new HeadlessHost(frame);
        PhysicsCounter? counter = null;
        host.Runtime.Scenes.Register("A", s => counter = s.Create("c").AddComponent<PhysicsCounter>());
        host.Runtime.LoadSceneNow("A");
        host.Runtime.Time.TimeScale = scale;

        host.RunFrame();
        Assert.Equal(stepsInFirstFrame, counter!.Steps);
        // Brings the total to one second, so 50 steps of 0.02 s are due; one either way is allowed
        // for rounding, but paused time must give exactly none.
        host.RunSeconds(1 - frame);
        Assert.InRange(counter.Steps, scale == 0 ? 0 : 49, scale == 0 ? 0 : 51);
        if (counter.Steps > 0)
            Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void OneStepLengthCountsTheStepsAndIsTheDeltaInsideThem()
    {
        var host = new HeadlessHost(0.1f, new RuntimeOptions { FixedStep = 0.05f });
        PhysicsCounter? counter = null;
        host.Runtime.Scenes.Register("A", s => counter = s.Create("c").AddComponent<PhysicsCounter>());
        host.Runtime.LoadSceneNow("A");

        host.RunFrames(10);

        Assert.Equal(0.05f, host.Runtime.Time.FixedDeltaTime);
        // Ten frames of 0.1 s hold 1 s, which is 20 steps of 0.05 s.
        Assert.Equal(20, counter!.Steps);
        Assert.Equal(0.05f, counter.SeenDelta);
    }

    [Fact]
    public void TheAccumulatorCapsItsBacklogAndSaysItIsRunningSlowly()
    {
        var fixedSteps = new FixedStepAccumulator(0.02f, maxStepsPerFrame: 5);
        // 0.065 s holds three steps of 0.02 s and leaves 0.005 s over.
        Assert.Equal(3, fixedSteps.Advance(0.065));
        Assert.False(fixedSteps.IsRunningSlowly);
        // About 50 steps are due here, but the cap lets only 5 through.
        Assert.Equal(5, fixedSteps.Advance(1.0));
        Assert.True(fixedSteps.IsRunningSlowly);
        // Shows that the backlog was dropped: had the remaining 0.9 s or so been kept, this call
        // would return 5 again.
        Assert.Equal(0, fixedSteps.Advance(0.01));
    }

    [Fact]
    public void TheSeededGeneratorRepeatsAndKeepsToItsRanges()
    {
        var a = new EngineRandom(7);
        var b = new EngineRandom(7);
        for (var i = 0; i < 200; i++)
        {
            var n = a.Range(3, 6);
            // Both generators must make the same calls in the same order, or their sequences drift
            // apart.
            Assert.Equal(n, b.Range(3, 6));
            Assert.InRange(n, 3, 5);
            var f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        // An empty range returns its lower bound, although the upper bound of whole-number ranges
        // is otherwise excluded.
        Assert.Equal(4, a.Range(4, 4));
    }
}

/*
 * Tests delayed calls, repeating calls and routines that belong to a component. Start builds a
 * host with frames of 0.1 s and a Worker whose journal records the engine time at which things
 * ran, so the expected lines follow from the delays and the frame length. Work runs in the first
 * frame whose time has reached the due time. The later tests cover how work is dropped, by its
 * owner's end, by delegate or by handle.
 */
using System.Collections;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Core;

public class SchedulerTests
{
    private sealed class Worker : Component
    {
        public List<string> Journal { get; } = [];

        public void Ping() => Journal.Add($"ping {Time.Time:0.00}");

        /// <summary>
        /// Begun at time 0, this writes its first line at once, the second in the frame at 0.10,
        /// and the third at 0.60, when the half second counted from 0.10 is over.
        /// </summary>
        public IEnumerator Steps()
        {
            Journal.Add("routine begins");
            yield return null;
            Journal.Add("next frame");
            yield return new WaitSeconds(0.5f);
            Journal.Add($"after wait {Time.Time:0.00}");
        }
    }

    private static (HeadlessHost Host, Worker Worker) Start()
    {
        var host = new HeadlessHost(0.1f);
        Worker? worker = null;
        host.Runtime.Scenes.Register("A", s => worker = s.Create("w").AddComponent<Worker>());
        host.Runtime.Scenes.Register("B", _ => { });
        // The set-up runs inside this call, so worker is set by the time it is returned.
        host.Runtime.LoadSceneNow("A");
        return (host, worker!);
    }

    [Fact]
    public void ADelayedCallRunsOnceAfterItsDelayInALaterFrame()
    {
        var (host, worker) = Start();
        // Even a delay of zero waits for a frame, so the journal is still empty right after the
        // call.
        worker.Invoke(worker.Ping, 0);
        Assert.Empty(worker.Journal);
        host.RunFrame();
        Assert.Single(worker.Journal);

        // Asked for at 0.10, the call is due at 0.35. The two frames at 0.20 and 0.30 come too
        // early, and it runs at 0.40; the remaining frames show that it does not run again.
        worker.Invoke(worker.Ping, 0.25f);
        host.RunFrames(2);
        Assert.Single(worker.Journal);
        host.RunFrames(5);
        Assert.Equal(["ping 0.10", "ping 0.40"], worker.Journal);
    }

    [Fact]
    public void ARepeatingCallRunsAfterItsDelayThenEveryIntervalUntilCancelled()
    {
        var (host, worker) = Start();
        worker.InvokeRepeating(worker.Ping, 0.2f, 0.3f);

        host.RunSeconds(1);
        // The next repeat would be due at 1.10, after this cancel at 1.00, so the second run of
        // frames adds nothing.
        worker.CancelInvoke();
        host.RunSeconds(1);

        Assert.Equal(["ping 0.20", "ping 0.50", "ping 0.80"], worker.Journal);
    }

    [Fact]
    public void ARoutineRunsToItsFirstYieldAtOnceThenResumesInLaterFrames()
    {
        var (host, worker) = Start();
        worker.StartRoutine(worker.Steps());
        Assert.Equal(["routine begins"], worker.Journal);
        host.RunFrame();
        Assert.Equal(["routine begins", "next frame"], worker.Journal);
        host.RunSeconds(1);
        Assert.Equal(["routine begins", "next frame", "after wait 0.60"], worker.Journal);
    }

    [Theory]
    [InlineData("destroy component", 2)]
    [InlineData("destroy object", 2)]
    [InlineData("load scene", 1)]
    public void DelayedCallsAndRoutinesAreDroppedWithTheirOwner(string how, int linesBeforeDrop)
    {
        var (host, worker) = Start();
        worker.Invoke(worker.Ping, 0.3f);
        worker.StartRoutine(worker.Steps());
        switch (how)
        {
            case "destroy component": host.Runtime.Destroy(worker); break;
            case "destroy object": host.Runtime.Destroy(worker.SceneObject); break;
            default: host.Runtime.Scenes.LoadScene("B"); break;
        }

        host.RunSeconds(2);

        // A destroyed owner lives to the end of its frame; a load asked for between frames
        // happens before the next one. After that nothing of the owner runs.
        Assert.Equal(new[] { "routine begins", "next frame" }.Take(linesBeforeDrop), worker.Journal);
        // A count of zero shows that the work was removed from the scheduler and is not merely
        // being skipped.
        Assert.Equal(0, host.Runtime.Scheduler.PendingCount);
    }

    [Fact]
    public void CancelInvokeDropsOnlyTheNamedOperation()
    {
        var (host, worker) = Start();
        var other = new List<string>();
        worker.Invoke(worker.Ping, 0.1f);
        // This lambda is a different delegate from Ping, so cancelling Ping must leave it alone
        // although both have the same owner and delay.
        worker.Invoke(() => other.Add("other"), 0.1f);
        Assert.True(worker.IsInvoking(worker.Ping));
        worker.CancelInvoke(worker.Ping);

        host.RunFrames(3);

        Assert.Empty(worker.Journal);
        Assert.Equal(["other"], other);
    }

    [Fact]
    public void TheHandleCancelsItsOwnCallOrRoutineAndNoOther()
    {
        var (host, worker) = Start();
        var first = worker.Invoke(worker.Ping, 0.1f);
        var second = worker.Invoke(worker.Ping, 0.1f);   // the same delegate: equality cannot tell them apart
        var repeating = worker.InvokeRepeating(() => worker.Journal.Add("tick"), 0.1f, 0.1f);
        var routine = worker.StartRoutine(worker.Steps());
        Assert.True(first.IsPending && second.IsPending && repeating.IsPending && routine.IsPending);

        first.Cancel();
        routine.Cancel();
        // Frames at 0.10 and 0.20 give the second ping once and the repeating call twice. The
        // routine had already written its first line when it was started, before its cancel.
        host.RunFrames(2);
        repeating.Cancel();
        host.RunFrames(3);

        Assert.Equal(["routine begins", "ping 0.10", "tick", "tick"], worker.Journal);
        Assert.False(first.IsPending);
        // The second call was not cancelled; it stopped being pending because it ran.
        Assert.False(second.IsPending);
        Assert.False(repeating.IsPending);
        Assert.False(routine.IsPending);
        Assert.Equal(0, host.Runtime.Scheduler.PendingCount);
    }
}

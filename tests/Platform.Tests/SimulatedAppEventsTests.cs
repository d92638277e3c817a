/*
 * Checks that the simulated app events service finishes init in a later frame, runs the action it
 * was given, and numbers its activations. xUnit builds a new instance for each test, so each
 * starts with its own host and service.
 */
using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Platform.AppEvents;

namespace DriveDash.Platform.Tests;

public sealed class SimulatedAppEventsTests
{
    private readonly HeadlessHost _host = new();
    private readonly SimulatedAppEvents _events;

    public SimulatedAppEventsTests() => _events = SimulatedAppEvents.Create(_host.Runtime);

    private AppEventsService Service => _events;

    [Fact]
    public void InitialisationCompletesInALaterFrameAndThenRunsItsActionOnceOnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var runs = new List<(bool Initialized, long Frame, int Thread)>();
        _host.RunFrame();

        Service.init(() => runs.Add((Service.isInitialized, _host.Runtime.Time.FrameCount, Environment.CurrentManagedThreadId)));
        Assert.False(Service.isInitialized);
        Assert.Empty(runs);

        _host.RunUntil(() => runs.Count > 0, 1, "the init action");
        // Five spare frames in which a repeated action would add a second entry.
        _host.RunFrames(5);

        var run = Assert.Single(runs);
        Assert.True(run.Initialized);
        Assert.True(run.Frame > 1);
        Assert.Equal(mainThread, run.Thread);
    }

    [Fact]
    public void EveryActivationIsRecordedWithWhetherTheServiceWasInitialised()
    {
        Service.activateApp();
        // The activation is itself the init action, so it is recorded as initialised, unlike the
        // direct call before it.
        Service.init(Service.activateApp);
        _host.RunUntil(() => Service.isInitialized, 1);
        _host.RunFrame();

        Service.init(Service.activateApp);
        // Even when already initialised, init leaves its action to the next frame, so the count is
        // still 2 here.
        Assert.Equal(2, _events.Activations.Count);
        _host.RunFrame();

        Assert.Equal([false, true, true], _events.Activations.Select(a => a.Initialized));
        Assert.Equal([1, 2, 3], _events.Activations.Select(a => a.Number));
    }
}

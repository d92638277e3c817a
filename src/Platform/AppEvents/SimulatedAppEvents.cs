using DriveDash.Engine.Core;
using DriveDash.Game.Services;

namespace DriveDash.Platform.AppEvents;

/// <summary>One reported app activation.</summary>
public sealed record AppActivation(int Number, long Frame, double Seconds, bool Initialized);

/// <summary>
/// The app-events stand-in. Initialisation completes <see cref="InitializationFrames"/> frames
/// after it was first asked for, at the start of a frame on the main thread, and then runs
/// every action passed to <see cref="AppEventsService.init"/> so far; a call made once it is
/// initialised has its action run at the start of the next frame. Every activation is recorded
/// (and logged); one reported before initialisation is recorded as such, as the platform would
/// warn about it.
/// </summary>
public sealed class SimulatedAppEvents : AppEventsService, IRuntimeModule
{
    public const int InitializationFrames = 2;

    private readonly GameTime _time;
    private readonly Log _log;
    private readonly List<(Action Action, long AskedAt)> _onInitialized = [];
    private readonly List<AppActivation> _activations = [];
    private long _initDueFrame = -1;

    public SimulatedAppEvents(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    /// <summary>Creates the service on a runtime, whose frames complete its initialisation.</summary>
    public static SimulatedAppEvents Create(EngineRuntime runtime)
    {
        var service = new SimulatedAppEvents(runtime.Time, runtime.Log);
        runtime.AddModule(service);
        return service;
    }

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<AppActivation> Activations => _activations;

    bool AppEventsService.isInitialized => IsInitialized;

    void AppEventsService.activateApp()
    {
        var activation = new AppActivation(_activations.Count + 1, _time.FrameCount, _time.RealtimeSinceStartup, IsInitialized);
        _activations.Add(activation);
        if (IsInitialized)
            _log.Info($"App activation #{activation.Number} reported.");
        else
            _log.Warning($"App activation #{activation.Number} reported before the app-events service was initialised.");
    }

    void AppEventsService.init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _onInitialized.Add((onInitComplete, _time.FrameCount));
        if (_initDueFrame < 0)
            _initDueFrame = _time.FrameCount + InitializationFrames;
    }

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Services;

    void IRuntimeModule.OnFrameStart()
    {
        if (_onInitialized.Count == 0)
            return;
        if (!IsInitialized)
        {
            if (_time.FrameCount < _initDueFrame)
                return;
            IsInitialized = true;
            _log.Info("App-events service initialised.");
        }
        // Once initialised, a later init call completes at the next frame.
        var due = _onInitialized.Where(p => p.AskedAt < _time.FrameCount).ToArray();
        _onInitialized.RemoveAll(p => p.AskedAt < _time.FrameCount);
        foreach (var (action, _) in due)
            action();
    }
}

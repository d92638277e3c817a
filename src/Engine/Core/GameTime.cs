namespace DriveDash.Engine.Core;

/// <summary>
/// Time as the game sees it, read from the host's clock once per frame. Game time is
/// scaled by <see cref="TimeScale"/>; real time is not. Inside a physics step
/// <see cref="DeltaTime"/> is the physics step length.
/// </summary>
public sealed class GameTime
{
    private readonly IClock _clock;
    private double _lastClock;
    private double _sceneLoadedAt;
    private bool _inPhysicsStep;
    private float _frameDelta;

    internal GameTime(IClock clock, float fixedStep = 0.02f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fixedStep);
        _clock = clock;
        _lastClock = clock.ElapsedSeconds;
        FixedSteps = new FixedStepAccumulator(fixedStep);
    }

    /// <summary>The longest frame that game time honours; a longer stall counts as this.</summary>
    public const float MaxFrameDelta = 1f / 3f;

    /// <summary>Game time since start, in seconds, scaled.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds this frame (or the physics step length inside a physics step).</summary>
    public float DeltaTime => _inPhysicsStep ? FixedDeltaTime : _frameDelta;

    /// <summary>Real seconds this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since the clock started.</summary>
    public double RealtimeSinceStartup => _clock.ElapsedSeconds;

    /// <summary>The fixed physics step length: the one the runtime's step accumulator counts in.</summary>
    public float FixedDeltaTime => FixedSteps.Step;

    /// <summary>Turns this time's frames into fixed steps; the only holder of the step length.</summary>
    internal FixedStepAccumulator FixedSteps { get; }

    /// <summary>
    /// How far game time has run past the last physics step this frame, as a share of a step
    /// (0 to 1); interpolated bodies are shown that far between their last two physics poses.
    /// </summary>
    public float FixedStepFraction { get; internal set; }

    /// <summary>Game seconds since the current scene loaded.</summary>
    public double TimeSinceSceneLoad => Time - _sceneLoadedAt;

    public float TimeScale
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
        }
    } = 1f;

    /// <summary>Frames per second the host aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The player's cap on frames per second; 0 or less means none.</summary>
    public int FrameRateCap { get; set; }

    /// <summary>The rate the host paces frames at: the lower of <see cref="TargetFrameRate"/> and <see cref="FrameRateCap"/> where set; -1 for as fast as it can.</summary>
    public int PacedFrameRate => (TargetFrameRate, FrameRateCap) switch
    {
        ( > 0, > 0) => Math.Min(TargetFrameRate, FrameRateCap),
        ( > 0, _) => TargetFrameRate,
        (_, > 0) => FrameRateCap,
        _ => -1,
    };

    public long FrameCount { get; private set; }

    public DateTime LocalNow => _clock.LocalNow;

    internal bool InPhysicsStep
    {
        set => _inPhysicsStep = value;
    }

    internal void BeginFrame()
    {
        var now = _clock.ElapsedSeconds;
        var real = (float)Math.Max(0, now - _lastClock);
        _lastClock = now;
        UnscaledDeltaTime = real;
        _frameDelta = Math.Min(real, MaxFrameDelta) * TimeScale;
        Time += _frameDelta;
        FrameCount++;
    }

    internal void MarkSceneLoaded() => _sceneLoadedAt = Time;
}

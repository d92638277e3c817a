namespace DriveDash.Engine.Core;

/// <summary>
/// Runs the loop without a window on a <see cref="ManualClock"/>, one fixed frame duration
/// per frame. Tests and benchmarks step it; nothing waits on the wall clock.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(float frameSeconds = 1f / 60f, RuntimeOptions? options = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameSeconds);
        FrameSeconds = frameSeconds;
        options ??= new RuntimeOptions();
        Clock = options.Clock as ManualClock
            ?? throw new ArgumentException("A headless host needs a manual clock.", nameof(options));
        Runtime = new EngineRuntime(options);
    }

    public float FrameSeconds { get; set; }

    public ManualClock Clock { get; }

    public EngineRuntime Runtime { get; }

    /// <summary>Advances the clock by one frame duration and runs a frame.</summary>
    public void RunFrame()
    {
        Clock.Advance(FrameSeconds);
        Runtime.RunFrame();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !Runtime.HasQuit; i++)
            RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Clock.ElapsedSeconds + seconds - 1e-9;
        while (Clock.ElapsedSeconds < end && !Runtime.HasQuit)
            RunFrame();
    }

    /// <summary>Runs frames until the condition holds; fails once <paramref name="limitSeconds"/> of clock time pass.</summary>
    public void RunUntil(Func<bool> condition, double limitSeconds, string? what = null)
    {
        var end = Clock.ElapsedSeconds + limitSeconds;
        while (!condition())
        {
            if (Clock.ElapsedSeconds >= end)
                throw new TimeoutException($"{what ?? "The condition"} did not hold within {limitSeconds} s of game clock.");
            RunFrame();
        }
    }
}

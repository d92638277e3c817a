using System.Diagnostics;
using System.Globalization;
using System.Text;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop;

namespace DriveDash.App;

/// <summary>
/// Where the time from the process start to the first frame went: each phase of the start-up is
/// marked as it ends, and the whole is one debug line in the log (seen with --verbose), e.g.
/// "Start-up: runtime start 0.031 s, options 0.020 s, … the first frame shown at 0.412 s; …" (with the
/// memory a phase allocated, where it is a megabyte or more, and the run's JIT and collection counts). The process start
/// is the operating system's record of it, as the window's own first-frame figure takes it.
/// </summary>
internal sealed class StartupTimeline
{
    private readonly List<(string Phase, double Seconds, long Bytes)> _phases = [];
    private readonly Lock _lock = new();
    private long _lastBytes;
    private readonly long _mainEntered;
    private long _last;
    private bool _reported;

    private StartupTimeline()
    {
        _mainEntered = Stopwatch.GetTimestamp();
        _last = _mainEntered;
        _lastBytes = GC.GetTotalAllocatedBytes();
        // The process start is asked for when the line is written: asking costs the start ~15 ms.
        _phases.Add(("runtime start", double.NaN, _lastBytes));
    }

    /// <summary>The run's timeline, begun when the program's code first runs.</summary>
    public static StartupTimeline Current { get; private set; } = new();

    /// <summary>Starts the timeline again (a second start in one process, as the tests do).</summary>
    public static void Restart() => Current = new StartupTimeline();

    /// <summary>The phase named has just ended (it began when the last one marked ended).</summary>
    public void Mark(string phase)
    {
        lock (_lock)
        {
            var now = Stopwatch.GetTimestamp();
            var bytes = GC.GetTotalAllocatedBytes();
            _phases.Add((phase, Stopwatch.GetElapsedTime(_last, now).TotalSeconds, bytes - _lastBytes));
            _last = now;
            _lastBytes = bytes;
        }
    }

    /// <summary>A phase that ran on another thread beside the marked ones, timed by its thread; it takes no time from them.</summary>
    public void Beside(string phase, double seconds)
    {
        lock (_lock)
            _phases.Add(($"{phase} (beside)", seconds, 0));
    }

    /// <summary>The phases so far, in order, with the seconds each took.</summary>
    public IReadOnlyList<(string Phase, double Seconds, long Bytes)> Phases
    {
        get
        {
            lock (_lock)
                return [.. _phases];
        }
    }

    /// <summary>Seconds from the process start to the program's first code (0 where the system does not say).</summary>
    private double RuntimeStartSeconds()
    {
        lock (_lock)
        {
            if (double.IsNaN(_phases[0].Seconds))
            {
                var sinceMain = Stopwatch.GetElapsedTime(_mainEntered);
                var sinceStart = ProcessStart.Elapsed() is { } elapsed ? elapsed - sinceMain : TimeSpan.Zero;
                _phases[0] = _phases[0] with { Seconds = Math.Max(0, sinceStart.TotalSeconds) };
            }
            return _phases[0].Seconds;
        }
    }

    /// <summary>The run's start-up profile, kept for the next run once the first frame is shown.</summary>
    public StartupProfile? Profile { get; set; }

    /// <summary>
    /// The first frame is on the screen (or, headless, done), as the last phase marked says: writes
    /// the phases as one debug line and keeps the start-up profile, once. The window calls it a frame
    /// later, so that neither the line nor the profile's file delay the first frame.
    /// </summary>
    public void FirstFrameShown(Log log)
    {
        if (_reported)
            return;
        _reported = true;
        Report(log);
        Profile?.Stop(keep: true);
    }

    private void Report(Log log)
    {
        var line = new StringBuilder("Start-up: ");
        RuntimeStartSeconds();
        foreach (var (phase, seconds, bytes) in Phases)
        {
            line.Append(CultureInfo.InvariantCulture, $"{phase} {seconds:0.000} s");
            line.Append(bytes >= 1_000_000 ? string.Create(CultureInfo.InvariantCulture, $" ({bytes / 1e6:0} MB), ") : ", ");
        }
        line.Append(CultureInfo.InvariantCulture, $"the first frame shown at {RuntimeStartSeconds() + Stopwatch.GetElapsedTime(_mainEntered, _last).TotalSeconds:0.000} s; ");
        line.Append(CultureInfo.InvariantCulture, $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time, {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:0.000} s on all threads; {GC.CollectionCount(0)} garbage collections, {GC.GetTotalAllocatedBytes() / 1e6:0} MB allocated.");
        log.Debug(line.ToString());
    }
}

/// <summary>
/// Times the first frame's drawing inside the start-up timeline, then passes every frame on
/// untouched; the timeline is written (and the start-up profile kept, and <paramref name="afterFirst"/>
/// run) as the second frame begins, or by <see cref="Finish"/> when the run ends after one frame.
/// </summary>
internal sealed class FirstFrameTimer(IFramePresenter inner, StartupTimeline timeline, Log log, Action? afterFirst = null) : IFramePresenter
{
    private bool _shown;
    private bool _reported;

    public IFramePresenter Inner => inner;

    public void Present(EngineRuntime runtime)
    {
        if (_shown)
        {
            Report();
            inner.Present(runtime);
            return;
        }
        timeline.Mark("first frame's steps");
        inner.Present(runtime);
        timeline.Mark("first frame's drawing");
        _shown = true;
    }

    /// <summary>The run has ended: writes the timeline if the first frame was shown and it is not written yet.</summary>
    public void Finish()
    {
        if (_shown)
            Report();
    }

    private void Report()
    {
        if (_reported)
            return;
        _reported = true;
        timeline.FirstFrameShown(log);
        afterFirst?.Invoke();
    }
}

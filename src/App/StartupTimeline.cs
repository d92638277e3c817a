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
    private long _lastBytes;
    private readonly long _mainEntered;
    private long _last;
    private bool _reported;

    private StartupTimeline()
    {
        _mainEntered = Stopwatch.GetTimestamp();
        _last = _mainEntered;
        var sinceStart = ProcessStart.Elapsed() ?? TimeSpan.Zero;
        _lastBytes = GC.GetTotalAllocatedBytes();
        _phases.Add(("runtime start", Math.Max(0, sinceStart.TotalSeconds), _lastBytes));
    }

    /// <summary>The run's timeline, begun when the program's code first runs.</summary>
    public static StartupTimeline Current { get; private set; } = new();

    /// <summary>Starts the timeline again (a second start in one process, as the tests do).</summary>
    public static void Restart() => Current = new StartupTimeline();

    /// <summary>The phase named has just ended.</summary>
    public void Mark(string phase)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetTotalAllocatedBytes();
        _phases.Add((phase, Stopwatch.GetElapsedTime(_last, now).TotalSeconds, bytes - _lastBytes));
        _last = now;
        _lastBytes = bytes;
    }

    /// <summary>The phases so far, in order, with the seconds each took.</summary>
    public IReadOnlyList<(string Phase, double Seconds, long Bytes)> Phases => _phases;

    /// <summary>Seconds from the process start to now.</summary>
    public double SecondsSinceProcessStart => _phases[0].Seconds + Stopwatch.GetElapsedTime(_mainEntered).TotalSeconds;

    /// <summary>The run's start-up profile, kept for the next run once the first frame is shown.</summary>
    public StartupProfile? Profile { get; set; }

    /// <summary>The first frame is on the screen (or, headless, done): writes the phases as one debug line and keeps the start-up profile, once.</summary>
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
        foreach (var (phase, seconds, bytes) in _phases)
        {
            line.Append(CultureInfo.InvariantCulture, $"{phase} {seconds:0.000} s");
            line.Append(bytes >= 1_000_000 ? string.Create(CultureInfo.InvariantCulture, $" ({bytes / 1e6:0} MB), ") : ", ");
        }
        line.Append(CultureInfo.InvariantCulture, $"the first frame shown at {SecondsSinceProcessStart:0.000} s; ");
        line.Append(CultureInfo.InvariantCulture, $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time, {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:0.000} s on all threads; {GC.CollectionCount(0)} garbage collections, {GC.GetTotalAllocatedBytes() / 1e6:0} MB allocated.");
        log.Debug(line.ToString());
    }
}

/// <summary>Times the first frame's drawing inside the start-up timeline, then passes every frame on untouched.</summary>
internal sealed class FirstFrameTimer(IFramePresenter inner, StartupTimeline timeline, Log log) : IFramePresenter
{
    private bool _done;

    public IFramePresenter Inner => inner;

    public void Present(EngineRuntime runtime)
    {
        if (_done)
        {
            inner.Present(runtime);
            return;
        }
        _done = true;
        timeline.Mark("first frame's steps");
        inner.Present(runtime);
        timeline.Mark("first frame's drawing");
        timeline.FirstFrameShown(log);
    }
}

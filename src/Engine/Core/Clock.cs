using System.Diagnostics;

namespace DriveDash.Engine.Core;

/// <summary>
/// The one source of time: the host owns it. The window uses <see cref="SystemClock"/>,
/// tests and headless runs a <see cref="ManualClock"/> that they step.
/// </summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double ElapsedSeconds { get; }

    /// <summary>The local date and time.</summary>
    DateTime LocalNow { get; }

    /// <summary>The time zone <see cref="LocalNow"/> is in (the stored-moment format converts through it).</summary>
    TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}

public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double ElapsedSeconds => _watch.Elapsed.TotalSeconds;

    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that moves only when told, so a test can say "0.49 s later" or "a day later".</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime _startLocal;

    public ManualClock(DateTime? localStart = null) =>
        _startLocal = localStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public double ElapsedSeconds { get; private set; }

    public DateTime LocalNow => _startLocal.AddSeconds(ElapsedSeconds);

    /// <summary>The time zone of the local times; the machine's unless a test picks another.</summary>
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ElapsedSeconds += seconds;
    }
}

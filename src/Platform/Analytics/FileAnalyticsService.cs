using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using DriveDash.Engine.Core;
using DriveDash.Game.Services;

namespace DriveDash.Platform.Analytics;

/// <summary>
/// The analytics stand-in: every event is one JSON line in "analytics.jsonl" in the data
/// folder, with the local time and the seconds since start (both from the engine clock), the
/// session id, the kind ("sessionStart", "design", "progression", "ad", "sessionEnd") and the
/// event's fields. Events reported before <see cref="AnalyticsService.initialize"/> wait in a
/// queue (up to <see cref="MaxQueuedBeforeStart"/>) and are written, marked "queued", right
/// after the session starts. Lines are written in batches: at the end of a session, at
/// application quit and pause, when <see cref="FlushEveryLines"/> are waiting, and at the first
/// frame <see cref="FlushEverySeconds"/> after the last write. A disk that refuses is logged
/// once and never stops the game. An event waits as a value (no closure, no text) and its line is
/// written through one kept writer.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The kept JSON writer writes into an in-memory buffer and holds nothing else; disposing it would only flush, which every line does.")]
public sealed class FileAnalyticsService : AnalyticsService, IRuntimeModule
{
    public const string FileName = "analytics.jsonl";
    public const int MaxQueuedBeforeStart = 1000;
    public const int FlushEveryLines = 32;
    public const double FlushEverySeconds = 5;

    private readonly GameTime _time;
    private readonly Log _log;
    private readonly JsonLinesFile _file;
    private readonly Queue<Pending> _beforeStart = new(32);
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _writer;
    private double _lastFlush;
    private bool _queueOverflowLogged;

    public FileAnalyticsService(GameTime time, string dataFolder, Log log)
    {
        _time = time;
        _log = log;
        _file = new JsonLinesFile(Path.Combine(dataFolder, FileName), log);
    }

    /// <summary>Creates the service on a runtime and lets it flush from the frame loop.</summary>
    public static FileAnalyticsService Create(EngineRuntime runtime, string dataFolder)
    {
        var service = new FileAnalyticsService(runtime.Time, dataFolder, runtime.Log);
        runtime.AddModule(service);
        return service;
    }

    public string FilePath => _file.FilePath;

    public bool IsInitialized { get; private set; }

    /// <summary>The open session's id, or null when none is open.</summary>
    public string? SessionId { get; private set; }

    void AnalyticsService.initialize()
    {
        if (IsInitialized)
            return;
        IsInitialized = true;
        OpenSession();
        while (_beforeStart.TryDequeue(out var queued))
            WriteLine(queued with { Queued = true });
    }

    void AnalyticsService.designEvent(string id) => Report(new Fields(Kind.Design, id));

    void AnalyticsService.progressionEvent(ProgressionStatus status, string tier1, string tier2, int score) =>
        Report(new Fields(
            Kind.Progression,
            status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "fail",
            },
            tier1,
            tier2,
            Score: score));

    void AnalyticsService.adEvent(AdAction action, AdType adType, string networkName, string placement) =>
        Report(new Fields(
            Kind.Ad,
            action == AdAction.FailedShow ? "failedShow" : "rewardReceived",
            adType == AdType.RewardedVideo ? "rewardedVideo" : adType.ToString(),
            networkName,
            placement));

    void AnalyticsService.endSession()
    {
        if (!IsInitialized)
            return;
        CloseSession();
    }

    /// <summary>Ends the open session and writes everything; the app and the analytics object call it at quit.</summary>
    public void ApplicationQuit()
    {
        if (SessionId is not null)
            CloseSession();
        else
            Flush();
    }

    /// <summary>Writes the waiting lines; false when the disk refused them (logged once).</summary>
    public bool Flush()
    {
        _lastFlush = _time.RealtimeSinceStartup;
        return _file.Flush();
    }

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Services;

    void IRuntimeModule.OnLateFrame()
    {
        if (_file.PendingCount > 0 && _time.RealtimeSinceStartup - _lastFlush >= FlushEverySeconds)
            Flush();
    }

    private void Report(Fields fields)
    {
        var pending = new Pending(_time.LocalNow, _time.RealtimeSinceStartup, fields, Queued: false);
        if (!IsInitialized)
        {
            if (_beforeStart.Count >= MaxQueuedBeforeStart)
            {
                _beforeStart.Dequeue();
                if (!_queueOverflowLogged)
                    _log.Warning($"Analytics has not started; more than {MaxQueuedBeforeStart} events wait and the oldest are dropped.");
                _queueOverflowLogged = true;
            }
            _beforeStart.Enqueue(pending);
            return;
        }
        if (SessionId is null)
            OpenSession();
        WriteLine(pending);
    }

    private void OpenSession()
    {
        SessionId = Guid.NewGuid().ToString("N");
        WriteLine(new Pending(_time.LocalNow, _time.RealtimeSinceStartup, new Fields(Kind.SessionStart), Queued: false));
    }

    private void CloseSession()
    {
        if (SessionId is null)
            OpenSession();
        WriteLine(new Pending(_time.LocalNow, _time.RealtimeSinceStartup, new Fields(Kind.SessionEnd), Queued: false));
        SessionId = null;
        Flush();
    }

    private void WriteLine(Pending e)
    {
        _line.ResetWrittenCount();
        if (_writer is null)
            _writer = new Utf8JsonWriter(_line);
        else
            _writer.Reset(_line);
        var w = _writer;
        w.WriteStartObject();
        Span<char> time = stackalloc char[32];
        if (!e.LocalTime.TryFormat(time, out var length, "yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture))
            throw new InvalidOperationException("A time did not fit its line.");
        w.WriteString("time", time[..length]);
        w.WriteNumber("seconds", Math.Round(e.Seconds, 3));
        w.WriteString("session", SessionId);
        var f = e.Fields;
        switch (f.Kind)
        {
            case Kind.SessionStart:
                w.WriteString("kind", "sessionStart");
                break;
            case Kind.SessionEnd:
                w.WriteString("kind", "sessionEnd");
                break;
            case Kind.Design:
                w.WriteString("kind", "design");
                w.WriteString("id", f.First);
                break;
            case Kind.Progression:
                w.WriteString("kind", "progression");
                w.WriteString("status", f.First);
                w.WriteString("tier1", f.Second);
                w.WriteString("tier2", f.Third);
                w.WriteNumber("score", f.Score);
                break;
            case Kind.Ad:
                w.WriteString("kind", "ad");
                w.WriteString("action", f.First);
                w.WriteString("adType", f.Second);
                w.WriteString("network", f.Third);
                w.WriteString("placement", f.Fourth);
                break;
        }
        if (e.Queued)
            w.WriteBoolean("queued", true);
        w.WriteEndObject();
        w.Flush();
        _file.Append(Encoding.UTF8.GetString(_line.WrittenSpan));
        if (_file.PendingCount >= FlushEveryLines)
            Flush();
    }

    private enum Kind
    {
        SessionStart,
        Design,
        Progression,
        Ad,
        SessionEnd,
    }

    // An event's own fields, by kind: design (id), progression (status, tier1, tier2, score), ad (action, adType, network, placement).
    private readonly record struct Fields(Kind Kind, string? First = null, string? Second = null, string? Third = null, string? Fourth = null, int Score = 0);

    private readonly record struct Pending(DateTime LocalTime, double Seconds, Fields Fields, bool Queued);
}

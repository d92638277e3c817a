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
/// once and never stops the game.
/// </summary>
public sealed class FileAnalyticsService : AnalyticsService, IRuntimeModule
{
    public const string FileName = "analytics.jsonl";
    public const int MaxQueuedBeforeStart = 1000;
    public const int FlushEveryLines = 32;
    public const double FlushEverySeconds = 5;

    private readonly GameTime _time;
    private readonly Log _log;
    private readonly JsonLinesFile _file;
    private readonly Queue<Pending> _beforeStart = new();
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

    void AnalyticsService.designEvent(string id) => Report("design", w => w.WriteString("id", id));

    void AnalyticsService.progressionEvent(ProgressionStatus status, string tier1, string tier2, int score) =>
        Report("progression", w =>
        {
            w.WriteString("status", status switch
            {
                ProgressionStatus.Start => "start",
                ProgressionStatus.Complete => "complete",
                _ => "fail",
            });
            w.WriteString("tier1", tier1);
            w.WriteString("tier2", tier2);
            w.WriteNumber("score", score);
        });

    void AnalyticsService.adEvent(AdAction action, AdType adType, string networkName, string placement) =>
        Report("ad", w =>
        {
            w.WriteString("action", action == AdAction.FailedShow ? "failedShow" : "rewardReceived");
            w.WriteString("adType", adType == AdType.RewardedVideo ? "rewardedVideo" : adType.ToString());
            w.WriteString("network", networkName);
            w.WriteString("placement", placement);
        });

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

    private void Report(string kind, Action<Utf8JsonWriter> fields)
    {
        var pending = new Pending(_time.LocalNow, _time.RealtimeSinceStartup, kind, fields, Queued: false);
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
        WriteLine(new Pending(_time.LocalNow, _time.RealtimeSinceStartup, "sessionStart", null, Queued: false));
    }

    private void CloseSession()
    {
        if (SessionId is null)
            OpenSession();
        WriteLine(new Pending(_time.LocalNow, _time.RealtimeSinceStartup, "sessionEnd", null, Queued: false));
        SessionId = null;
        Flush();
    }

    private void WriteLine(Pending e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.LocalTime.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture));
            w.WriteNumber("seconds", Math.Round(e.Seconds, 3));
            w.WriteString("session", SessionId);
            w.WriteString("kind", e.Kind);
            e.Fields?.Invoke(w);
            if (e.Queued)
                w.WriteBoolean("queued", true);
            w.WriteEndObject();
        }
        _file.Append(Encoding.UTF8.GetString(buffer.ToArray()));
        if (_file.PendingCount >= FlushEveryLines)
            Flush();
    }

    private sealed record Pending(DateTime LocalTime, double Seconds, string Kind, Action<Utf8JsonWriter>? Fields, bool Queued);
}

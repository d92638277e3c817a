/*
 * Tests the analytics service that appends events as JSON lines to a file. Events first wait in
 * memory; a flush, the end of a session, quitting, pausing or enough elapsed time writes them out,
 * and a failed write keeps them for the next attempt. Each test gets its own folder, log and
 * headless host, and time passes only when the host runs, so the timestamps are predictable. Most
 * tests raise events and then read the file back through ReadEvents.
 */
using System.Text.Json;
using DriveDash.Engine.Core;
using DriveDash.Game.Services;
using DriveDash.Platform.Analytics;

namespace DriveDash.Platform.Tests;

public sealed class FileAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's file.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("drivedash-analytics-");
    private readonly Log _log = new();
    private readonly MemoryLogSink _lines = new();
    private readonly HeadlessHost _host;
    private readonly FileAnalyticsService _service;

    public FileAnalyticsServiceTests()
    {
        _log.AddSink(_lines);
        _host = new HeadlessHost(1f / 60f, new RuntimeOptions { Log = _log });
        _host.Runtime.Scenes.Register("MainMenu", _ => { });
        _host.Runtime.Scenes.Register("GamePlay", _ => { });
        _host.Runtime.LoadSceneNow("MainMenu");
        _service = FileAnalyticsService.Create(_host.Runtime, _folder.FullName);
    }

    /// <summary>
    /// Events are sent through AnalyticsService, the type the game calls; Flush and ApplicationQuit
    /// are reached on the concrete service.
    /// </summary>
    private AnalyticsService Service => _service;

    private string FilePath => Path.Combine(_folder.FullName, "analytics.jsonl");

    public void Dispose()
    {
        foreach (var file in _folder.EnumerateFiles())
            file.Delete();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// A missing file counts as no events, so an empty result also holds before anything is
    /// written. A line that is not complete JSON throws, so every read checks the format too. Clone
    /// detaches the element from its document.
    /// </summary>
    private List<JsonElement> ReadEvents() =>
        File.Exists(FilePath) ? File.ReadAllLines(FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];

    private static string Text(JsonElement e, string name) => e.GetProperty(name).GetString()!;

    [Fact]
    public void EachEventIsOneJsonLineWithTimeSessionKindAndFields()
    {
        // Time runs before the session starts, so the first event must show two seconds past the
        // hour rather than a clock that begins at initialize.
        _host.RunSeconds(2);
        Service.initialize();
        Service.designEvent("LevelStart:FreeMode:7");
        _host.RunSeconds(1.5);
        Service.progressionEvent(ProgressionStatus.Complete, "GamePlay", "Level", 7);
        Service.adEvent(AdAction.RewardReceived, AdType.RewardedVideo, "GamePlay", "6");
        Service.endSession();

        var events = ReadEvents();

        Assert.Equal(["sessionStart", "design", "progression", "ad", "sessionEnd"], events.Select(e => Text(e, "kind")));
        Assert.Single(events.Select(e => Text(e, "session")).Distinct());
        Assert.Equal(32, Text(events[0], "session").Length);
        Assert.Equal("2026-01-01T12:00:02.000", Text(events[0], "time"));
        // 2 + 1.5 seconds: the value counts from the start of the runtime, not of the session. Two
        // decimals allow for time adding up in frames of 1/60 second.
        Assert.Equal(3.5, events[2].GetProperty("seconds").GetDouble(), 2);
        Assert.Equal("LevelStart:FreeMode:7", Text(events[1], "id"));
        Assert.Equal(("complete", "GamePlay", "Level", 7), (Text(events[2], "status"), Text(events[2], "tier1"), Text(events[2], "tier2"), events[2].GetProperty("score").GetInt32()));
        Assert.Equal(("rewardReceived", "rewardedVideo", "GamePlay", "6"), (Text(events[3], "action"), Text(events[3], "adType"), Text(events[3], "network"), Text(events[3], "placement")));
    }

    [Fact]
    public void EventsBeforeInitializeWaitAndAreWrittenAfterTheSessionStartsWithTheirOwnTime()
    {
        Service.designEvent("screenName:GamePlay:1");
        Service.progressionEvent(ProgressionStatus.Start, "GamePlay", "Level", 1);
        // With no session open there is nothing to end: this call leaves no sessionEnd behind, and
        // the flush after it writes nothing although two events are waiting.
        Service.endSession();
        _service.Flush();
        Assert.Empty(ReadEvents());

        _host.RunSeconds(4);
        Service.initialize();
        Service.endSession();

        var events = ReadEvents();
        Assert.Equal(["sessionStart", "design", "progression", "sessionEnd"], events.Select(e => Text(e, "kind")));
        Assert.True(events[1].GetProperty("queued").GetBoolean());
        // The waiting event keeps second 0, when it was raised, while the sessionStart line above
        // it says 4. Lines are therefore not always in time order, and queued marks those that
        // waited.
        Assert.Equal(0, events[1].GetProperty("seconds").GetDouble());
        Assert.Equal(4, events[0].GetProperty("seconds").GetDouble(), 2);
    }

    /// <summary>
    /// The occasions on which waiting events must reach the file; the theory below runs each one
    /// against the same two events.
    /// </summary>
    public enum Trigger
    {
        EndOfSession,
        QuitWithAnalyticsObject,
        QuitCalledByTheApp,
        PauseWithAnalyticsObject,
        FiveSecondsLater,
    }

    [Theory]
    [InlineData(Trigger.EndOfSession, true)]
    [InlineData(Trigger.QuitWithAnalyticsObject, true)]
    [InlineData(Trigger.QuitCalledByTheApp, true)]
    [InlineData(Trigger.PauseWithAnalyticsObject, false)]
    [InlineData(Trigger.FiveSecondsLater, false)]
    public void WaitingEventsReachTheFileAtTheEndOfSessionAtQuitAtPauseAndAfterAWhile(Trigger trigger, bool endsSession)
    {
        var runtime = _host.Runtime;
        // The object is present in every case, so the rows differ only in the trigger.
        runtime.Instantiate(AnalyticsObject.CreateTemplate(_service));
        Service.initialize();
        Service.designEvent("GameExitted:GamePlay:1");
        _host.RunFrame();
        // One frame is too short for the timed flush, so whatever is found later was written by
        // the trigger.
        Assert.Empty(ReadEvents());

        switch (trigger)
        {
            case Trigger.EndOfSession:
                Service.endSession();
                break;
            case Trigger.QuitWithAnalyticsObject:
                // No frame runs between this and the read, so the events have to be written during
                // the call itself.
                runtime.Quit();
                break;
            case Trigger.QuitCalledByTheApp:
                _service.ApplicationQuit();
                break;
            case Trigger.PauseWithAnalyticsObject:
                // A pause writes the events but leaves the session open, as the game may resume;
                // hence no sessionEnd is expected.
                runtime.SendPause(true);
                break;
            default:
                // Slightly more than the interval, so that rounding in the summed frame times
                // cannot leave it just short.
                _host.RunSeconds(FileAnalyticsService.FlushEverySeconds + 0.1);
                break;
        }

        var kinds = ReadEvents().Select(e => Text(e, "kind")).ToList();
        Assert.Equal(endsSession ? ["sessionStart", "design", "sessionEnd"] : ["sessionStart", "design"], kinds);
    }

    [Fact]
    public void AnEventAfterTheEndOfASessionOpensANewOne()
    {
        Service.initialize();
        Service.endSession();
        // No second initialize is needed: the event itself starts a session with a new identifier,
        // and its sessionStart line comes first.
        Service.designEvent("LevelStart:FreeMode:2");
        Service.endSession();

        var events = ReadEvents();

        Assert.Equal(["sessionStart", "sessionEnd", "sessionStart", "design", "sessionEnd"], events.Select(e => Text(e, "kind")));
        Assert.NotEqual(Text(events[0], "session"), Text(events[2], "session"));
    }

    [Fact]
    public void AnUnwritableFolderIsLoggedOnceAndNeverStopsTheGame()
    {
        // A path that runs through an ordinary file can never become a folder, so every attempt to
        // write fails.
        var blocker = Path.Combine(_folder.FullName, "not-a-folder");
        File.WriteAllText(blocker, "");
        // Shares the fixture's log, so its errors appear in _lines.
        AnalyticsService service = new FileAnalyticsService(_host.Runtime.Time, Path.Combine(blocker, "data"), _log);

        service.initialize();
        for (var i = 0; i < 100; i++)
            service.designEvent($"LevelStart:FreeMode:{i}");
        service.endSession();
        ((FileAnalyticsService)service).ApplicationQuit();

        // A hundred events, the end of the session and the quit all meet the same obstacle, yet
        // only one error is logged and nothing is thrown.
        Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("{\"kind\":\"design\",\"id\":\"a\"}\n{\"kind\":\"design\",\"id\":\"b\"}\n{\"time\":\"2026-01-0", 2)]
    [InlineData("{\"time\":\"2026-01-0", 0)]
    [InlineData("{\"kind\":\"design\",\"id\":\"a\"}\n", 1)]
    public void ATornLastLineOfAnEarlierRunIsCutOffBeforeNewLinesAreAdded(string before, int wholeLines)
    {
        // Text that already ends in a newline is left as it is; the other rows get 5000 more
        // characters on their unfinished last line.
        File.WriteAllText(FilePath, before + (before.EndsWith('\n') ? "" : new string('x', 5000))); // the torn line spans more than one read

        Service.initialize();
        Service.designEvent("LevelStart:FreeMode:1");
        _service.Flush();

        var events = ReadEvents(); // every line parses
        // The whole lines survive and two are added: with 2 kept, the file holds 4.
        Assert.Equal(wholeLines + 2, events.Count);
        Assert.Equal(["sessionStart", "design"], events.Skip(wholeLines).Select(e => Text(e, "kind")));
        // Only the row with one whole line ends cleanly and expects no warning. A new row with
        // that count and a torn end would need a different condition here.
        Assert.Equal(wholeLines == 1 ? 0 : 1, _lines.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("torn", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFullDiskIsLoggedOnceAndTheEventsAreWrittenWhenTheDiskAllows()
    {
        // On Linux every write to this device fails as if the disk were full. Systems without it
        // leave here, and the test passes without checking anything.
        if (!File.Exists("/dev/full"))
            return;
        File.CreateSymbolicLink(FilePath, "/dev/full");

        Service.initialize();
        Service.designEvent("LevelFail:levelNumber:3");
        // False means the events were not written; they stay queued. The attempt at the end of the
        // session fails as well but adds no second error.
        Assert.False(_service.Flush());
        Service.endSession();
        Assert.Single(_lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("analytics.jsonl", StringComparison.Ordinal));

        // Removes the link, not the device, so the next flush creates a regular file and writes
        // all three events in their original order.
        File.Delete(FilePath);
        Assert.True(_service.Flush());
        Assert.Equal(["sessionStart", "design", "sessionEnd"], ReadEvents().Select(e => Text(e, "kind")));
    }

    [Fact]
    public void TheAnalyticsObjectIsKeptThroughSceneLoadsAndACopyDiscardsItself()
    {
        var runtime = _host.Runtime;
        var template = AnalyticsObject.CreateTemplate(_service);
        var first = runtime.Instantiate(template);

        // The load is only requested here; the frame that follows lets it take place.
        runtime.Scenes.LoadScene("GamePlay");
        _host.RunFrame();
        runtime.Instantiate(template);
        // The frames give the second copy time to remove itself. Inactive objects are searched as
        // well, so a copy that was merely switched off would still be counted.
        _host.RunFrames(2);

        Assert.False(first.IsDestroyed);
        Assert.Single(runtime.FindObjectsOfType<AnalyticsObject>(includeInactive: true));
    }
}

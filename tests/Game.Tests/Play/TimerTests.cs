/*
 * Checks the countdown clock on a headless host with frames of 0.02 seconds. The constructor
 * builds a scene with a Timer and its Text on one object, and xUnit makes a new instance of the
 * class for each test, so each starts with a fresh clock. Tests advance time by running frames,
 * then compare timeLeft, stop and the displayed text.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using Timer = DriveDash.Game.Play.Timer;

namespace DriveDash.Game.Tests.Play;

public class TimerTests
{
    private readonly HeadlessHost _host = new(0.02f);
    private readonly Timer _timer;
    private readonly Text _text;

    public TimerTests()
    {
        // The callback runs during LoadSceneNow, so the scene must be registered before it is
        // loaded, and the timer can be looked up only afterwards.
        _host.Runtime.Scenes.Register("Clock", scene =>
        {
            var obj = scene.Create("Timer");
            obj.AddComponent<Timer>().text = obj.AddComponent<Text>();
        });
        _host.Runtime.LoadSceneNow("Clock");
        _timer = _host.Runtime.FindObjectOfType<Timer>()!;
        _text = _timer.GetComponent<Text>()!;
    }

    [Fact]
    public void AFreshClockCountsDownFromFiveMinutesAndShows4Colon59()
    {
        _host.RunFrame();
        Assert.Equal(299.98f, _timer.timeLeft, 3);
        // 299.98 is 4 minutes and 59.98 seconds. The seconds round to 60 and are capped at 59, so
        // the clock does not read 5:00 or 4:60.
        Assert.Equal("4:59", _text.Value);

        _host.RunSeconds(60.5);
        Assert.Equal("3:59", _text.Value);
        Assert.False(_timer.stop);
    }

    [Fact]
    public void StartTimerShowsTheTimeAtOnceThenRunsOutAndStopsAt0Colon00()
    {
        _host.RunFrame();
        _timer.startTimer(90);

        Assert.Equal(89.98f, _timer.timeLeft, 3); // the step run at once takes one frame off
        Assert.Equal("1:30", _text.Value);

        // About 0.08 seconds remain, which already reads 0:00 although the clock is still running.
        // The next 0.2 seconds take it past zero and stop it.
        _host.RunSeconds(89.9);
        Assert.False(_timer.stop);
        Assert.Equal("0:00", _text.Value);
        _host.RunSeconds(0.2);
        Assert.True(_timer.stop);
        Assert.Equal("0:00", _text.Value);
        Assert.Equal((0f, 0f), (_timer.minutes, _timer.seconds));

        // Stopped, it stays stopped: time no longer runs off.
        var left = _timer.timeLeft;
        _host.RunSeconds(2);
        Assert.Equal(left, _timer.timeLeft);
    }

    [Theory]
    [InlineData(59.6f, "0:59")] // never 0:60
    [InlineData(119.7f, "1:59")]
    [InlineData(9.6f, "0:10")]
    [InlineData(9.4f, "0:09")]
    [InlineData(0.4f, "0:00")]
    [InlineData(60f, "1:00")]
    public void TheDisplayRoundsAndCapsTheSeconds(float left, string shown)
    {
        // The frame takes 0.02 off before the text is written, so that much is added to have the
        // display show the intended time.
        _timer.timeLeft = left + 0.02f;
        _host.RunFrame();

        Assert.Equal(shown, _text.Value);
        Assert.False(_timer.stop);
    }

    [Fact]
    public void StartTimerAfterTheClockStoppedRestartsTheCountdown()
    {
        _timer.startTimer(1);
        _host.RunSeconds(1.5);
        Assert.True(_timer.stop);

        _timer.startTimer(30);
        Assert.False(_timer.stop);
        _host.RunSeconds(1);

        // 30 less the step run at once and one second of frames leaves about 28.98, which rounds
        // to 29.
        Assert.InRange(_timer.timeLeft, 28.9f, 29f);
        Assert.Equal("0:29", _text.Value);
    }

    [Fact]
    public void ANegativeStartStopsTheClockAtOnceAt0Colon00()
    {
        _host.RunSeconds(5);
        // No frame runs before the checks: the step inside startTimer itself must notice the
        // negative time and stop the clock.
        _timer.startTimer(-5);

        Assert.True(_timer.stop);
        Assert.Equal("0:00", _text.Value);
        _host.RunSeconds(1);
        Assert.Equal("0:00", _text.Value);
    }

    /// <summary>
    /// Seconds are padded to two digits and minutes are not, so 12 and 5 give "12:05".
    /// </summary>
    [Theory]
    [InlineData(0f, 9.5f, "0:10")] // halves away from zero
    [InlineData(2f, 0.49f, "2:00")]
    [InlineData(12f, 5f, "12:05")]
    public void TheTimeIsMinutesAColonAndTwoDigitSeconds(float minutes, float seconds, string shown) =>
        Assert.Equal(shown, Timer.Format(minutes, seconds));
}

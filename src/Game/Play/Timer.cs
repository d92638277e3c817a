using System.Collections;
using System.Globalization;
using DriveDash.Engine.Core;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Play;

/// <summary>
/// The countdown clock of a level. It counts down from five minutes from the first frame and shows
/// the time left as minutes and seconds in <see cref="text"/>; <see cref="startTimer"/> restarts it
/// from any number of seconds. At 0:00 it stops; nothing else happens, the level goes on. The
/// start step does nothing; the frame step counts down and shows the time.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>How often the display routine started by <see cref="startTimer"/> shows the time, seconds.</summary>
    public const float DisplayInterval = 0.2f;

    public float timeLeft = 300f;
    public bool stop;
    public LevelSession? gpm;
    public float minutes;
    public float seconds;
    public Text? text;

    protected override void OnFrame()
    {
        if (stop)
            return;
        timeLeft -= Time.DeltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        seconds = MathF.Min(timeLeft % 60f, 59f);
        if (minutes < 0)
        {
            stop = true;
            minutes = 0;
            seconds = 0;
        }
        Show();
    }

    /// <summary>Restarts the clock at <paramref name="from"/> seconds (any number: a negative one stops it at once at 0:00).</summary>
    public void startTimer(float from)
    {
        stop = false;
        timeLeft = from;
        OnFrame();
        StartRoutine(Display());
    }

    /// <summary>The time as "m:ss", each part rounded to the nearest whole number, halves away from zero.</summary>
    public static string Format(float minutes, float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);

    private IEnumerator Display()
    {
        while (!stop)
        {
            Show();
            yield return DisplayWait;
        }
    }

    // A wait is a plain value: one serves every round of every clock.
    private static readonly WaitSeconds DisplayWait = new(DisplayInterval);

    private void Show()
    {
        if (text is null)
            return;
        // The text changes once a second: format it only then, not every frame.
        var shown = (Math.Round(minutes, MidpointRounding.AwayFromZero), Math.Round(seconds, MidpointRounding.AwayFromZero));
        if (shown == _shown && ReferenceEquals(text, _shownOn))
            return;
        _shown = shown;
        _shownOn = text;
        text.Value = Label(shown.Item1, shown.Item2);
    }

    /// <summary>
    /// The shown text for whole minutes and seconds. The labels from the time left down to 0:00 are
    /// made together the first time one is needed (up to an hour of them), so the clock allocates
    /// nothing as it ticks; a time outside them is formatted on its own.
    /// </summary>
    private string Label(double wholeMinutes, double wholeSeconds)
    {
        var index = (wholeMinutes * 60) + wholeSeconds;
        if (index >= _labels.Length && _labels.Length == 0)
        {
            var count = (int)Math.Clamp(index + 1, 1, MaxLabels);
            _labels = new string[count];
            for (var i = 0; i < count; i++)
                _labels[i] = Format(i / 60, i % 60);
        }
        return index >= 0 && index < _labels.Length ? _labels[(int)index] : Format((float)wholeMinutes, (float)wholeSeconds);
    }

    private const int MaxLabels = 3600;
    private string[] _labels = [];

    private (double Minutes, double Seconds) _shown = (double.NaN, double.NaN);
    private object? _shownOn;
}

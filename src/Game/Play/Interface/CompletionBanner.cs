using DriveDash.Engine.UI;
using DriveDash.Game.State;

namespace DriveDash.Game.Play.Interface;

/// <summary>
/// Fades in "Level Complete!" over the level once the session says it is completed, unless the
/// completion panel (the car offer) is up, and fades it out again while that panel shows.
/// </summary>
public sealed class CompletionBanner : SessionView
{
    private bool _completed;

    protected override void Listen(LevelSession session, bool on)
    {
        if (!on)
        {
            session.Completed -= Show;
            return;
        }
        session.Completed += Show;
        _completed = GameConstants.isLevelComplete;
    }

    private void Show() => _completed = true;

    protected override void OnFrame()
    {
        if (!_completed || GetComponent<Text>() is not { } text)
            return;
        var show = Controller?.levelCompletePanel is { ActiveSelf: false };
        var alpha = Math.Clamp(text.Color.A + ((show ? 2f : -4f) * Time.DeltaTime), 0, 1);
        text.Color = text.Color.WithAlpha(alpha);
    }
}

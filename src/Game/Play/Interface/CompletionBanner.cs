using DriveDash.Engine.Core;
using DriveDash.Engine.UI;
using DriveDash.Game.State;

namespace DriveDash.Game.Play.Interface;

/// <summary>
/// Fades in "Level Complete!" over the level once the session says it is completed, unless the
/// completion panel (the car offer) is up, and fades it out again while that panel shows.
/// </summary>
public sealed class CompletionBanner : Component
{
    private bool _completed;

    public LevelSession? Controller { get; set; }

    protected override void OnStart()
    {
        if (Controller is null)
            return;
        _completed = GameConstants.isLevelComplete;
        Controller.Completed += Show;
    }

    protected override void OnEnd()
    {
        if (Controller is not null)
            Controller.Completed -= Show;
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

using DriveDash.Engine.Core;

namespace DriveDash.Game.Play;

/// <summary>
/// On a level's object: when the level is switched on (the level starts), the level's clock is
/// restarted from the level's own time through <see cref="Timer.startTimer"/>. Running out of time
/// changes nothing in the level.
/// </summary>
public sealed class LevelClock : Component
{
    public Timer? timer;

    /// <summary>The level's time, seconds.</summary>
    public float seconds = 300;

    protected override void OnSceneLoad() => timer?.startTimer(seconds);
}

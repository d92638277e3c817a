using DriveDash.Engine.Core;

namespace DriveDash.Game.Play.Track;

/// <summary>Builds a part of a level's set-up when the level is first switched on (what only the played level needs).</summary>
public sealed class BuildWhenShown : Component
{
    public Action<Transform>? Build { get; set; }

    protected override void OnSceneLoad()
    {
        var build = Build;
        Build = null;
        build?.Invoke(Transform);
    }
}

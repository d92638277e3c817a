using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Game.Play;

/// <summary>An obstacle on the track (tagged "obstacle"): one touch of the player's car fails the level.</summary>
public sealed class Obstacle : Component
{
    public const string ObstacleTag = "obstacle";

    public LevelSession? gpm;

    protected override void OnStart() => gpm = Runtime.FindObjectOfType<LevelSession>();

    protected override void OnCollision(Collision collision)
    {
        if (SceneObject.CompareTag(ObstacleTag) && collision.Other.CompareTag(AnimationHelper.PlayerTag))
            gpm?.GameOver();
    }
}

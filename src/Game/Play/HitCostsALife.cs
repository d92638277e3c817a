using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Game.Play;

/// <summary>
/// On the player's car: running into scenery or a boundary (objects tagged "scenery" or
/// "boundary") counts a hit against the three lives, through the session controller's
/// <see cref="LevelSession.obstacleCollision"/>. Obstacles tagged "obstacle" keep failing the
/// level at once (<see cref="Obstacle"/>).
/// </summary>
public sealed class HitCostsALife : Component
{
    public const string SceneryTag = "scenery";
    public const string BoundaryTag = "boundary";

    public LevelSession? gpm;

    protected override void OnStart() => gpm ??= Runtime.FindObjectOfType<LevelSession>();

    protected override void OnCollision(Collision collision)
    {
        if (collision.Other.CompareTag(SceneryTag) || collision.Other.CompareTag(BoundaryTag))
            gpm?.obstacleCollision();
    }
}

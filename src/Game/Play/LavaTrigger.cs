using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Game.State;

namespace DriveDash.Game.Play;

/// <summary>
/// Lava (a trigger tagged "lava", on the water-surface and scrolling-texture effects that show it):
/// the player's car entering it marks the level failed; the session controller ends the level half
/// a second later.
/// </summary>
public sealed class LavaTrigger : Component
{
    public const string LavaTag = "lava";

    protected override void OnTriggerEnter(Collider other)
    {
        if (SceneObject.CompareTag(LavaTag) && other.SceneObject.CompareTag(AnimationHelper.PlayerTag))
            GameConstants.isLevelFail = true;
    }
}

using DriveDash.Engine.Animation;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;

namespace DriveDash.Game.Play;

/// <summary>
/// A ticket gate, the finish line, or both. A "Player" collider entering the trigger opens the gate;
/// at the finish line it shows the confetti, hides the driving controls, stops the car and completes
/// the level two seconds later. Leaving the trigger closes the gate. Other colliders are ignored.
/// </summary>
public sealed class AnimationHelper : Component
{
    public const string PlayerTag = "Player";
    public const string IsOpenParameter = "isOpen";

    public LevelSession? gpm;
    public Animator? anim;
    public bool isTicketCollector;
    public bool isEndLine;
    public SceneObject?[] confettiParticles = [];

    protected override void OnStart() => gpm = Runtime.FindObjectOfType<LevelSession>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(PlayerTag))
            return;
        if (isTicketCollector)
            anim?.SetBool(IsOpenParameter, true);
        if (!isEndLine)
            return;
        for (var i = 0; i < 2 && i < confettiParticles.Length; i++)
            confettiParticles[i]?.SetActive(true);
        gpm?.playerCanvas?.SetActive(false);
        if (other.AttachedRigidBody is { } body)
            body.IsKinematic = true;
        Invoke(Complete, 2f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isTicketCollector && other.SceneObject.CompareTag(PlayerTag))
            anim?.SetBool(IsOpenParameter, false);
    }

    public void Complete() => gpm?.LevelComplete();
}

using DriveDash.Engine.Core;

namespace DriveDash.Game.Play;

/// <summary>
/// A component that follows the session: when its scene starts it takes the session controller the
/// set-up handed it (or finds the scene's one), listens to the session's events for as long as it
/// lives, and shows the session's current state at once, so that it never reads the session's
/// fields every frame.
/// </summary>
public abstract class SessionView : Component
{
    public LevelSession? Controller { get; set; }

    protected override void OnStart()
    {
        Controller ??= Runtime.FindObjectOfType<LevelSession>();
        if (Controller is not null)
            Listen(Controller, true);
    }

    protected override void OnEnd()
    {
        if (Controller is not null)
            Listen(Controller, false);
    }

    /// <summary>Subscribes the view's handlers (<paramref name="on"/>, then shows the current state) or unsubscribes them.</summary>
    protected abstract void Listen(LevelSession session, bool on);
}

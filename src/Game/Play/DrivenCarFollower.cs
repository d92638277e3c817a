using DriveDash.Engine.Core;

namespace DriveDash.Game.Play;

/// <summary>
/// A component that takes up the car being driven: the one the session has when the scene starts,
/// and every car the session makes the driven one later. It acts in the next frame step, after
/// every start step has run, so that the level loader has put the car on its start point.
/// </summary>
public abstract class DrivenCarFollower : SessionView
{
    private SceneObject? _pending;

    protected override void Listen(LevelSession session, bool on)
    {
        if (!on)
        {
            session.PlayerChanged -= Take;
            return;
        }
        session.PlayerChanged += Take;
        _pending = session.player;
    }

    private void Take(SceneObject car) => _pending = car;

    protected override void OnFrame()
    {
        if (_pending is not { ActiveInHierarchy: true } car)
            return;
        _pending = null;
        Follow(car);
    }

    /// <summary>Takes up <paramref name="car"/>, now the driven one.</summary>
    protected abstract void Follow(SceneObject car);
}

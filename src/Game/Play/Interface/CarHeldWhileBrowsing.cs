using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Physics;
using DriveDash.Game.Services;
using DriveDash.Game.State;

namespace DriveDash.Game.Play.Interface;

/// <summary>
/// Holds the car still while the player browses: while the garage or the message box is open, or
/// a rewarded video plays, during a level that is still running, the car being driven stops where
/// it is (its body turns kinematic) and, once everything is closed, goes on at the speed it had.
/// A car that was already held by something else (stopped at the finish) stays as it was.
/// </summary>
public sealed class CarHeldWhileBrowsing : SessionView
{
    private readonly Dictionary<RigidBody, (bool Kinematic, Vector3 Velocity, Vector3 Spin)> _held = [];
    private bool _ended;

    public IReadOnlyList<SceneObject> Panels { get; set; } = [];

    public bool Holding => _held.Count > 0;

    protected override void Listen(LevelSession session, bool on)
    {
        if (!on)
        {
            session.Completed -= LevelEnded;
            session.Failed -= LevelEnded;
            return;
        }
        session.Completed += LevelEnded;
        session.Failed += LevelEnded;
        _ended = session.adCheck;
    }

    protected override void OnFrame()
    {
        var browsing = GameServices.IsShowingVideo || ControlsCoveredByPanels.AnyOpen(Panels);
        var running = Controller is not null && !_ended && !GameConstants.isLevelFail;
        if (browsing && running)
        {
            if (Controller?.player?.GetComponent<RigidBody>() is { } body && !_held.ContainsKey(body))
            {
                _held[body] = (body.IsKinematic, body.Velocity, body.AngularVelocity);
                body.IsKinematic = true;
            }
        }
        else if (_held.Count > 0)
        {
            Release();
        }
    }

    protected override void OnEnd()
    {
        base.OnEnd();
        Release();
    }

    private void LevelEnded() => _ended = true;

    private void Release()
    {
        foreach (var (body, (kinematic, velocity, spin)) in _held)
        {
            if (body.IsDestroyed)
                continue;
            body.IsKinematic = kinematic;
            // A car swapped in the garage waits on the start point; only the one still driven goes on.
            if (!kinematic && body.SceneObject == Controller?.player && body.SceneObject.ActiveInHierarchy)
            {
                body.Velocity = velocity;
                body.AngularVelocity = spin;
            }
        }
        _held.Clear();
    }
}

using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Physics;

/// <summary>Delivering the step's trigger and collision events to the components of both objects.</summary>
public sealed partial class PhysicsWorld
{
    private List<PhysicsEvent> _events = new(PairRoom);
    private List<PhysicsEvent> _dispatching = new(PairRoom);

    private void Dispatch()
    {
        if (_events.Count == 0)
            return;
        (_dispatching, _events) = (_events, _dispatching);
        foreach (var e in _dispatching)
        {
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerExit:
                    var enter = e.Kind == EventKind.TriggerEnter;
                    DeliverTrigger(e.A, e.B, enter);
                    DeliverTrigger(e.B, e.A, enter);
                    break;
                case EventKind.Collision:
                    // The engine's normal pushes B along +n and A along −n.
                    DeliverCollision(e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
                    DeliverCollision(e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
                    break;
            }
        }
        _dispatching.Clear();
    }

    /// <summary>To the collider's object and, when it is a part, its body's object.</summary>
    private void DeliverTrigger(Collider own, Collider other, bool enter)
    {
        var first = own.SceneObject;
        var second = own.Actor?.Object ?? own.AttachedRigidBody?.SceneObject;
        SendTrigger(first, other, enter);
        if (second is not null && second != first)
            SendTrigger(second, other, enter);
    }

    private void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        var receivers = Receivers(target);
        try
        {
            foreach (var c in receivers)
            {
                if (!c.IsLoaded || !c.IsActiveAndEnabled)
                    continue;
                if (enter)
                    c.OnTriggerEnter(other);
                else
                    c.OnTriggerExit(other);
            }
        }
        finally
        {
            Done(receivers);
        }
    }

    // The components an event goes to, copied so that a handler may add or remove components: into
    // a kept list, unless a handler's own event is being delivered (then a list of its own).
    private readonly List<Component> _receivers = new(PairRoom);
    private bool _receiversInUse;

    private List<Component> Receivers(SceneObject target)
    {
        var list = _receiversInUse ? new List<Component>(target.Components.Count) : _receivers;
        _receiversInUse = true;
        list.Clear();
        for (var i = 0; i < target.Components.Count; i++)
            list.Add(target.Components[i]);
        return list;
    }

    private void Done(List<Component> receivers)
    {
        receivers.Clear();
        if (ReferenceEquals(receivers, _receivers))
            _receiversInUse = false;
    }

    /// <summary>To the body's (or static object's) object and, when the touching collider is a part elsewhere, its object.</summary>
    private void DeliverCollision(Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        var otherObject = other.Actor?.Object ?? other.SceneObject;
        var collision = new Collision(otherObject, other, point, normal, relative);
        var first = own.Actor?.Object ?? own.SceneObject;
        SendCollision(first, collision);
        if (own.SceneObject != first)
            SendCollision(own.SceneObject, collision);
    }

    private void SendCollision(SceneObject target, Collision collision)
    {
        var receivers = Receivers(target);
        try
        {
            foreach (var c in receivers)
            {
                if (c.IsLoaded && c.IsActiveAndEnabled)
                    c.OnCollision(collision);
            }
        }
        finally
        {
            Done(receivers);
        }
    }

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
}

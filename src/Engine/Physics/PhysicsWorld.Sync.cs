using System.Numerics;
using DriveDash.Engine.Core;
using Jitter2.Dynamics;

namespace DriveDash.Engine.Physics;

/// <summary>Keeping the simulation in step with the scene: bodies and colliders that came, went or changed become the engine's bodies and shapes.</summary>
public sealed partial class PhysicsWorld
{
    private void Reconcile()
    {
        // Nothing came, went, moved in the hierarchy or was switched on or off since the last full
        // look: only colliders whose transforms moved (or whose body's centre of mass did) are looked at.
        var structure = _runtime.StructureVersion;
        if (!_dirty && structure == _checkedStructure)
        {
            ReconcileMoved();
            return;
        }
        _dirty = false;
        _checkedStructure = structure;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var wanted = rb.IsActiveAndEnabled;
            if (wanted && rb.Actor is null)
                CreateBodyActor(rb);
            else if (!wanted && rb.Actor is { } a)
                RemoveActor(a);
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            Actor? target = null;
            if (c.IsActiveAndEnabled)
            {
                var rb = c.AttachedRigidBody;
                target = rb is null ? StaticActorFor(c.SceneObject) : rb.Actor;
            }
            if (target is null)
            {
                if (c.Actor is not null)
                    Detach(c, dropPairs: true);
                continue;
            }
            var m = ToBodyFrame(c, target);
            if (target != c.Actor || c.Version != c.BuiltVersion || m != c.BuiltMatrix)
                Build(c, target, m);
            NoteChecked(c, target);
        }
        RemoveEmptyStaticActors();
        ReserveSleepRoom();
        SyncActors();
    }

    // The engine queues the islands that fall asleep in a step on a stack of its own, which it grows
    // when more fall asleep at once than ever before: in a level, about a second in, when the bodies
    // that were set down at the start all come to rest in the same step. Each body is at most one
    // island, so room for every body (made while bodies are being added anyway) keeps that step from
    // allocating. A later version of the engine without that stack simply skips this.
    private void ReserveSleepRoom()
    {
        var bodies = _world.RigidBodies.Count;
        if (bodies <= _sleepRoom || SleepQueue.Of(_world) is not { } queue)
            return;
        _sleepRoom = Math.Max(bodies, _sleepRoom * 2);
        queue.EnsureCapacity(_sleepRoom);
    }

    private void ReconcileMoved()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Actor is not { } target)
                continue;
            if (c.CheckedWorldVersion == c.Transform.WorldVersion && c.Version == c.BuiltVersion
                && (target.Component is null || target.Component.CenterOfMass == c.CheckedCenterOfMass))
                continue;
            var m = ToBodyFrame(c, target);
            if (c.Version != c.BuiltVersion || m != c.BuiltMatrix)
                Build(c, target, m);
            NoteChecked(c, target);
        }
        SyncActors();
    }

    // What the collider's frame in its body was worked out from: its transform's chain and the body's centre of mass.
    private static void NoteChecked(Collider c, Actor target)
    {
        c.CheckedWorldVersion = c.Transform.WorldVersion;
        c.CheckedCenterOfMass = target.Component?.CenterOfMass ?? default;
    }

    private void SyncActors()
    {
        foreach (var a in _actors)
        {
            if (a.MassDirty)
                UpdateMass(a);
            PushPose(a);
        }
    }

    private Actor StaticActorFor(SceneObject obj)
    {
        if (_staticActors.TryGetValue(obj, out var existing))
            return existing;
        var body = _world.CreateRigidBody();
        var actor = new Actor(_nextActorId++, body, obj, null);
        body.Tag = actor;
        body.MotionType = MotionType.Static;
        body.BeginCollide += _onBeginCollide;
        SetPose(actor);
        _staticActors.Add(obj, actor);
        _actors.Add(actor);
        return actor;
    }

    private void CreateBodyActor(RigidBody rb)
    {
        var body = _world.CreateRigidBody();
        var actor = new Actor(_nextActorId++, body, rb.SceneObject, rb);
        body.Tag = actor;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.AllowedMotion = RigidBody.MotionAxesOf(rb.Constraints);
        body.DeactivationTime = RigidBody.DeactivationTimeOf(rb.SleepingAllowed);
        body.EnableCcd = rb.ContinuousCollision;
        body.Damping = rb.DampingPerStep(StepSeconds);
        body.BeginCollide += _onBeginCollide;
        SetPose(actor);
        body.Velocity = rb.StashedVelocity;
        body.AngularVelocity = rb.StashedAngularVelocity;
        rb.Actor = actor;
        _actors.Add(actor);
    }

    private void RemoveActor(Actor actor)
    {
        // A body leaving the world leaves its object where it was simulated, not where it was last shown.
        if (actor.ShowsInterpolated)
            ShowSimulatedPose(actor);
        // Back to front: each detach takes its collider out of the list.
        for (var i = actor.Colliders.Count - 1; i >= 0; i--)
        {
            if (i < actor.Colliders.Count)
                Detach(actor.Colliders[i], dropPairs: true);
        }
        if (actor.Component is { } rb)
        {
            rb.Stash(actor.Body.Velocity, actor.Body.AngularVelocity);
            rb.Actor = null;
        }
        else
        {
            _staticActors.Remove(actor.Object);
        }
        actor.Body.BeginCollide -= _onBeginCollide;
        _world.Remove(actor.Body);
        _actors.Remove(actor);
        _leavingId = actor.Id;
        _contactsBefore.RemoveWhere(_isLeavingPair);
    }

    // Predicates made once, reading what is being removed from fields: removing allocates nothing.
    private readonly Predicate<long> _isLeavingPair;
    private readonly Predicate<TriggerPair> _involvesLeavingCollider;
    private int _leavingId;
    private Collider? _leavingCollider;

    private bool IsLeavingPair(long key) => (int)(key >> 32) == _leavingId || (int)key == _leavingId;

    private bool InvolvesLeavingCollider(TriggerPair p) => p.Trigger == _leavingCollider || p.Other == _leavingCollider;

    private void RemoveEmptyStaticActors()
    {
        for (var i = _actors.Count - 1; i >= 0; i--)
        {
            if (_actors[i].Component is null && _actors[i].Colliders.Count == 0)
                RemoveActor(_actors[i]);
        }
    }

    /// <summary>Maps the collider's local points into its body's frame (rotation of the body, origin at its centre of mass).</summary>
    private static Matrix4x4 ToBodyFrame(Collider c, Actor actor)
    {
        var m = Matrix4x4.Identity;
        var stop = actor.Object.Transform;
        for (var t = c.Transform; t is not null && t != stop; t = t.Parent)
            m *= t.LocalMatrix;
        var s = stop.LossyScale;
        m *= Matrix4x4.CreateScale(s);
        if (actor.Component is { } rb)
            m *= Matrix4x4.CreateTranslation(-(rb.CenterOfMass * s));
        return m;
    }

    private void Build(Collider c, Actor target, Matrix4x4 toBody)
    {
        var wasTrigger = c.BuiltTrigger;
        var wasBuilt = c.Actor is not null;
        Detach(c, dropPairs: false);
        c.BuildShapes(c.Shapes, toBody);
        foreach (var s in c.Shapes)
        {
            _shapeColliders[s.ShapeId] = c;
            if (c.IsTrigger)
                _triggerShapes.Add(s);
        }
        if (c.Shapes.Count > 0)
            target.Body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        target.Colliders.Add(c);
        target.MassDirty = true;
        c.Actor = target;
        c.BuiltVersion = c.Version;
        c.BuiltMatrix = toBody;
        if (wasBuilt && wasTrigger != c.IsTrigger)
            DropTriggerPairs(c);
        c.BuiltTrigger = c.IsTrigger;
    }

    private void Detach(Collider c, bool dropPairs)
    {
        if (c.Actor is { } a)
        {
            if (a.Body.IsValid && c.Shapes.Count > 0)
                a.Body.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            a.Colliders.Remove(c);
            a.MassDirty = true;
        }
        foreach (var s in c.Shapes)
        {
            _shapeColliders.Remove(s.ShapeId);
            _triggerShapes.Remove(s);
        }
        c.Shapes.Clear();
        c.Actor = null;
        c.BuiltVersion = -1;
        if (dropPairs)
            DropTriggerPairs(c);
    }

    private void DropTriggerPairs(Collider c)
    {
        _leavingCollider = c;
        _triggersBefore.RemoveWhere(_involvesLeavingCollider);
        _triggersNow.RemoveWhere(_involvesLeavingCollider);
        _leavingCollider = null;
    }
}

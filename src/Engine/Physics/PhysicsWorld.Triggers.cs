/*
 * Works out which colliders entered or left a trigger and queues the events for Dispatch. While
 * the engine tests shape pairs, TriggerFilter records trigger overlaps in _triggersNow and refuses
 * them as contacts. UpdateTriggers then adds the overlaps the engine does not test, compares the
 * set with that of the previous update, and swaps the two. It reads _triggersNow without the lock,
 * so it must not run while the filter is still recording.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DriveDash.Engine.Physics;

/// <summary>Trigger entries and exits: which trigger overlaps which collider, step by step.</summary>
public sealed partial class PhysicsWorld
{
    private readonly HashSet<RigidBodyShape> _triggerShapes = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> _queryHits = new(PairRoom);
    private readonly List<TriggerPair> _scratchPairs = new(PairRoom);
    private HashSet<TriggerPair> _triggersNow = new(PairRoom);
    private HashSet<TriggerPair> _triggersBefore = new(PairRoom);

    private void RecordTrigger(RigidBodyShape trigger, RigidBodyShape other)
    {
        if (!_shapeColliders.TryGetValue(trigger.ShapeId, out var t) || !_shapeColliders.TryGetValue(other.ShapeId, out var o))
            return;
        // The engine can run its narrow phase on several threads, hence the lock. Several
        // overlapping shapes of the same two colliders collapse into one pair.
        lock (_triggersNow)
            _triggersNow.Add(new TriggerPair(t, o));
    }

    private void UpdateTriggers()
    {
        var now = _triggersNow;
        var before = _triggersBefore;
        // The engine does not test resting pairs, nor pairs without a dynamic body; keep those that still overlap.
        foreach (var p in before)
        {
            if (now.Contains(p) || p.Trigger.Actor is not { } ta || p.Other.Actor is not { } oa)
                continue;
            // The engine tests such a pair itself, so its absence from the new set means the
            // overlap ended. An awake dynamic body that has left a static trigger is dropped here
            // and gets its exit below.
            var engineTests = (ta.IsDynamic || oa.IsDynamic) && (ta.IsAwake || oa.IsAwake);
            if (engineTests)
                continue;
            // If neither side is awake or was teleported, the overlap cannot have changed and the
            // pair is kept without a geometry test.
            var moved = ta.IsAwake || oa.IsAwake || ta.Teleported || oa.Teleported;
            if (!moved || Overlaps(p.Trigger, p.Other))
                _scratchPairs.Add(p);
        }
        foreach (var p in _scratchPairs)
            now.Add(p);
        _scratchPairs.Clear();
        foreach (var a in _actors)
        {
            // A kinematic body that sleeps and was not teleported finds nothing new; its existing
            // pairs were carried over above.
            if (a.Component is { IsKinematic: true } && (a.IsAwake || a.Teleported))
                DiscoverKinematicOverlaps(a, now);
        }

        foreach (var p in now)
        {
            if (!before.Contains(p))
                _events.Add(new PhysicsEvent(EventKind.TriggerEnter, p.Trigger, p.Other, default, default, default));
        }
        foreach (var p in before)
        {
            if (!now.Contains(p))
                _events.Add(new PhysicsEvent(EventKind.TriggerExit, p.Trigger, p.Other, default, default, default));
        }
        (_triggersBefore, _triggersNow) = (now, before);
        // After the swap this is the older set, emptied so that the next step records into a clean
        // one.
        _triggersNow.Clear();
    }

    /// <summary>Kinematic bodies meet static and kinematic triggers only through this query.</summary>
    private void DiscoverKinematicOverlaps(Actor actor, HashSet<TriggerPair> now)
    {
        foreach (var c in actor.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                _queryHits.Clear();
                _world.DynamicTree.Query(_queryHits, s.WorldBoundingBox);
                foreach (var proxy in _queryHits)
                {
                    // Exactly one side must be a trigger, and the other body must not be dynamic,
                    // since the engine tests those pairs itself.
                    if (proxy is not RigidBodyShape o || !_shapeColliders.TryGetValue(o.ShapeId, out var co)
                        || co.Actor is not { } oa || oa == actor || oa.IsDynamic || c.BuiltTrigger == co.BuiltTrigger)
                        continue;
                    // The trigger always comes first, as in RecordTrigger, so two kinematic bodies
                    // that find each other produce one pair and not two.
                    var pair = c.BuiltTrigger ? new TriggerPair(c, co) : new TriggerPair(co, c);
                    if (!now.Contains(pair) && ShapesOverlap(s, actor.Body, o, oa.Body))
                        now.Add(pair);
                }
            }
        }
        _queryHits.Clear();
    }

    /// <summary>
    /// Both colliders must have an actor, which UpdateTriggers checks before calling. One
    /// overlapping pair of shapes is enough.
    /// </summary>
    private static bool Overlaps(Collider a, Collider b)
    {
        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                if (ShapesOverlap(sa, a.Actor!.Body, sb, b.Actor!.Body))
                    return true;
            }
        }
        return false;
    }

    private static bool ShapesOverlap(RigidBodyShape a, JBody bodyA, RigidBodyShape b, JBody bodyB)
    {
        // Disjoint bounding boxes settle most distant pairs before the costlier exact test.
        if (JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox))
            return false;
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    /// <summary>Trigger shapes record their overlaps and make no contacts; other pairs go to the engine's own filter.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var triggers = owner._triggerShapes;
            var ta = triggers.Count > 0 && triggers.Contains(shapeA);
            var tb = triggers.Count > 0 && triggers.Contains(shapeB);
            // Ordinary pairs keep the inner filter's verdict, or are accepted when there is none.
            if (!ta && !tb)
                return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            // Two triggers do not record each other, and a negative penetration means the shapes
            // are still apart: 0 counts as an overlap, -0.01 does not.
            if (ta != tb && penetration >= 0f)
                owner.RecordTrigger(ta ? shapeA : shapeB, ta ? shapeB : shapeA);
            return false;
        }
    }
}

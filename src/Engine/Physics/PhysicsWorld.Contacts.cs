/*
 * Turns the engine's contact data into at most one collision event per pair of bodies, raised when
 * the pair starts touching. OnBeginCollide stores the velocity with which two bodies meet, and
 * UpdateContacts then walks the contacts and queues events in _events, which Dispatch delivers.
 * Two key sets, swapped at the end of each update, tell new pairs from those that touched before.
 */
using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DriveDash.Engine.Physics;

/// <summary>Collisions: the pairs of bodies that started touching this step, with their impact velocity.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, (int FirstId, Vector3 Velocity)> _impactVelocities = new(PairRoom);
    private readonly Action<Arbiter> _onBeginCollide;
    private HashSet<long> _contactsNow = new(PairRoom);
    private HashSet<long> _contactsBefore = new(PairRoom);

    /// <summary>
    /// The smaller id goes in the high half, so both orders give one key: (7, 3) and (3, 7) both
    /// become 3 * 2^32 + 7. IsLeavingPair unpacks these halves, so the two must change together.
    /// </summary>
    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Runs inside the engine's step, before the contact is resolved: keep the impact velocity.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not Actor a1 || arbiter.Body2.Tag is not Actor a2)
            return;
        var key = PairKey(a1.Id, a2.Id);
        // The first contact of a pair wins; later ones, such as from another pair of shapes, leave
        // its velocity alone.
        if (_impactVelocities.ContainsKey(key))
            return;
        ref var contact = ref arbiter.Handle.Data.Contact0;
        var point = a1.Body.Position + contact.RelativePosition1;
        // The key loses the order of the bodies, so the id whose velocity came first is kept to
        // settle the sign later.
        _impactVelocities[key] = (a1.Id, PointVelocity(a1.Body, point) - PointVelocity(a2.Body, point));
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point) =>
        body.MotionType == MotionType.Static
            ? Vector3.Zero
            : (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);

    /// <summary>
    /// Pairs of bodies that touch: one event when a pair starts touching, however many shapes
    /// touch, and none again until every contact between them has ended.
    /// </summary>
    private void UpdateContacts()
    {
        var now = _contactsNow;
        now.Clear();
        foreach (ref var data in _world.RawData.Contacts)
        {
            if (!_shapeColliders.TryGetValue(data.Key.Key1, out var c1) || !_shapeColliders.TryGetValue(data.Key.Key2, out var c2))
                continue;
            if (c1.Actor is not { } a1 || c2.Actor is not { } a2 || a1 == a2)
                continue;
            var key = PairKey(a1.Id, a2.Id);
            // Add must run first: a pair that is still touching has to enter the new set even
            // though it raises no event.
            if (!now.Add(key) || _contactsBefore.Contains(key))
                continue;
            // The contact's position and normal are relative to the engine's first body, so a1
            // must be that body.
            if (data.Body1 != a1.Body.Handle)
            {
                (c1, c2) = (c2, c1);
                (a1, a2) = (a2, a1);
            }
            ref var contact = ref data.Contact0;
            // Slot 0 may be unused, so the first slot marked in the mask is taken.
            if ((data.UsageMask & ContactData.MaskContact0) == 0)
            {
                if ((data.UsageMask & ContactData.MaskContact1) != 0)
                    contact = ref data.Contact1;
                else if ((data.UsageMask & ContactData.MaskContact2) != 0)
                    contact = ref data.Contact2;
                else if ((data.UsageMask & ContactData.MaskContact3) != 0)
                    contact = ref data.Contact3;
            }
            var point = (Vector3)a1.Body.Position + (Vector3)contact.RelativePosition1;
            // If id 3 was stored first with (0, -5, 0) and a1 is now id 7, the result is (0, 5,
            // 0).
            var relative = _impactVelocities.TryGetValue(key, out var impact)
                ? (impact.FirstId == a1.Id ? impact.Velocity : -impact.Velocity)
                : PointVelocity(a1.Body, point) - PointVelocity(a2.Body, point);
            _events.Add(new PhysicsEvent(EventKind.Collision, c1, c2, point, contact.Normal, relative));
        }
        (_contactsBefore, _contactsNow) = (now, _contactsBefore);
    }
}

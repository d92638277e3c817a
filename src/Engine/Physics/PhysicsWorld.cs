using System.Numerics;
using DriveDash.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DriveDash.Engine.Physics;

/// <summary>
/// The physics world of one runtime: rigid bodies, colliders, triggers and ray casts. The first
/// body or collider that comes alive creates it (<see cref="Of"/>). On each fixed step, after the
/// components' physics steps, it brings the engine up to date with the scene (objects that came or
/// went, transforms that static, kinematic or teleported bodies were moved to), steps the
/// simulation, writes the moving bodies' poses into their transforms, and then raises trigger
/// entries and exits and collisions on the components of both objects involved. An unloading
/// scene takes its bodies and colliders with it.
/// <para>
/// Bodies with <see cref="RigidBody.Interpolate"/> (and <see cref="TransformInterpolator"/>s) are
/// shown between steps: after the frame's physics steps their transforms get the pose between the
/// last two steps' poses by <see cref="GameTime.FixedStepFraction"/>, and at the start of the next
/// frame the simulated pose goes back in, so physics steps always see and simulate the true pose.
/// Those writes are the world's own and never count as teleports; a transform that game code moved
/// does, and it starts the body's interpolation afresh from there.
/// </para>
/// </summary>
public sealed class PhysicsWorld : IRuntimeModule, IDisposable
{
    public const int AllLayers = ~0;

    [ThreadStatic]
    private static PhysicsWorld? _current;

    private readonly EngineRuntime _runtime;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<TransformInterpolator> _interpolators = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Actor> _actors = [];
    private readonly Dictionary<SceneObject, Actor> _staticActors = [];
    private readonly Dictionary<ulong, Collider> _shapeColliders = [];
    private readonly HashSet<RigidBodyShape> _triggerShapes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, (int FirstId, Vector3 Velocity)> _impactVelocities = [];
    private readonly List<IDynamicTreeProxy> _queryHits = [];
    private readonly List<TriggerPair> _scratchPairs = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private HashSet<TriggerPair> _triggersNow = [];
    private HashSet<TriggerPair> _triggersBefore = [];
    private HashSet<long> _contactsNow = [];
    private HashSet<long> _contactsBefore = [];
    private List<PhysicsEvent> _events = [];
    private List<PhysicsEvent> _dispatching = [];
    private int _nextActorId = 1;
    private bool _dirty;
    private bool _stepping;
    private bool _disposed;
    private int _rayMask;
    private bool _rayHitsTriggers;
    private RigidBody? _rayIgnore;

    private PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            // The step is 1/50 s; the engine wants no more than 1/60 s per solve, so split it in two.
            SubstepCount = 2,
        };
        _world.NarrowPhaseFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
        _onBeginCollide = OnBeginCollide;
        _rayFilter = AcceptRayTarget;
        _current = this;
    }

    ~PhysicsWorld() => _world.Dispose();

    /// <summary>The world a runtime's bodies live in, created on first use.</summary>
    public static PhysicsWorld Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetModule<PhysicsWorld>() ?? runtime.AddModule(new PhysicsWorld(runtime));
    }

    /// <summary>The world that last ran a frame (or was created) on this thread; what <see cref="Physics"/> queries.</summary>
    public static PhysicsWorld? Current => _current;

    public EngineRuntime Runtime => _runtime;

    /// <summary>m/s², (0, −9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Spreads the solver over worker threads; pays off only for large scenes and is not deterministic.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Solver passes per step; more is stiffer and costs more.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>The fixed physics step length, seconds.</summary>
    public float StepSeconds => _runtime.Time.FixedDeltaTime;

    /// <summary>Bodies (dynamic and kinematic) currently simulated.</summary>
    public int SimulatedBodyCount => _actors.Count(a => a.Component is not null);

    /// <summary>Colliders currently part of the world.</summary>
    public int ColliderCount => _actors.Sum(a => a.Colliders.Count);

    // ---- the frame loop ----

    void IRuntimeModule.OnFrameStart()
    {
        _current = this;
        if (_disposed)
            return;
        Reconcile();
        foreach (var a in _actors)
        {
            if (a.ShowsInterpolated)
                ShowSimulatedPose(a);
        }
        foreach (var i in _interpolators)
            i.ShowStepPose();
    }

    void IRuntimeModule.OnFixedStep(float step) => Step(step);

    void IRuntimeModule.OnFixedStepsDone()
    {
        if (_disposed)
            return;
        var fraction = _runtime.Time.FixedStepFraction;
        foreach (var a in _actors)
            ShowInterpolatedPose(a, fraction);
        foreach (var i in _interpolators)
            i.ShowInterpolatedPose(fraction);
    }

    void IRuntimeModule.OnSceneUnloading(Scene scene)
    {
        foreach (var rb in _bodies.ToArray())
        {
            if (rb.SceneObject.Scene == scene)
                Unregister(rb);
        }
        foreach (var c in _colliders.ToArray())
        {
            if (c.SceneObject.Scene == scene)
                Unregister(c);
        }
        RemoveEmptyStaticActors();
    }

    /// <summary>
    /// One physics step: syncs the scene into the simulation, advances it by <paramref name="seconds"/>,
    /// writes poses back and raises the step's trigger and collision events. The runtime calls it on
    /// every fixed step; benchmarks and tools may call it directly.
    /// </summary>
    public void Step(float seconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Reconcile();
        foreach (var a in _actors)
        {
            a.PreviousPosition = a.Body.Position;
            a.PreviousOrientation = a.Body.Orientation;
        }
        _stepping = true;
        try
        {
            _world.Step(seconds, MultiThreaded);
        }
        finally
        {
            _stepping = false;
        }
        PullPoses();
        UpdateTriggers();
        UpdateContacts();
        _impactVelocities.Clear();
        foreach (var a in _actors)
            a.Teleported = false;
        foreach (var i in _interpolators)
            i.RecordStepPose();
        Dispatch();
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider along a ray. <paramref name="direction"/> need not be normalised;
    /// distances are in world units. Triggers are skipped unless <paramref name="hitTriggers"/>;
    /// colliders whose object's layer is not in <paramref name="layerMask"/> are skipped, as are the
    /// parts of <paramref name="ignore"/>. Triangles are hit from their front side only; a ray that
    /// starts inside a shape hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers,
        bool hitTriggers = false,
        RigidBody? ignore = null)
    {
        hit = default;
        EnsureUpToDate();
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0))
            return false;
        var dir = direction / length;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        _rayIgnore = ignore;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var found = _world.DynamicTree.RayCast(origin, dir, max, _rayFilter, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var collider))
            return false;
        hit = new RaycastHit(origin + (dir * lambda), normal, lambda, collider, collider.Actor?.Component);
        return true;
    }

    // ---- registration (colliders and bodies call these) ----

    internal void Register(RigidBody body)
    {
        _bodies.Add(body);
        _dirty = true;
    }

    internal void Unregister(RigidBody body)
    {
        _bodies.Remove(body);
        if (body.Actor is { } a)
            RemoveActor(a);
        _dirty = true;
    }

    internal void Register(Collider collider)
    {
        _colliders.Add(collider);
        _dirty = true;
    }

    internal void Unregister(Collider collider)
    {
        _colliders.Remove(collider);
        Detach(collider, dropPairs: true);
        _dirty = true;
    }

    internal void Register(TransformInterpolator interpolator) => _interpolators.Add(interpolator);

    internal void Unregister(TransformInterpolator interpolator) => _interpolators.Remove(interpolator);

    internal void MarkDirty() => _dirty = true;

    /// <summary>The simulated pose of a body's origin; a transform moved by game code since the last sync teleports the body first.</summary>
    internal (Vector3 Position, Quaternion Rotation) SimulatedPose(Actor actor)
    {
        if (!_stepping && !_disposed)
            PushPose(actor);
        Quaternion ori = actor.Body.Orientation;
        return ((Vector3)actor.Body.Position - Vector3.Transform(actor.SyncedCenterOfMass, ori), ori);
    }

    /// <summary>Applies pending additions, removals and changes before a query or a body's read.</summary>
    internal void EnsureUpToDate()
    {
        if (_dirty && !_stepping && !_disposed)
            Reconcile();
    }

    // ---- keeping the engine in step with the scene ----

    private void Reconcile()
    {
        _dirty = false;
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
        }
        RemoveEmptyStaticActors();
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
        foreach (var c in actor.Colliders.ToArray())
            Detach(c, dropPairs: true);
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
        var id = actor.Id;
        _contactsBefore.RemoveWhere(k => (int)(k >> 32) == id || (int)k == id);
    }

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
        _triggersBefore.RemoveWhere(p => p.Trigger == c || p.Other == c);
        _triggersNow.RemoveWhere(p => p.Trigger == c || p.Other == c);
    }

    private static void UpdateMass(Actor actor)
    {
        actor.MassDirty = false;
        float friction = 0, restitution = 0;
        foreach (var c in actor.Colliders)
        {
            friction = Math.Max(friction, c.Friction);
            restitution = Math.Max(restitution, c.Restitution);
        }
        actor.Body.Friction = actor.Colliders.Count > 0 ? friction : 0.5f;
        actor.Body.Restitution = restitution;
        if (actor.Component is not { } rb)
            return;

        JSymmetricMatrix inertia = default;
        float volume = 0;
        foreach (var c in actor.Colliders)
        {
            if (!c.HasVolume || c.BuiltTrigger)
                continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var shapeInertia, out _, out var shapeVolume);
                inertia += shapeInertia;
                volume += shapeVolume;
            }
        }
        // Shapes are laid out around the centre of mass, so their inertia about the origin is the body's.
        if (rb.InertiaTensor is Vector3 d)
            inertia = JSymmetricMatrix.CreateScale(d);
        else if (volume > 1e-9f)
            inertia *= rb.Mass / volume;
        else
            inertia = JSymmetricMatrix.CreateScale(rb.Mass, rb.Mass, rb.Mass);
        actor.Body.SetMassInertia(inertia, rb.Mass);
    }

    private static void SetPose(Actor actor)
    {
        var t = actor.Object.Transform;
        var p = t.Position;
        var r = t.Rotation;
        var com = actor.ScaledCenterOfMass;
        actor.Body.Position = p + Vector3.Transform(com, r);
        actor.Body.Orientation = r;
        actor.SyncedPosition = p;
        actor.SyncedRotation = r;
        actor.SyncedCenterOfMass = com;
        actor.PulledPosition = actor.Body.Position;
        actor.PulledOrientation = actor.Body.Orientation;
        // Placed anew: interpolation starts here, so nothing is drawn between the old place and the new.
        actor.PreviousPosition = actor.PulledPosition;
        actor.PreviousOrientation = actor.PulledOrientation;
        actor.ShowsInterpolated = false;
    }

    /// <summary>A transform that moved since the last sync teleports its body.</summary>
    private static void PushPose(Actor actor)
    {
        var t = actor.Object.Transform;
        if (t.Position == actor.SyncedPosition && t.Rotation == actor.SyncedRotation
            && actor.ScaledCenterOfMass == actor.SyncedCenterOfMass)
            return;
        SetPose(actor);
        actor.Teleported = true;
    }

    private void PullPoses()
    {
        foreach (var a in _actors)
        {
            if (a.Component is null)
                continue;
            Vector3 pos = a.Body.Position;
            Quaternion ori = a.Body.Orientation;
            if (pos == a.PulledPosition && ori == a.PulledOrientation)
                continue;
            a.PulledPosition = pos;
            a.PulledOrientation = ori;
            WriteTransform(a, pos, ori);
        }
    }

    /// <summary>Puts a body's centre-of-mass pose into its object's transform, as the world's own write.</summary>
    private static void WriteTransform(Actor a, Vector3 centre, Quaternion orientation)
    {
        var t = a.Object.Transform;
        t.Rotation = orientation;
        t.Position = centre - Vector3.Transform(a.SyncedCenterOfMass, orientation);
        a.SyncedPosition = t.Position;
        a.SyncedRotation = t.Rotation;
    }

    /// <summary>Between steps, a moving interpolated body is shown <paramref name="fraction"/> of the way from its previous step's pose to its current one.</summary>
    private static void ShowInterpolatedPose(Actor a, float fraction)
    {
        if (a.Component is not { Interpolate: true } || !a.IsDynamic)
            return;
        Vector3 pos = a.Body.Position;
        Quaternion ori = a.Body.Orientation;
        if (pos == a.PreviousPosition && ori == a.PreviousOrientation)
            return;
        WriteTransform(a, Vector3.Lerp(a.PreviousPosition, pos, fraction), Quaternion.Slerp(a.PreviousOrientation, ori, fraction));
        a.ShowsInterpolated = true;
    }

    /// <summary>Puts the simulated pose back over the interpolated one, unless game code has moved the transform since.</summary>
    private static void ShowSimulatedPose(Actor a)
    {
        a.ShowsInterpolated = false;
        var t = a.Object.Transform;
        if (t.Position == a.SyncedPosition && t.Rotation == a.SyncedRotation)
            WriteTransform(a, a.Body.Position, a.Body.Orientation);
    }

    // ---- triggers ----

    private void RecordTrigger(RigidBodyShape trigger, RigidBodyShape other)
    {
        if (!_shapeColliders.TryGetValue(trigger.ShapeId, out var t) || !_shapeColliders.TryGetValue(other.ShapeId, out var o))
            return;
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
            var engineTests = (ta.IsDynamic || oa.IsDynamic) && (ta.IsAwake || oa.IsAwake);
            if (engineTests)
                continue;
            var moved = ta.IsAwake || oa.IsAwake || ta.Teleported || oa.Teleported;
            if (!moved || Overlaps(p.Trigger, p.Other))
                _scratchPairs.Add(p);
        }
        foreach (var p in _scratchPairs)
            now.Add(p);
        _scratchPairs.Clear();
        foreach (var a in _actors)
        {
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
                    if (proxy is not RigidBodyShape o || !_shapeColliders.TryGetValue(o.ShapeId, out var co)
                        || co.Actor is not { } oa || oa == actor || oa.IsDynamic || c.BuiltTrigger == co.BuiltTrigger)
                        continue;
                    var pair = c.BuiltTrigger ? new TriggerPair(c, co) : new TriggerPair(co, c);
                    if (!now.Contains(pair) && ShapesOverlap(s, actor.Body, o, oa.Body))
                        now.Add(pair);
                }
            }
        }
        _queryHits.Clear();
    }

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
        if (JBoundingBox.Disjoint(a.WorldBoundingBox, b.WorldBoundingBox))
            return false;
        return NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
    }

    // ---- collisions ----

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Runs inside the engine's step, before the contact is resolved: keep the impact velocity.</summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not Actor a1 || arbiter.Body2.Tag is not Actor a2)
            return;
        var key = PairKey(a1.Id, a2.Id);
        if (_impactVelocities.ContainsKey(key))
            return;
        ref var contact = ref arbiter.Handle.Data.Contact0;
        var point = a1.Body.Position + contact.RelativePosition1;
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
            if (!now.Add(key) || _contactsBefore.Contains(key))
                continue;
            if (data.Body1 != a1.Body.Handle)
            {
                (c1, c2) = (c2, c1);
                (a1, a2) = (a2, a1);
            }
            ref var contact = ref data.Contact0;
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
            var relative = _impactVelocities.TryGetValue(key, out var impact)
                ? (impact.FirstId == a1.Id ? impact.Velocity : -impact.Velocity)
                : PointVelocity(a1.Body, point) - PointVelocity(a2.Body, point);
            _events.Add(new PhysicsEvent(EventKind.Collision, c1, c2, point, contact.Normal, relative));
        }
        (_contactsBefore, _contactsNow) = (now, _contactsBefore);
    }

    // ---- events ----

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
    private static void DeliverTrigger(Collider own, Collider other, bool enter)
    {
        var first = own.SceneObject;
        var second = own.Actor?.Object ?? own.AttachedRigidBody?.SceneObject;
        SendTrigger(first, other, enter);
        if (second is not null && second != first)
            SendTrigger(second, other, enter);
    }

    private static void SendTrigger(SceneObject target, Collider other, bool enter)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (!c.IsLoaded || !c.IsActiveAndEnabled)
                continue;
            if (enter)
                c.OnTriggerEnter(other);
            else
                c.OnTriggerExit(other);
        }
    }

    /// <summary>To the body's (or static object's) object and, when the touching collider is a part elsewhere, its object.</summary>
    private static void DeliverCollision(Collider own, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        var otherObject = other.Actor?.Object ?? other.SceneObject;
        var collision = new Collision(otherObject, other, point, normal, relative);
        var first = own.Actor?.Object ?? own.SceneObject;
        SendCollision(first, collision);
        if (own.SceneObject != first)
            SendCollision(own.SceneObject, collision);
    }

    private static void SendCollision(SceneObject target, Collision collision)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsLoaded && c.IsActiveAndEnabled)
                c.OnCollision(collision);
        }
    }

    // ---- ray casts ----

    private bool AcceptRayTarget(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var c))
            return false;
        if (!_rayHitsTriggers && c.BuiltTrigger)
            return false;
        if (((1 << (c.SceneObject.Layer & 31)) & _rayMask) == 0)
            return false;
        return _rayIgnore is null || c.Actor?.Component != _rayIgnore;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
        if (_current == this)
            _current = null;
        GC.SuppressFinalize(this);
    }

    private enum EventKind
    {
        TriggerEnter,
        TriggerExit,
        Collision,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other);

    /// <summary>Trigger shapes record their overlaps and make no contacts; other pairs go to the engine's own filter.</summary>
    private sealed class TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var triggers = owner._triggerShapes;
            var ta = triggers.Count > 0 && triggers.Contains(shapeA);
            var tb = triggers.Count > 0 && triggers.Contains(shapeB);
            if (!ta && !tb)
                return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            if (ta != tb && penetration >= 0f)
                owner.RecordTrigger(ta ? shapeA : shapeB, ta ? shapeB : shapeA);
            return false;
        }
    }
}

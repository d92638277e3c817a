using System.Numerics;
using DriveDash.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace DriveDash.Engine.Physics2D;

/// <summary>
/// The 2D physics world of one runtime, in the plane z = 0 seen from +z: x to the right, y up,
/// rotations about z. The first 2D body or collider that comes alive creates it (<see cref="Of"/>).
/// On each fixed step, after the components' physics steps and beside the 3D world, it brings
/// the simulation up to date with the scene (bodies and colliders that came, went or were
/// switched off; objects that game code moved), steps it, and writes the moving bodies' poses
/// into their objects' transforms (x, y and the angle about z; z is kept). Bodies with
/// <see cref="RigidBody2D.Interpolate"/> are shown between the last two steps' poses after the
/// frame's steps, and get the simulated pose back at the start of the next frame. A collider whose shape
/// changed gets its new shape at that sync, once per step however often it changed.
/// <para>
/// A collider belongs to the <see cref="RigidBody2D"/> on its object or its nearest ancestor;
/// without one it is static and sits where its object is. Shapes are given in their object's own
/// coordinates, so the object's scale, and its place under its body, shape them.
/// </para>
/// </summary>
public sealed class PhysicsWorld2D : IRuntimeModule
{
    private readonly World _world;
    private readonly List<RigidBody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly Dictionary<SceneObject, StaticHolder> _statics = [];

    private PhysicsWorld2D(EngineRuntime runtime)
    {
        Runtime = runtime;
        _world = new World(new AVector2(0, -9.81f));
    }

    /// <summary>The 2D world of a runtime, created on first use.</summary>
    public static PhysicsWorld2D Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetModule<PhysicsWorld2D>() ?? runtime.AddModule(new PhysicsWorld2D(runtime));
    }

    public EngineRuntime Runtime { get; }

    /// <summary>m/s², (0, −9.81) unless changed.</summary>
    public Vector2 Gravity
    {
        get => Convert(_world.Gravity);
        set => _world.Gravity = Convert(value);
    }

    /// <summary>Bodies in the simulation, the static holders of body-less colliders included.</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>Colliders whose shape is in the simulation.</summary>
    public int ShapeCount => _colliders.Count(c => c.Fixture is not null);

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Physics2D;

    void IRuntimeModule.OnFixedStep(float step) => Step(step);

    // Bodies shown between steps get their simulated pose back before anything reads or moves them.
    void IRuntimeModule.OnFrameStart()
    {
        foreach (var rb in _bodies)
            rb.ShowSimulatedPose();
    }

    void IRuntimeModule.OnFixedStepsDone()
    {
        var fraction = Runtime.Time.FixedStepFraction;
        foreach (var rb in _bodies)
            rb.ShowInterpolatedPose(fraction);
    }

    /// <summary>
    /// One step: syncs the scene into the simulation, advances it by <paramref name="seconds"/> and
    /// writes the poses back. The runtime calls it on every fixed step; tools may call it directly.
    /// </summary>
    public void Step(float seconds)
    {
        Sync();
        foreach (var rb in _bodies)
            rb.RecordStepStart();
        _world.Step(seconds);
        foreach (var rb in _bodies)
        {
            if (rb.Body is { } body && body.BodyType != BodyType.Static)
                rb.WritePose(Convert(body.Position), body.Rotation);
        }
    }

    /// <summary>The first non-trigger collider whose shape holds <paramref name="point"/>, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        Sync();
        return _world.TestPoint(Convert(point))?.Tag as Collider2D;
    }

    // ---- registration (bodies and colliders call these) ----

    internal void Register(RigidBody2D body)
    {
        if (!_bodies.Contains(body))
            _bodies.Add(body);
    }

    internal void Unregister(RigidBody2D body)
    {
        _bodies.Remove(body);
        RemoveBody(body);
    }

    internal void Register(Collider2D collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    internal void Unregister(Collider2D collider)
    {
        _colliders.Remove(collider);
        RemoveFixture(collider);
    }

    /// <summary>
    /// The collider's shape changed: its old shape leaves the simulation now and the new one is built
    /// once, before the next step (or query), however often it changes in between. Building a chain
    /// once per change instead would add and remove every segment in the broad phase each time,
    /// which costs the square of the segments between two steps.
    /// </summary>
    internal static void Rebuild(Collider2D collider) => RemoveFixture(collider);

    // ---- keeping the simulation in step with the scene ----

    private void Sync()
    {
        foreach (var rb in _bodies)
        {
            if (!rb.IsActiveAndEnabled)
            {
                RemoveBody(rb);
                continue;
            }
            if (rb.Body is null)
            {
                var (position, angle) = PoseOf(rb.Transform);
                var body = _world.CreateBody(Convert(position), angle, BodyType.Dynamic);
                body.Tag = rb;
                rb.Attach(body);
            }
            else
            {
                rb.PushTeleport();
            }
        }

        foreach (var c in _colliders)
        {
            var owner = c.IsActiveAndEnabled ? OwnerOf(c) : null;
            if (c.Fixture is { } fixture && !ReferenceEquals(fixture.Body, owner))
                RemoveFixture(c);
            if (owner is not null && c.Fixture is null)
                Build(c);
        }

        List<SceneObject>? empty = null;
        foreach (var (obj, holder) in _statics)
        {
            if (holder.Body.FixtureList.Count == 0)
            {
                (empty ??= []).Add(obj);
                continue;
            }
            var (position, angle) = PoseOf(obj.Transform);
            if (position != holder.Position || angle != holder.Angle)
            {
                holder.Body.SetTransform(Convert(position), angle);
                holder.Position = position;
                holder.Angle = angle;
                WakeTouching(holder.Body);
            }
        }
        foreach (var obj in empty ?? [])
        {
            _world.Remove(_statics[obj].Body);
            _statics.Remove(obj);
        }
    }

    /// <summary>The simulated body a live collider's shape goes on, made when it is missing.</summary>
    private Body OwnerOf(Collider2D collider)
    {
        if (collider.AttachedRigidBody is { } rb)
        {
            if (rb.Body is null)
            {
                var (position, angle) = PoseOf(rb.Transform);
                var created = _world.CreateBody(Convert(position), angle, BodyType.Dynamic);
                created.Tag = rb;
                rb.Attach(created);
            }
            return rb.Body!;
        }
        var obj = collider.SceneObject;
        if (!_statics.TryGetValue(obj, out var holder))
        {
            var (position, angle) = PoseOf(obj.Transform);
            holder = new StaticHolder(_world.CreateBody(Convert(position), angle, BodyType.Static), position, angle);
            _statics[obj] = holder;
        }
        return holder.Body;
    }

    private void Build(Collider2D collider)
    {
        if (!collider.IsActiveAndEnabled)
            return;
        var body = OwnerOf(collider);
        var bodyObject = collider.AttachedRigidBody?.Transform ?? collider.Transform;
        var (position, angle) = PoseOf(bodyObject);
        var bodyPose = Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(position.X, position.Y, bodyObject.Position.Z);
        var toBody = Matrix4x4.Invert(bodyPose, out var inverse) ? collider.Transform.LocalToWorld * inverse : Matrix4x4.Identity;
        if (collider.CreateShape(toBody) is not { } shape)
            return;
        var fixture = body.CreateFixture(shape);
        fixture.Tag = collider;
        fixture.Friction = collider.Friction;
        fixture.Restitution = collider.Restitution;
        fixture.IsSensor = collider.IsTrigger;
        collider.Fixture = fixture;
    }

    // A moved or removed shape does not wake what rests on it by itself.
    private static void WakeTouching(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            edge.Other.Awake = true;
    }

    private static void RemoveFixture(Collider2D collider)
    {
        if (collider.Fixture is not { } fixture)
            return;
        collider.Fixture = null;
        if (fixture.Body is { } body)
        {
            WakeTouching(body);
            body.Remove(fixture);
        }
    }

    private void RemoveBody(RigidBody2D rb)
    {
        if (rb.Body is not { } body)
            return;
        foreach (var c in _colliders)
        {
            if (c.Fixture is { } f && ReferenceEquals(f.Body, body))
                c.Fixture = null;
        }
        rb.Detach();
        _world.Remove(body);
    }

    /// <summary>An object's place in the plane: world x, y and the angle of its x axis about z.</summary>
    internal static (Vector2 Position, float Angle) PoseOf(Transform transform)
    {
        var p = transform.Position;
        var right = Vector3.Transform(Vector3.UnitX, transform.Rotation);
        return (new Vector2(p.X, p.Y), MathF.Atan2(right.Y, right.X));
    }

    internal static AVector2 Convert(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 Convert(AVector2 v) => new(v.X, v.Y);

    private sealed class StaticHolder(Body body, Vector2 position, float angle)
    {
        public Body Body { get; } = body;

        public Vector2 Position { get; set; } = position;

        public float Angle { get; set; } = angle;
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using Jitter2;
using Jitter2.LinearMath;

namespace DriveDash.Engine.Physics;

/// <summary>
/// The physics world of one runtime: rigid bodies, colliders, triggers and ray casts. The first
/// body or collider that comes alive creates it (<see cref="Of"/>), in its declared place among the
/// runtime's modules; ray casts reach it through the runtime (<see cref="EngineRuntime.Physics"/>). On each fixed step, after the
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
///</summary>
public sealed partial class PhysicsWorld : IRuntimeModule, IDisposable
{
    public const int AllLayers = ~0;

    // Room made up front in the per-step pair and event lists, so the first touches and trigger
    // entries of a level do not grow them in the middle of play.
    private const int PairRoom = 64;

    private readonly EngineRuntime _runtime;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = [];
    private readonly List<TransformInterpolator> _interpolators = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Actor> _actors = [];
    private readonly Dictionary<SceneObject, Actor> _staticActors = [];
    private readonly Dictionary<ulong, Collider> _shapeColliders = [];
    private int _nextActorId = 1;
    private bool _dirty;
    private int _checkedStructure = -1;
    private int _sleepRoom;
    private bool _stepping;
    private bool _disposed;

    private PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            // The step is 1/50 s; the engine wants no more than 1/60 s per solve, so split it in two.
            SubstepCount = 2,
            // Contacts are solved in an order that does not depend on the process (a heap of
            // crates otherwise settled differently from one run to the next, even repeatable ones).
            SolveMode = SolveMode.Deterministic,
        };
        _world.NarrowPhaseFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
        _onBeginCollide = OnBeginCollide;
        _isLeavingPair = IsLeavingPair;
        _involvesLeavingCollider = InvolvesLeavingCollider;
        _rayFilter = AcceptRayTarget;
    }

    ~PhysicsWorld() => _world.Dispose();

    /// <summary>The world a runtime's bodies live in, created on first use.</summary>
    public static PhysicsWorld Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetModule<PhysicsWorld>() ?? runtime.AddModule(new PhysicsWorld(runtime));
    }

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

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Physics;

    void IRuntimeModule.OnFrameStart()
    {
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

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _world.Dispose();
        GC.SuppressFinalize(this);
    }
}

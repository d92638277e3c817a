using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using DriveDash.Engine.Input;
using DriveDash.Engine.Physics;
using DriveDash.Engine.Storage;

namespace DriveDash.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the steps a subclass overrides,
/// and only those:
/// <list type="number">
/// <item><see cref="OnSceneLoad"/> once, when the object is first active in a live scene.
/// When a scene loads, every component of the scene gets it before any start step.</item>
/// <item><see cref="OnStart"/> once, before the component's first frame, while it is active and enabled.</item>
/// <item>Each frame, in this order (the modules, within each of their hooks, in their declared
/// <see cref="ModuleOrder"/>): a scene load requested between frames; pending start steps;
/// the modules' frame start (pointer presses reach the interface widgets here); zero or more
/// fixed steps, each running every <see cref="OnPhysicsStep"/> and then the modules' fixed step
/// (the physics world, which raises <see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/> and
/// <see cref="OnCollision"/>); the modules' end of the fixed steps (interpolated poses go in);
/// <see cref="OnFrame"/>; delayed calls and waiting routines that are due; the modules' late frame
/// (animators, audio); <see cref="OnInterface"/>, then the modules' interface pass (canvases,
/// the frame's draw list); drawing; routines waiting for the end of the frame; then destroys,
/// and a scene load requested during the frame (or else the start steps of what the frame created).</item>
/// <item><see cref="OnPause"/> when the window loses or regains focus, <see cref="OnQuit"/> when the app quits,
/// <see cref="OnEnd"/> when the component is destroyed (its own destroy, its object's, or its scene's unload).</item>
/// </list>
/// An object activated later gets the steps it missed: scene-load at once, start before its next frame.
/// <see cref="Life"/> says which of these the component has had.
/// Steps see stable copies of the engine's lists, so a step may create or destroy objects freely.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, ComponentSteps> StepCache = new();

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get;
        set
        {
            if (field == value)
                return;
            field = value;
            SceneObject?.Runtime?.NoteStructureChange();
            if (value && Life == ComponentLife.Loaded)
                Runtime.QueueStart(this);
        }
    } = true;

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Where this component is in its life; it only ever moves forward, but for a start step that waits again.</summary>
    public ComponentLife Life { get; internal set; }

    public bool IsDestroyed => Life == ComponentLife.Destroyed;

    /// <summary>Has had its scene-load step and is not destroyed.</summary>
    internal bool IsLoaded => Life is ComponentLife.Loaded or ComponentLife.StartQueued or ComponentLife.Started;

    internal bool IsStarted => Life == ComponentLife.Started;

    internal ComponentSteps StepMask { get; private set; }

    /// <summary>The runtime of the scene this component lives in.</summary>
    public EngineRuntime Runtime =>
        SceneObject.Runtime ?? throw new InvalidOperationException($"'{SceneObject.Name}' is not in a scene.");

    protected GameTime Time => Runtime.Time;

    protected KeyValueStore Store => Runtime.Store;

    protected SceneManager Scenes => Runtime.Scenes;

    protected Log Log => Runtime.Log;

    protected EngineRandom Random => Runtime.Random;

    protected InputState Input => Runtime.Input;

    /// <summary>Ray casts on the physics world of this component's runtime.</summary>
    protected global::DriveDash.Engine.Physics.Physics Physics => Runtime.Physics;

    protected internal virtual void OnSceneLoad() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    protected internal virtual void OnCollision(Collision collision) { }

    protected internal virtual void OnPause(bool paused) { }

    protected internal virtual void OnQuit() { }

    protected internal virtual void OnEnd() { }

    /// <summary>
    /// Where this component's interface step draws among the others: higher draws later, on
    /// top (a full-screen overlay uses a high order). Read once, when the component comes alive.
    /// </summary>
    protected internal virtual int InterfaceOrder => 0;

    /// <summary>The immediate-mode interface pass, once per frame after the frame steps.</summary>
    protected internal virtual void OnInterface() { }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>()
        where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, in a later frame.
    /// The handle cancels this one call.
    /// </summary>
    public Invocation Invoke(Action action, float seconds) => Runtime.Scheduler.Delay(this, action, seconds, repeat: null);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/>, then every <paramref name="interval"/>, until the handle cancels it.</summary>
    public Invocation InvokeRepeating(Action action, float seconds, float interval) =>
        Runtime.Scheduler.Delay(this, action, seconds, interval);

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => Runtime.Scheduler.CancelDelays(this, null);

    /// <summary>Cancels this component's delayed calls of <paramref name="action"/> (matched by delegate equality; prefer the handle).</summary>
    public void CancelInvoke(Action action) => Runtime.Scheduler.CancelDelays(this, action);

    public bool IsInvoking(Action action) => Runtime.Scheduler.HasDelay(this, action);

    /// <summary>
    /// Runs <paramref name="routine"/> to its first yield now, then resumes it in later frames:
    /// <c>yield return null</c> waits a frame, <see cref="WaitSeconds"/> waits game time,
    /// <see cref="WaitRealSeconds"/> real time, <see cref="WaitUntil"/> a condition,
    /// <see cref="WaitForEndOfFrame"/> the end of this frame after drawing, and a
    /// nested <see cref="IEnumerator"/> runs to its end first. The handle stops it.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Scheduler.Start(this, routine);

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(SceneObject target) => Runtime.Destroy(target);

    /// <summary>Destroys a single component at the end of this frame.</summary>
    public void Destroy(Component target) => Runtime.Destroy(target);

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        StepMask = StepCache.GetOrAdd(GetType(), ComponentStepsOf);
    }

    private static ComponentSteps ComponentStepsOf(Type type)
    {
        var steps = ComponentSteps.None;
        if (Overrides(type, nameof(OnFrame)))
            steps |= ComponentSteps.Frame;
        if (Overrides(type, nameof(OnPhysicsStep)))
            steps |= ComponentSteps.Physics;
        if (Overrides(type, nameof(OnInterface)))
            steps |= ComponentSteps.Interface;
        return steps;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)!
            .DeclaringType != typeof(Component);
}

/// <summary>A component's life, one state at a time.</summary>
public enum ComponentLife
{
    /// <summary>On an object, but not yet active in a live scene: no step has run.</summary>
    Attached,

    /// <summary>Its scene-load step has run; its start step waits for it to be active and enabled.</summary>
    Loaded,

    /// <summary>Loaded, and its start step runs before the next frame (unless it is switched off by then).</summary>
    StartQueued,

    /// <summary>Its start step has run; it gets its frame steps while active and enabled.</summary>
    Started,

    /// <summary>Its end step has run (if it had loaded); it gets no more steps.</summary>
    Destroyed,
}

[Flags]
internal enum ComponentSteps
{
    None = 0,
    Frame = 1,
    Physics = 2,
    Interface = 4,
}

using System.Numerics;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.Storage;

namespace DriveDash.Engine.Core;

/// <summary>What a host hands the runtime.</summary>
public sealed class RuntimeOptions
{
    public IClock Clock { get; init; } = new ManualClock();

    public KeyValueStore? Store { get; init; }

    public Log? Log { get; init; }

    public int? Seed { get; init; }

    public ILinkOpener? Links { get; init; }

    /// <summary>The fixed physics step length, seconds (0.02 unless a tool says otherwise).</summary>
    public float FixedStep { get; init; } = 0.02f;

    /// <summary>The folder the game keeps its files in (the saved image); null when it has none.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>
/// The frame loop and everything it owns: time, scenes, objects' steps, delayed calls and
/// routines, the store, the log, the random generator, input, and the modules that ride on
/// the loop. One runtime per game; hosts call <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineRuntime
{
    private readonly StepList _frameSteps = new();
    private readonly StepList _physicsSteps = new();
    private readonly StepList _interfaceSteps = new(byInterfaceOrder: true);
    // The kept lists below start with room for a level's usual comings and goings (a coin taken,
    // its shadow gone, a burst at the finish), so the first of them in a level grows no list.
    private const int ListRoom = 64;
    private List<Component> _pendingStarts = new(ListRoom);
    private List<Component> _startBatch = new(ListRoom);
    private bool _startingNow;
    // One pair of kept lists per depth of activation walks started from inside others (an object
    // that a scene-load step adds to the scene, or moves to the survivors, comes alive in a walk of
    // its own): the usual depths have theirs from the start, deeper ones get theirs when first needed.
    private readonly List<(List<SceneObject> Walk, List<Component> Components)> _activateLists =
        [.. Enumerable.Range(0, 3).Select(_ => (new List<SceneObject>(ListRoom), new List<Component>(ListRoom)))];
    private int _activating;
    private int _building;
    private List<object> _pendingDestroys = new(ListRoom);
    private List<object> _destroyBatch = new(ListRoom);
    private readonly List<SceneObject> _destroyTree = new(ListRoom);
    private readonly List<Component> _destroyComponents = new(ListRoom);
    private bool _destroyingNow;
    private bool _processingDestroys;
    private readonly List<IRuntimeModule> _modules = [];
    private readonly Dictionary<Type, object> _services = new(32);

    public EngineRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock;
        Time = new GameTime(Clock, options.FixedStep);
        Log = options.Log ?? new Log();
        Store = options.Store ?? KeyValueStore.InMemory(Log);
        Random = new EngineRandom(options.Seed);
        Links = options.Links ?? new RecordingLinkOpener();
        DataFolder = options.DataFolder;
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Physics = new global::DriveDash.Engine.Physics.Physics(this);
    }

    public IClock Clock { get; }

    public GameTime Time { get; }

    public Log Log { get; }

    public KeyValueStore Store { get; }

    public EngineRandom Random { get; }

    public ILinkOpener Links { get; }

    /// <summary>The folder the game keeps its files in (the saved image); null when it has none.</summary>
    public string? DataFolder { get; }

    public SceneManager Scenes { get; }

    public Scheduler Scheduler { get; }

    public TemplateRegistry Templates { get; } = new();

    /// <summary>The world positions of the transforms in this runtime's scenes, side by side (see <see cref="PoseTable"/>).</summary>
    public PoseTable Poses { get; } = new();

    /// <summary>Ray casts and gravity of this runtime's physics world.</summary>
    public global::DriveDash.Engine.Physics.Physics Physics { get; }

    public InputState Input { get; } = new();

    /// <summary>What the interface pass draws this frame over the 3D frame.</summary>
    public InterfaceDrawList Interface { get; } = new();

    /// <summary>Draws each frame; null when headless.</summary>
    public IFramePresenter? Presenter { get; set; }

    public bool IsRunningSlowly => Time.FixedSteps.IsRunningSlowly;

    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    public bool IsPaused { get; private set; }

    // ---- modules and services ----

    /// <summary>Adds a module in its declared place (<see cref="IRuntimeModule.Order"/>), after those of equal order.</summary>
    public T AddModule<T>(T module)
        where T : IRuntimeModule
    {
        ArgumentNullException.ThrowIfNull(module);
        var at = _modules.Count;
        while (at > 0 && _modules[at - 1].Order > module.Order)
            at--;
        _modules.Insert(at, module);
        return module;
    }

    public T? GetModule<T>()
        where T : class, IRuntimeModule
    {
        foreach (var m in _modules)
        {
            if (m is T match)
                return match;
        }
        return null;
    }

    /// <summary>Registers a shared service (an ad network, an analytics sink) under its interface.</summary>
    public void SetService<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? GetService<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame ----

    /// <summary>Loads a scene at once; hosts use it for the first scene.</summary>
    public void LoadSceneNow(string name)
    {
        Scenes.LoadScene(name);
        PerformPendingLoad();
    }

    public void RunFrame()
    {
        if (HasQuit)
            throw new InvalidOperationException("The runtime has quit.");
        if (Scenes.PendingLoad is not null)
            PerformPendingLoad();

        Time.BeginFrame();
        Input.BeginFrame(Time.FrameCount);
        RunPendingStarts();
        ForEachModule(static m => m.OnFrameStart());

        var steps = Time.FixedSteps.Advance(Time.DeltaTime);
        Time.FixedStepFraction = Time.FixedSteps.Fraction;
        for (var i = 0; i < steps; i++)
            RunPhysicsStep();
        ForEachModule(static m => m.OnFixedStepsDone());

        foreach (var c in _frameSteps.Snapshot())
        {
            if (c.IsStarted && c.IsActiveAndEnabled)
                c.OnFrame();
        }
        Scheduler.RunDue();
        ForEachModule(static m => m.OnLateFrame());

        Interface.Clear();
        foreach (var c in _interfaceSteps.Snapshot())
        {
            if (c.IsStarted && c.IsActiveAndEnabled)
                c.OnInterface();
        }
        ForEachModule(static m => m.OnInterfacePass());

        Presenter?.Present(this);
        Scheduler.RunEndOfFrame();
        EndFrame();
    }

    private void RunPhysicsStep()
    {
        Time.InPhysicsStep = true;
        try
        {
            foreach (var c in _physicsSteps.Snapshot())
            {
                if (c.IsStarted && c.IsActiveAndEnabled)
                    c.OnPhysicsStep();
            }
            ForEachModule(static (m, step) => m.OnFixedStep(step), Time.FixedDeltaTime);
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void EndFrame()
    {
        ProcessDestroys();
        if (Scenes.PendingLoad is not null)
            PerformPendingLoad();
        else
            RunPendingStarts();
    }

    /// <summary>Tells every live component that the app lost (true) or regained (false) focus.</summary>
    public void SendPause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        foreach (var c in LiveComponents())
            c.OnPause(paused);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs every live component's quit step; the runtime runs no more frames.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        foreach (var c in LiveComponents())
            c.OnQuit();
        HasQuit = true;
    }

    // ---- objects ----

    public SceneObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Place(template.Build(), position, rotation, parent);

    /// <summary>
    /// Puts an object built ahead (<see cref="Template.Build"/>) where <see cref="Instantiate(Template, Vector3?, Quaternion?, Transform?)"/>
    /// puts a new one: under <paramref name="parent"/>, else in the active scene, at the position and rotation given.
    /// </summary>
    public SceneObject Place(SceneObject obj, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (parent is not null)
            obj.Transform.SetParent(parent, keepWorld: false);
        if (position is Vector3 p)
            obj.Transform.Position = p;
        if (rotation is Quaternion r)
            obj.Transform.Rotation = r;
        if (parent is null)
            (Scenes.Active ?? throw new InvalidOperationException("No scene is loaded.")).Add(obj);
        return obj;
    }

    public SceneObject Instantiate(string templateName, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Instantiate(Templates.Get(templateName), position, rotation, parent);

    /// <summary>Destroys an object and its children at the end of the frame, running their end steps.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!obj.IsDestroyed)
            _pendingDestroys.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (!component.IsDestroyed)
            _pendingDestroys.Add(component);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var obj in AllObjects())
        {
            if ((includeInactive || obj.ActiveInHierarchy) && obj.GetComponent<T>() is T found)
                return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class =>
        AllObjects().Where(o => includeInactive || o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>()).ToList();

    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.ActiveInHierarchy && o.Name == name);

    /// <summary>Objects of the active scene, then the survivors of scene loads.</summary>
    public IEnumerable<SceneObject> AllObjects() =>
        (Scenes.Active?.AllObjects() ?? []).Concat(Scenes.Persistent.AllObjects());

    // ---- lifecycle bookkeeping ----

    /// <summary>
    /// Changes whenever the shape of the live scene may have: an object activated or deactivated,
    /// re-parented, added or destroyed, a component added, removed, enabled or disabled. Modules
    /// that poll the scene (physics) look again only when it moved.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void NoteStructureChange() => StructureVersion++;

    internal void OnObjectEntered(SceneObject root)
    {
        StructureVersion++;
        if (_building == 0)
            ActivateTree(root);
    }

    internal void OnComponentAdded(Component component)
    {
        StructureVersion++;
        if (_building == 0 && component.SceneObject.Scene?.IsLive == true && component.SceneObject.ActiveInHierarchy)
            LoadComponent(component);
    }

    internal void OnActivationChanged(SceneObject obj, bool active)
    {
        if (obj.Scene?.IsLive != true || _building > 0)
            return;
        if (active)
        {
            ActivateTree(obj);
            return;
        }
        foreach (var o in obj.SelfAndDescendants())
        {
            foreach (var c in o.Components)
                Scheduler.StopRoutines(c);
        }
    }

    internal void QueueStart(Component component)
    {
        if (component.Life != ComponentLife.Loaded)
            return;
        component.Life = ComponentLife.StartQueued;
        _pendingStarts.Add(component);
    }

    private void ActivateTree(SceneObject root)
    {
        // Parents first, children in order, each object's children read after it came alive (as
        // SelfAndDescendants walks), on the kept lists of this walk's depth (a scene-load step that
        // activates another tree meanwhile walks it on the next depth's).
        if (_activating == _activateLists.Count)
            _activateLists.Add(([], []));
        var (pending, components) = _activateLists[_activating];
        _activating++;
        try
        {
            pending.Clear();
            pending.Add(root);
            while (pending.Count > 0)
            {
                var obj = pending[^1];
                pending.RemoveAt(pending.Count - 1);
                ActivateOne(obj, components);
                var children = obj.Transform.Children;
                for (var i = children.Count - 1; i >= 0; i--)
                    pending.Add(children[i].SceneObject);
            }
        }
        finally
        {
            _activating--;
            pending.Clear();
            components.Clear();
        }
    }

    private void ActivateOne(SceneObject obj, List<Component> components)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return;
        if (obj.PendingBuild is not null)
        {
            // Deferred content is made whole first; then it comes alive with the rest of the tree
            // (the walk reads the object's children after this), each component fully set up.
            _building++;
            try
            {
                obj.RunPendingBuild();
            }
            finally
            {
                _building--;
            }
        }
        // A copy: a scene-load step may add or remove components.
        components.Clear();
        components.AddRange(obj.Components);
        foreach (var c in components)
        {
            if (!c.IsLoaded)
                LoadComponent(c);
            else if (c.Enabled)
                QueueStart(c);
        }
        components.Clear();
    }

    private void LoadComponent(Component c)
    {
        if (c.Life != ComponentLife.Attached)
            return;
        c.Life = ComponentLife.Loaded;
        if ((c.StepMask & ComponentSteps.Frame) != 0)
            _frameSteps.Add(c);
        if ((c.StepMask & ComponentSteps.Physics) != 0)
            _physicsSteps.Add(c);
        if ((c.StepMask & ComponentSteps.Interface) != 0)
            _interfaceSteps.Add(c);
        c.OnSceneLoad();
        if (c.Enabled)
            QueueStart(c);
    }

    private void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            // Two kept lists, as for destroys: what a start step queues waits for the next round;
            // a round run from inside another (a scene loaded at once from a start step) copies.
            var nested = _startingNow;
            var batch = nested ? [.. _pendingStarts] : _pendingStarts;
            if (nested)
                _pendingStarts.Clear();
            else
                (_pendingStarts, _startBatch) = (_startBatch, batch);
            _startingNow = true;
            try
            {
                foreach (var c in batch)
                {
                    if (c.Life != ComponentLife.StartQueued)
                        continue;
                    c.Life = ComponentLife.Loaded;
                    if (!c.IsActiveAndEnabled)
                        continue;
                    c.Life = ComponentLife.Started;
                    c.OnStart();
                }
            }
            finally
            {
                batch.Clear();
                _startingNow = nested;
            }
        }
    }

    private void ProcessDestroys()
    {
        while (_pendingDestroys.Count > 0)
        {
            // Two kept lists: what the end steps destroy waits for the next round. A round run from
            // inside another (a scene loaded at once by an end step) takes a copy instead.
            var nested = _processingDestroys;
            var batch = nested ? [.. _pendingDestroys] : _pendingDestroys;
            if (nested)
                _pendingDestroys.Clear();
            else
                (_pendingDestroys, _destroyBatch) = (_destroyBatch, batch);
            _processingDestroys = true;
            try
            {
                RunDestroys(batch);
            }
            finally
            {
                batch.Clear();
                _processingDestroys = nested;
            }
        }
    }

    private void RunDestroys(List<object> batch)
    {
        foreach (var target in batch)
        {
            if (target is SceneObject obj)
                DestroyNow(obj);
            else if (target is Component c && !c.IsDestroyed)
            {
                StructureVersion++;
                EndComponent(c);
                c.SceneObject.RemoveComponent(c);
            }
        }
    }

    private void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        StructureVersion++;
        // Kept lists, unless an end step destroys at once (a scene loaded from it): then lists of its own.
        var reuse = !_destroyingNow;
        var tree = reuse ? _destroyTree : [];
        var ending = reuse ? _destroyComponents : [];
        _destroyingNow = true;
        try
        {
            tree.Clear();
            root.CollectSelfAndDescendants(tree);
            foreach (var obj in tree)
            {
                // A copy: an end step may add or remove components.
                ending.Clear();
                ending.AddRange(obj.Components);
                foreach (var c in ending)
                    EndComponent(c);
                obj.IsDestroyed = true;
            }
            root.Transform.SetParent(null, keepWorld: false);
            root.Scene?.RemoveRoot(root);
            foreach (var obj in tree)
                obj.Scene = null;
        }
        finally
        {
            // No references kept to what is gone.
            tree.Clear();
            ending.Clear();
            if (reuse)
                _destroyingNow = false;
        }
    }

    private void EndComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        var loaded = c.IsLoaded;
        c.Life = ComponentLife.Destroyed;
        Scheduler.DropOwnedBy(c);
        _frameSteps.Remove(c);
        _physicsSteps.Remove(c);
        _interfaceSteps.Remove(c);
        if (loaded)
            c.OnEnd();
    }

    private void PerformPendingLoad()
    {
        var index = Scenes.PendingLoad!.Value;
        Scenes.ClearPending();
        ProcessDestroys();

        if (Scenes.Active is { } old)
        {
            ForEachModule(static (m, unloading) => m.OnSceneUnloading(unloading), old);
            foreach (var root in old.Roots.ToArray())
                DestroyNow(root);
            old.IsLive = false;
        }
        _pendingStarts.RemoveAll(c => c.IsDestroyed);
        Time.FixedSteps.Reset();

        var scene = new Scene(this, Scenes.NameOf(index), index);
        Scenes.Active = scene;
        Time.MarkSceneLoaded();
        Scenes.SetUpOf(index)(scene);
        scene.IsLive = true;
        foreach (var root in scene.Roots.ToArray())
            ActivateTree(root);
        ForEachModule(static (m, loaded) => m.OnSceneLoaded(loaded), scene);
        RunPendingStarts();
        Log.Debug($"Scene '{scene.Name}' loaded.");
    }

    // By index: a hook may add a module.
    private void ForEachModule(Action<IRuntimeModule> hook)
    {
        for (var i = 0; i < _modules.Count; i++)
            hook(_modules[i]);
    }

    private void ForEachModule<TArg>(Action<IRuntimeModule, TArg> hook, TArg arg)
    {
        for (var i = 0; i < _modules.Count; i++)
            hook(_modules[i], arg);
    }

    private Component[] LiveComponents() =>
        AllObjects().Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components).Where(c => c.IsLoaded && !c.IsDestroyed).ToArray();

    /// <summary>
    /// A list of components with a copy for safe iteration. The copy is remade only when the list
    /// changed, into the one of two kept buffers that was not handed out last, so the copy being
    /// walked never changes under its walker and a change allocates only when the list outgrows them.
    /// </summary>
    private sealed class StepList(bool byInterfaceOrder = false)
    {
        private readonly List<Component> _items = [];
        private Component[] _front = [];
        private Component[] _back = [];
        private Component[]? _spare;
        private int _count;
        private bool _dirty;

        public void Add(Component c)
        {
            _items.Add(c);
            _dirty = true;
        }

        public void Remove(Component c)
        {
            if (_items.Remove(c))
                _dirty = true;
        }

        public ReadOnlySpan<Component> Snapshot()
        {
            if (_dirty)
            {
                _dirty = false;
                if (_back.Length < _items.Count)
                {
                    // The other buffer grows with it (the one being walked is left to its walker,
                    // and the new one takes its place at the next swap), so a list that grows
                    // allocates at that moment only, not again at the next change.
                    _back = new Component[Math.Max(16, _items.Count * 2)];
                    _spare = new Component[_back.Length];
                }
                _items.CopyTo(_back);
                // No stale references past the end: a destroyed component is not kept alive.
                Array.Clear(_back, _items.Count, _back.Length - _items.Count);
                _count = _items.Count;
                // A stable sort: equal orders keep the order in which components came alive.
                if (byInterfaceOrder)
                    SortByInterfaceOrder(_back, _count);
                (_front, _back) = (_back, _front);
                if (_spare is not null)
                {
                    _back = _spare;
                    _spare = null;
                }
            }
            return new ReadOnlySpan<Component>(_front, 0, _count);
        }

        private static void SortByInterfaceOrder(Component[] items, int count)
        {
            // Insertion sort: stable, and the list is short and nearly always in order already.
            for (var i = 1; i < count; i++)
            {
                var item = items[i];
                var order = item.InterfaceOrder;
                var j = i - 1;
                while (j >= 0 && items[j].InterfaceOrder > order)
                {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = item;
            }
        }
    }
}

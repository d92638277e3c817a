namespace DriveDash.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a transform with a parent
/// and children, and the components that give it behaviour. Built detached; it comes to
/// life when added to a scene (or parented to an object that is in one).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31; ray casts filter on it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object lives in, or null while detached.</summary>
    public Scene? Scene
    {
        get => _scene;
        internal set
        {
            var from = _scene?.Runtime.Poses;
            _scene = value;
            Transform.MovePoseEntry(from, value?.Runtime.Poses);
        }
    }

    private Scene? _scene;

    public EngineRuntime? Runtime => Scene?.Runtime;

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every ancestor active (worked out again only when the scene's shape changed).</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (Scene?.Runtime is not { } runtime)
                return ActiveSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
            var version = runtime.StructureVersion;
            if (_activeCheckedAt != version)
            {
                _activeInHierarchy = ActiveSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
                _activeCheckedAt = version;
            }
            return _activeInHierarchy;
        }
    }

    private bool _activeInHierarchy;
    private int _activeCheckedAt = -1;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept through scene loads (only for objects without a parent).</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public void KeepThroughSceneLoads()
    {
        if (Transform.Parent is not null)
            throw new InvalidOperationException($"'{Name}': only a root object can survive scene loads.");
        SurvivesSceneLoad = true;
        Runtime?.Scenes.MoveToPersistent(this);
    }

    /// <summary>
    /// Defers this object's content: <paramref name="build"/> makes its children and components the
    /// first time the object is active in a live scene, just before they come alive, so content that
    /// is never switched on is never made. The build creates only under this object.
    /// </summary>
    public void BuildWhenFirstActive(Action<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        PendingBuild = build;
        if (ActiveInHierarchy && Scene?.IsLive == true)
            BuildPendingContent();
    }

    /// <summary>Whether content deferred by <see cref="BuildWhenFirstActive"/> is still to be made.</summary>
    public bool HasPendingContent => PendingBuild is not null;

    /// <summary>Makes the deferred content now, if any is pending (a tool or a test looking inside a level not yet played).</summary>
    public void BuildPendingContent()
    {
        if (PendingBuild is null)
            return;
        if (Runtime is { } runtime && ActiveInHierarchy && Scene?.IsLive == true)
            runtime.OnObjectEntered(this);   // builds, then brings what it built to life
        else
            RunPendingBuild();
    }

    internal Action<SceneObject>? PendingBuild { get; private set; }

    internal void RunPendingBuild()
    {
        var build = PendingBuild;
        PendingBuild = null;
        build?.Invoke(this);
    }

    public void SetActive(bool active)
    {
        if (ActiveSelf == active)
            return;
        var wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        Runtime?.NoteStructureChange();
        if (wasActive != ActiveInHierarchy)
            Runtime?.OnActivationChanged(this, ActiveInHierarchy);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        component.Attach(this);
        _components.Add(component);
        Runtime?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                return match;
        }
        return null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
                found.Add(match);
        }
        return found;
    }

    /// <summary>On this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is T own)
            return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetComponentInChildren<T>(includeInactive) is T found)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        Collect(this);
        return found;

        void Collect(SceneObject obj)
        {
            if (!includeInactive && !obj.ActiveInHierarchy)
                return;
            found.AddRange(obj.GetComponents<T>());
            foreach (var child in obj.Transform.Children)
                Collect(child.SceneObject);
        }
    }

    /// <summary>On this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is T found)
                return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>This object and every descendant, parents first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
        {
            foreach (var d in child.SceneObject.SelfAndDescendants())
                yield return d;
        }
    }

    /// <summary>What <see cref="SelfAndDescendants"/> yields, in the same order, added to <paramref name="into"/>.</summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectSelfAndDescendants(into);
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Runtime?.NoteStructureChange();
    }

    internal void OnParentChanged()
    {
        Runtime?.NoteStructureChange();
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (parentScene is not null && Scene != parentScene)
            parentScene.Adopt(this);
        else if (Transform.Parent is null && Scene is not null)
            Scene.AddRoot(this);
        else if (Transform.Parent is not null)
            Scene?.RemoveRoot(this);
    }

    public override string ToString() => Name;
}

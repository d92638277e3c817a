namespace DriveDash.Engine.Core;

/// <summary>A loaded scene: the root objects its set-up built, and those created in it since.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new(16);

    internal Scene(EngineRuntime runtime, string name, int index)
    {
        Runtime = runtime;
        Name = name;
        Index = index;
    }

    public EngineRuntime Runtime { get; }

    public string Name { get; }

    /// <summary>Position in the scene list; −1 for the scene that holds survivors of scene loads.</summary>
    public int Index { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>True once the set-up has run; objects added after that come alive at once.</summary>
    public bool IsLive { get; internal set; }

    /// <summary>Adds a root object (and its children) to the scene.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.IsDestroyed)
            throw new InvalidOperationException($"'{obj.Name}' has been destroyed.");
        if (obj.Transform.Parent is not null)
            obj.Transform.SetParent(null);
        Adopt(obj);
        return obj;
    }

    /// <summary>Creates an empty object in the scene, optionally under a parent.</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is null)
            Add(obj);
        else
            obj.Transform.SetParent(parent, keepWorld: false);
        return obj;
    }

    /// <summary>The first object with this name, searched depth first through every root.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            foreach (var obj in root.SelfAndDescendants())
            {
                if (obj.Name == name)
                    return obj;
            }
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects() => _roots.ToArray().SelectMany(r => r.SelfAndDescendants());

    internal void Adopt(SceneObject obj)
    {
        Runtime.NoteStructureChange();
        // An object marked to survive before it joined a scene lives with the other survivors.
        if (obj.SurvivesSceneLoad && obj.Transform.Parent is null && this != Runtime.Scenes.Persistent)
        {
            Runtime.Scenes.Persistent.Adopt(obj);
            return;
        }
        var previous = obj.Scene;
        if (obj.Transform.Parent is null)
        {
            // An object new to this scene is in none of its lists, so there is nothing to look for
            // (and a scene of many roots fills in linear time).
            if (previous == this)
                AddRoot(obj);
            else
                _roots.Add(obj);
        }
        if (previous == this)
            return;
        previous?.RemoveRoot(obj);
        TakeTree(obj);
        if (IsLive)
            Runtime.OnObjectEntered(obj);
    }

    // The object and its children, parents first (as SelfAndDescendants walks), without a copy of each child list.
    private void TakeTree(SceneObject obj)
    {
        obj.Scene = this;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            TakeTree(children[i].SceneObject);
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
}

namespace DriveDash.Engine.Core;

/// <summary>
/// The scene list: set-ups registered by name and by position. A load asked for during a
/// frame happens at the end of that frame; the last request of the frame wins.
/// </summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Action<Scene> SetUp)> _registered = [];

    internal SceneManager(EngineRuntime runtime)
    {
        Persistent = new Scene(runtime, "Persistent", -1) { IsLive = true };
    }

    /// <summary>The scene being played, or null before the first load.</summary>
    public Scene? Active { get; internal set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<string> Names => _registered.ConvertAll(r => r.Name);

    internal int? PendingLoad { get; private set; }

    /// <summary>Registers a scene set-up at the next position of the list.</summary>
    public int Register(string name, Action<Scene> setUp)
    {
        if (IndexOf(name) >= 0)
            throw new InvalidOperationException($"A scene named '{name}' is registered already.");
        _registered.Add((name, setUp));
        return _registered.Count - 1;
    }

    public int IndexOf(string name) => _registered.FindIndex(r => r.Name == name);

    public bool Has(string name) => IndexOf(name) >= 0;

    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
            throw new ArgumentException($"No scene named '{name}'. Known scenes: {string.Join(", ", Names)}.", nameof(name));
        PendingLoad = index;
    }

    public void LoadScene(int index)
    {
        if (index < 0 || index >= _registered.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_registered.Count} scenes.");
        PendingLoad = index;
    }

    internal Action<Scene> SetUpOf(int index) => _registered[index].SetUp;

    internal string NameOf(int index) => _registered[index].Name;

    internal void ClearPending() => PendingLoad = null;

    internal void MoveToPersistent(SceneObject obj) => Persistent.Adopt(obj);
}

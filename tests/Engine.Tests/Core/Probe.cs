/*
 * Gives the engine tests a component that records its life steps, and helpers that build a host
 * and put such components into scenes. Probes that share one list show the order of steps across
 * objects, in lines such as "frame a1". The optional actions let a test do something from inside a
 * step.
 */
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Tests.Core;

/// <summary>A component that writes each step it gets into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> Journal { get; set; } = [];

    public Action<Probe>? OnStartDo { get; set; }

    public Action<Probe>? OnLoadDo { get; set; }

    public int Frames { get; private set; }

    protected internal override void OnSceneLoad()
    {
        Journal.Add($"load {Name}");
        // The line is written before the action runs, so whatever the action causes appears after
        // it.
        OnLoadDo?.Invoke(this);
    }

    protected internal override void OnStart()
    {
        Journal.Add($"start {Name}");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Frames++;
        Journal.Add($"frame {Name}");
    }

    protected internal override void OnEnd() => Journal.Add($"end {Name}");

    protected internal override void OnPause(bool paused) => Journal.Add($"pause {Name} {paused}");

    protected internal override void OnQuit() => Journal.Add($"quit {Name}");
}

internal static class Hosts
{
    /// <summary>A headless host with one scene per set-up, named "A", "B", ...</summary>
    public static HeadlessHost WithScenes(params Action<Scene>[] setUps)
    {
        var host = new HeadlessHost();
        // The loop index gives both the letter and the scene's list position: 0 is "A", 1 is "B".
        for (var i = 0; i < setUps.Length; i++)
            host.Runtime.Scenes.Register(((char)('A' + i)).ToString(), setUps[i]);
        return host;
    }

    public static Probe AddProbe(this Scene scene, string name, List<string> journal, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        var probe = obj.AddComponent(new Probe { Journal = journal });
        // With a parent given, scene is not used, and the object enters a scene through its
        // parent.
        if (parent is null)
            scene.Add(obj);
        else
            obj.Transform.SetParent(parent, keepWorld: false);
        return probe;
    }
}

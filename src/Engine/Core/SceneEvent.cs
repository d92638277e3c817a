namespace DriveDash.Engine.Core;

/// <summary>
/// A list of listeners that a scene set-up wires to a component's notification (the way a
/// button's click is wired), invoked in the order they were added. A listener may remove
/// itself (or others) while the list runs: the run goes over the list as it was when it began.
/// </summary>
public class SceneEventBase<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> _listeners = [];
    private TDelegate[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the last-added copy of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveListener(TDelegate listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i < 0)
            return false;
        _listeners.RemoveAt(i);
        _dirty = true;
        return true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    protected TDelegate[] Listeners()
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }
        return _snapshot;
    }
}

public sealed class SceneEvent : SceneEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Listeners())
            l();
    }
}

public sealed class SceneEvent<T1> : SceneEventBase<Action<T1>>
{
    public void Invoke(T1 a)
    {
        foreach (var l in Listeners())
            l(a);
    }
}

public sealed class SceneEvent<T1, T2> : SceneEventBase<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        foreach (var l in Listeners())
            l(a, b);
    }
}

public sealed class SceneEvent<T1, T2, T3> : SceneEventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c)
    {
        foreach (var l in Listeners())
            l(a, b, c);
    }
}

public sealed class SceneEvent<T1, T2, T3, T4> : SceneEventBase<Action<T1, T2, T3, T4>>
{
    public void Invoke(T1 a, T2 b, T3 c, T4 d)
    {
        foreach (var l in Listeners())
            l(a, b, c, d);
    }
}

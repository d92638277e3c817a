using System.Numerics;

namespace DriveDash.Engine.Input;

/// <summary>
/// Input for tests and scripted runs: set what is held, or queue steps that apply one per
/// frame (a click is pointer down for one frame, then up).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputSnapshot>> _steps = new();

    /// <summary>The state held from frame to frame until changed.</summary>
    public InputSnapshot Held { get; } = new();

    public int PendingSteps => _steps.Count;

    public void Poll(InputSnapshot into)
    {
        if (_steps.TryDequeue(out var step))
            step(Held);
        Held.CopyTo(into);
        Held.Scroll = 0;
    }

    /// <summary>Queues a frame-by-frame step.</summary>
    public ScriptedInput Then(Action<InputSnapshot> step)
    {
        _steps.Enqueue(step);
        return this;
    }

    /// <summary>Queues a press of the primary button at a pixel position and its release a frame later.</summary>
    public ScriptedInput Click(Vector2 at) =>
        Then(s =>
            {
                s.Pointer = at;
                s.PrimaryHeld = true;
            })
            .Then(s => s.PrimaryHeld = false);

    public ScriptedInput Hold(Key key)
    {
        Held.KeysHeld.Add(key);
        return this;
    }

    public ScriptedInput Release(Key key)
    {
        Held.KeysHeld.Remove(key);
        return this;
    }

    /// <summary>Queues a press of a key for one frame.</summary>
    public ScriptedInput Tap(Key key) => Then(s => s.KeysHeld.Add(key)).Then(s => s.KeysHeld.Remove(key));
}

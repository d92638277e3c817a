using System.Collections.Concurrent;

namespace DriveDash.Platform.Ads;

/// <summary>
/// Hands actions to the main thread. An action raised on the main thread runs at once; one
/// raised on any other thread waits in the queue until the main thread drains it (once a frame).
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    // The creating thread is the main thread.
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    private bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Runs <paramref name="action"/> now on the main thread, or queues it from any other.</summary>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsMainThread)
            action();
        else
            _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; actions queued meanwhile wait for the next drain.</summary>
    public void Drain()
    {
        if (!IsMainThread)
            throw new InvalidOperationException("The main-thread queue is drained on the main thread only.");
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
            action();
    }
}

using System.Collections;

namespace DriveDash.Engine.Core;

/// <summary>Wait this many seconds of game time before a routine resumes.</summary>
public sealed record WaitSeconds(float Seconds);

/// <summary>Wait this many real seconds, whatever the time scale.</summary>
public sealed record WaitRealSeconds(float Seconds);

/// <summary>Wait until the condition holds, checked once a frame.</summary>
public sealed record WaitUntil(Func<bool> Condition);

/// <summary>Wait until the end of this frame, after it was drawn (what cameras drew can then be read back).</summary>
public sealed record WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>A delayed call or a waiting routine, as its owner holds it: ask whether it is still pending, or cancel it.</summary>
public interface IScheduled
{
    /// <summary>Still waiting to run (a repeating call: to run again).</summary>
    bool IsPending { get; }

    /// <summary>Drops it; it never runs (again). Cancelling twice, or after it ran, does nothing.</summary>
    void Cancel();
}

/// <summary>A delayed call, as <see cref="Component.Invoke"/> returns it.</summary>
public sealed class Invocation : IScheduled
{
    internal Invocation(Component owner, Action action, double due, float? repeat, long frame)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Repeat = repeat;
        ScheduledFrame = frame;
    }

    public bool IsPending => !Cancelled && !Owner.IsDestroyed;

    public void Cancel() => Cancelled = true;

    internal Component Owner { get; }

    internal Action Action { get; }

    internal double Due { get; set; }

    internal float? Repeat { get; }

    internal long ScheduledFrame { get; set; }

    internal bool Cancelled { get; set; }
}

/// <summary>A running waiting routine; stop (or cancel) it to drop it.</summary>
public sealed class Routine : IScheduled
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal Component Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal Func<bool>? ResumeWhen { get; set; }

    /// <summary>Game time (or, with <see cref="ResumeOnRealTime"/>, real time) at which a wait ends; NaN when not waiting on time.</summary>
    internal double ResumeAt { get; set; } = double.NaN;

    internal bool ResumeOnRealTime { get; set; }

    internal bool AtEndOfFrame { get; set; }

    internal long ScheduledFrame { get; set; }

    public bool IsFinished { get; internal set; }

    public bool IsPending => !IsFinished && !Owner.IsDestroyed;

    public void Stop() => IsFinished = true;

    public void Cancel() => Stop();
}

/// <summary>
/// Delayed calls and waiting routines. Each belongs to a component and is dropped with it;
/// each resumes in a frame after the one in which it was scheduled, on the main thread.
/// </summary>
public sealed class Scheduler
{
    private readonly EngineRuntime _runtime;
    private readonly List<Invocation> _delays = [];
    private readonly List<Routine> _routines = [];
    private readonly List<Invocation> _dueDelays = [];
    private readonly List<Routine> _dueRoutines = [];

    internal Scheduler(EngineRuntime runtime) => _runtime = runtime;

    public int PendingCount => _delays.Count + _routines.Count;

    internal Invocation Delay(Component owner, Action action, float seconds, float? repeat)
    {
        var call = new Invocation(owner, action, _runtime.Time.Time + Math.Max(0, seconds), repeat, _runtime.Time.FrameCount);
        if (owner.IsDestroyed)
            call.Cancelled = true;
        else
            _delays.Add(call);
        return call;
    }

    internal void CancelDelays(Component owner, Action? action)
    {
        foreach (var d in _delays)
        {
            if (d.Owner == owner && (action is null || d.Action.Equals(action)))
                d.Cancelled = true;
        }
    }

    internal bool HasDelay(Component owner, Action action) =>
        _delays.Exists(d => !d.Cancelled && d.Owner == owner && d.Action.Equals(action));

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed)
        {
            routine.IsFinished = true;
            return routine;
        }
        Advance(routine);
        if (!routine.IsFinished)
            _routines.Add(routine);
        return routine;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
                r.IsFinished = true;
        }
    }

    internal void DropOwnedBy(Component owner)
    {
        CancelDelays(owner, null);
        StopRoutines(owner);
    }

    /// <summary>Runs everything that is due this frame.</summary>
    internal void RunDue()
    {
        var now = _runtime.Time.Time;
        var frame = _runtime.Time.FrameCount;
        if (_delays.Count > 0)
        {
            // Kept buffers, not fresh copies: what a call schedules waits for a later frame.
            _dueDelays.Clear();
            _dueDelays.AddRange(_delays);
            foreach (var d in _dueDelays)
            {
                if (d.Cancelled || d.Owner.IsDestroyed || d.Due > now + 1e-7 || d.ScheduledFrame >= frame)
                    continue;
                if (d.Repeat is float interval)
                {
                    d.Due += Math.Max(interval, 1e-4f);
                    d.ScheduledFrame = frame;
                }
                else
                {
                    d.Cancelled = true;
                }
                d.Action();
            }
            _dueDelays.Clear();
            _delays.RemoveAll(static d => d.Cancelled || d.Owner.IsDestroyed);
        }

        if (_routines.Count > 0)
        {
            _dueRoutines.Clear();
            _dueRoutines.AddRange(_routines);
            foreach (var r in _dueRoutines)
            {
                if (r.IsFinished || r.Owner.IsDestroyed || r.AtEndOfFrame || r.ScheduledFrame >= frame)
                    continue;
                if (r.ResumeWhen is { } ready && !ready())
                    continue;
                if (!double.IsNaN(r.ResumeAt) && (r.ResumeOnRealTime ? _runtime.Time.RealtimeSinceStartup : _runtime.Time.Time) < r.ResumeAt - 1e-7)
                    continue;
                Advance(r);
            }
            _dueRoutines.Clear();
            _routines.RemoveAll(static r => r.IsFinished || r.Owner.IsDestroyed);
        }
    }

    /// <summary>Resumes the routines that wait for the end of the frame; the runtime calls it once the frame is drawn.</summary>
    internal void RunEndOfFrame()
    {
        if (!_routines.Exists(r => r.AtEndOfFrame))
            return;
        foreach (var r in _routines.ToArray())
        {
            if (!r.AtEndOfFrame || r.IsFinished || r.Owner.IsDestroyed)
                continue;
            Advance(r);
        }
        _routines.RemoveAll(r => r.IsFinished || r.Owner.IsDestroyed);
    }

    private void Advance(Routine routine)
    {
        routine.ResumeWhen = null;
        routine.ResumeAt = double.NaN;
        routine.AtEndOfFrame = false;
        routine.ScheduledFrame = _runtime.Time.FrameCount;
        while (routine.Stack.Count > 0 && !routine.IsFinished)
        {
            var top = routine.Stack.Peek();
            if (!top.MoveNext())
            {
                routine.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case WaitSeconds wait:
                    // A time, not a closure: waiting allocates nothing.
                    routine.ResumeAt = _runtime.Time.Time + wait.Seconds;
                    routine.ResumeOnRealTime = false;
                    return;
                case WaitRealSeconds wait:
                    routine.ResumeAt = _runtime.Time.RealtimeSinceStartup + wait.Seconds;
                    routine.ResumeOnRealTime = true;
                    return;
                case WaitUntil until:
                    routine.ResumeWhen = until.Condition;
                    return;
                case WaitForEndOfFrame:
                    routine.AtEndOfFrame = true;
                    return;
                default:
                    throw new InvalidOperationException($"A routine of {routine.Owner.GetType().Name} yielded {top.Current.GetType().Name}, which it cannot wait on.");
            }
        }
        routine.IsFinished = true;
    }
}

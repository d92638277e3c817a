using DriveDash.Engine.Core;

namespace DriveDash.Engine.Animation;

/// <summary>
/// Boolean parameters driving tweened states (see <see cref="AnimatorState"/>): while a
/// parameter is true its state moves to its targets, while false back to rest. The animator
/// advances after the frame steps and delayed calls of each frame, in game time (or real time
/// with <see cref="UseUnscaledTime"/>), and writes its tracks only while they move. The
/// animation events of a state run in the frame its transition ends. When its object is
/// activated again after being inactive, parameters and tracks return to their initial
/// values, as a freshly shown panel expects.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<Action> _events = [];
    private readonly HashSet<string> _setSinceRun = [];

    public bool UseUnscaledTime { get; set; }

    /// <summary>Whether reactivating the object resets parameters and tracks (true by default).</summary>
    public bool ResetOnActivation { get; set; } = true;

    internal bool WasRunning { get; set; }

    internal bool HasRun { get; private set; }

    /// <summary>Adds a boolean parameter and the state it drives.</summary>
    public AnimatorState AddBool(string parameter, bool initial = false)
    {
        if (GetState(parameter) is not null)
            throw new InvalidOperationException($"The animator on '{SceneObject.Name}' has a parameter '{parameter}' already.");
        var state = new AnimatorState(parameter, initial);
        _states.Add(state);
        _parameters[parameter] = initial;
        // Room for every state's parameter to be set: the first change in play allocates nothing.
        _setSinceRun.EnsureCapacity(_states.Count);
        return state;
    }

    public AnimatorState? GetState(string parameter) => _states.Find(s => s.Parameter == parameter);

    /// <summary>Sets a parameter; one without a state is kept as a plain flag.</summary>
    public void SetBool(string parameter, bool value)
    {
        _parameters[parameter] = value;
        _setSinceRun.Add(parameter);
    }

    /// <summary>A parameter's value; false for one never set.</summary>
    public bool GetBool(string parameter) => _parameters.TryGetValue(parameter, out var v) && v;

    protected internal override void OnSceneLoad() => AnimationSystem.Of(Runtime).Register(this);

    protected internal override void OnEnd() => SceneObject.Runtime?.GetModule<AnimationSystem>()?.Unregister(this);

    /// <summary>
    /// Parameters and tracks back to their initial values; a parameter set since the animator
    /// last ran (while its object was hidden, or as it was shown) keeps its new value.
    /// </summary>
    public void ResetToInitial()
    {
        foreach (var s in _states)
        {
            if (!s.Captured)
                s.Capture();
            if (!_setSinceRun.Contains(s.Parameter))
                _parameters[s.Parameter] = s.Initial;
            s.Progress = s.Initial ? 1 : 0;
            s.Apply();
        }
    }

    internal void Advance(float realDelta, float gameDelta)
    {
        var delta = UseUnscaledTime ? realDelta : gameDelta;
        HasRun = true;
        _events.Clear();
        foreach (var s in _states)
        {
            if (!s.Captured)
            {
                s.Capture();
                s.Apply();
            }
            var goal = GetBool(s.Parameter) ? 1f : 0f;
            if (s.Progress == goal)
                continue;
            var step = s.Duration <= 0 ? 1f : delta / s.Duration;
            s.Progress = goal > s.Progress ? MathF.Min(goal, s.Progress + step) : MathF.Max(goal, s.Progress - step);
            s.Apply();
            if (s.Progress == goal && (goal == 1 ? s.OnReachedTrue : s.OnReachedFalse) is { } callback)
                _events.Add(callback);
        }
        _setSinceRun.Clear();
        foreach (var callback in _events)
            callback();
    }
}

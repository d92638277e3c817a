using DriveDash.Engine.Core;

namespace DriveDash.Engine.Animation;

/// <summary>
/// The runtime module that advances the animators once per frame, after the frame steps and
/// delayed calls and before the interface pass, so what a frame's logic changed is animated
/// and drawn in that same frame.
/// </summary>
public sealed class AnimationSystem : IRuntimeModule
{
    private readonly EngineRuntime _runtime;
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _running = [];

    private AnimationSystem(EngineRuntime runtime) => _runtime = runtime;

    public static AnimationSystem Of(EngineRuntime runtime) =>
        runtime.GetModule<AnimationSystem>() ?? runtime.AddModule(new AnimationSystem(runtime));

    internal void Register(Animator animator)
    {
        if (!_animators.Contains(animator))
            _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Animation;

    void IRuntimeModule.OnLateFrame()
    {
        var time = _runtime.Time;
        // A stable copy in a kept buffer: an animator's callbacks may add or remove animators.
        _running.Clear();
        _running.AddRange(_animators);
        _animators.RemoveAll(static a => a.IsDestroyed);
        foreach (var animator in _running)
        {
            if (animator.IsDestroyed)
                continue;
            if (!animator.IsActiveAndEnabled)
            {
                animator.WasRunning = false;
                continue;
            }
            if (!animator.WasRunning && animator.HasRun && animator.ResetOnActivation)
                animator.ResetToInitial();
            animator.WasRunning = true;
            animator.Advance(time.UnscaledDeltaTime, time.DeltaTime);
        }
        _running.Clear();
    }
}

using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Engine.Animation;

/// <summary>
/// What one boolean parameter of an <see cref="Animator"/> drives: a set of tracks that
/// move from their rest values (parameter false) to their targets (parameter true) over
/// <see cref="Duration"/> with <see cref="Easing"/>, and back the same way when it turns
/// false again. A change half-way turns back from where the tracks are. Rest values not
/// given are read from the targets when the animator first runs. Build one with
/// <see cref="Animator.AddBool"/> and chain the track methods.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<Track> _tracks = [];

    internal AnimatorState(string parameter, bool initial)
    {
        Parameter = parameter;
        Initial = initial;
        Progress = initial ? 1 : 0;
    }

    public string Parameter { get; }

    /// <summary>The parameter's value when the scene starts and after the object is activated again.</summary>
    public bool Initial { get; }

    public float Duration { get; private set; } = 0.25f;

    public Easing Easing { get; private set; } = Easing.InOutQuad;

    /// <summary>0 at rest, 1 at the targets (before easing).</summary>
    public float Progress { get; internal set; }

    /// <summary>Animation event at the end of the transition to true: the tracks reached their targets.</summary>
    public Action? OnReachedTrue { get; set; }

    /// <summary>Animation event at the end of the transition back to false: the tracks are at rest again.</summary>
    public Action? OnReachedFalse { get; set; }

    internal bool Captured { get; private set; }

    public AnimatorState Over(float seconds, Easing easing = Easing.InOutQuad)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Duration = seconds;
        Easing = easing;
        return this;
    }

    public AnimatorState RotateTo(Transform target, Quaternion localRotation, Quaternion? rest = null) =>
        Add(new Track<Quaternion>(() => target.LocalRotation, v => target.LocalRotation = v, _ => localRotation, rest, Quaternion.Slerp));

    /// <summary>Turns by <paramref name="degrees"/> about a local <paramref name="axis"/> from the rest rotation (a gate: Y, 90).</summary>
    public AnimatorState RotateBy(Transform target, Vector3 axis, float degrees) =>
        Add(new Track<Quaternion>(
            () => target.LocalRotation,
            v => target.LocalRotation = v,
            r => Quaternion.Normalize(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f), r)),
            null,
            Quaternion.Slerp));

    public AnimatorState ScaleTo(Transform target, Vector3 localScale, Vector3? rest = null) =>
        Add(new Track<Vector3>(() => target.LocalScale, v => target.LocalScale = v, _ => localScale, rest, Vector3.Lerp));

    /// <summary>Fades only the alpha of <paramref name="target"/>'s colour.</summary>
    public AnimatorState FadeTo(ITintable target, float alpha, float? rest = null) =>
        Add(new Track<float>(() => target.Color.A, v => target.Color = target.Color.WithAlpha(v), _ => alpha, rest, float.Lerp));

    /// <summary>Binds the animation events, in the set-up's style: <c>.Then(onTrue, onFalse)</c>.</summary>
    public AnimatorState Then(Action? onReachedTrue, Action? onReachedFalse = null)
    {
        OnReachedTrue = onReachedTrue;
        OnReachedFalse = onReachedFalse;
        return this;
    }

    internal void Capture()
    {
        foreach (var t in _tracks)
            t.Capture();
        Captured = true;
    }

    internal void Apply()
    {
        var eased = Ease.Evaluate(Easing, Progress);
        foreach (var t in _tracks)
            t.Apply(eased);
    }

    private AnimatorState Add(Track track)
    {
        _tracks.Add(track);
        if (Captured)
            track.Capture();
        return this;
    }

    private abstract class Track
    {
        public abstract void Capture();

        public abstract void Apply(float t);
    }

    private sealed class Track<T>(Func<T> read, Action<T> write, Func<T, T> targetFromRest, T? rest, Func<T, T, float, T> lerp) : Track
        where T : struct
    {
        private T _rest;
        private T _target;

        public override void Capture()
        {
            _rest = rest ?? read();
            _target = targetFromRest(_rest);
        }

        public override void Apply(float t) => write(lerp(_rest, _target, t));
    }
}

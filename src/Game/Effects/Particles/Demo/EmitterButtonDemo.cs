using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>
/// A demo that fires the emitter on its own object (added with the demo) once per press of
/// <see cref="FireKey"/> or of an immediate-mode button at <see cref="Rect"/> labelled <see cref="Label"/>.
/// </summary>
public abstract class EmitterButtonDemo<TEmitter> : Component
    where TEmitter : Component, new()
{
    private TEmitter? _emitter;

    protected abstract Key FireKey { get; }
    protected abstract PixelRect Rect { get; }
    protected abstract string Label { get; }

    protected abstract void Fire(TEmitter emitter);

    protected override void OnSceneLoad() => SceneObject.EnsureComponent<TEmitter>();

    protected override void OnStart() => _emitter = GetComponent<TEmitter>();

    protected override void OnFrame()
    {
        if (_emitter is not null && Input.WentDown(FireKey))
            Fire(_emitter);
    }

    protected override void OnInterface()
    {
        if (Gui.Button(Runtime, Rect, Label) && _emitter is not null)
            Fire(_emitter);
    }
}

/*
 * Controls the distance emitter on its own object by key and by button, adding the emitter at
 * scene load and caching it at start for the per-frame handlers.
 */
using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Effects.Particles.Emitters;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>T starts the trail of the emitter on the same object; the button stops it while it plays and starts it otherwise.</summary>
public sealed class DistanceEmitterDemo : Component
{
    public static readonly PixelRect ButtonRect = new(10, 90, 150, 30);
    public const string StopLabel = "Stop Distance Emit";
    public const string StartLabel = "Start Distance Emit";

    private DistanceEmitter? _emitter;

    /// <summary>
    /// Must run before OnStart, whose lookup would otherwise find no emitter on an object that came
    /// without one.
    /// </summary>
    protected override void OnSceneLoad() => SceneObject.EnsureComponent<DistanceEmitter>();

    protected override void OnStart() => _emitter = GetComponent<DistanceEmitter>();

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.T))
            _emitter?.Play();
    }

    protected override void OnInterface()
    {
        if (_emitter is null)
            return;
        // Read once, so the label shown and the action taken on a click follow the same state.
        var playing = _emitter.IsPlaying;
        if (Gui.Button(Runtime, ButtonRect, playing ? StopLabel : StartLabel))
        {
            if (playing)
                _emitter.Stop();
            else
                _emitter.Play();
        }
    }
}

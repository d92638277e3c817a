using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Effects.Particles.Emitters;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>E or the "Normal Emit" button emits once from the emitter on the same object (added with the demo).</summary>
public sealed class CurlParticleEmitterDemo : Component
{
    public static readonly PixelRect ButtonRect = new(10, 10, 150, 30);
    public const string ButtonLabel = "Normal Emit";

    private CurlParticleEmitter? _emitter;

    protected override void OnSceneLoad() => SceneObject.EnsureComponent<CurlParticleEmitter>();

    protected override void OnStart() => _emitter = GetComponent<CurlParticleEmitter>();

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.E))
            _emitter?.Emit();
    }

    protected override void OnInterface()
    {
        if (Gui.Button(Runtime, ButtonRect, ButtonLabel))
            _emitter?.Emit();
    }
}

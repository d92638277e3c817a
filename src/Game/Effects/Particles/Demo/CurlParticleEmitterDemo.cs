using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles.Emitters;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>E or the "Normal Emit" button emits once from the emitter on the same object (added with the demo).</summary>
public sealed class CurlParticleEmitterDemo : EmitterButtonDemo<CurlParticleEmitter>
{
    public static readonly PixelRect ButtonRect = new(10, 10, 150, 30);
    public const string ButtonLabel = "Normal Emit";

    protected override Key FireKey => Key.E;
    protected override PixelRect Rect => ButtonRect;
    protected override string Label => ButtonLabel;

    protected override void Fire(CurlParticleEmitter emitter) => emitter.Emit();
}

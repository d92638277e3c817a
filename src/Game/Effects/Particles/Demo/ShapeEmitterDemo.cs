using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Game.Effects.Particles.Emitters;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>T or the "Shape Emit" button fires one shape burst from the emitter on the same object.</summary>
public sealed class ShapeEmitterDemo : EmitterButtonDemo<ShapeEmitter>
{
    public static readonly PixelRect ButtonRect = new(10, 50, 150, 30);
    public const string ButtonLabel = "Shape Emit";

    protected override Key FireKey => Key.T;
    protected override PixelRect Rect => ButtonRect;
    protected override string Label => ButtonLabel;

    protected override void Fire(ShapeEmitter emitter) => emitter.Emit();
}

using DriveDash.Engine.Core;
using DriveDash.Engine.Input;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;
using DriveDash.Game.Effects.Particles.Emitters;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Effects.Particles.Demo;

/// <summary>T or the "Shape Emit" button fires one shape burst from the emitter on the same object.</summary>
public sealed class ShapeEmitterDemo : Component
{
    public static readonly PixelRect ButtonRect = new(10, 50, 150, 30);
    public const string ButtonLabel = "Shape Emit";

    private ShapeEmitter? _emitter;

    protected override void OnSceneLoad() => SceneObject.EnsureComponent<ShapeEmitter>();

    protected override void OnStart() => _emitter = GetComponent<ShapeEmitter>();

    protected override void OnFrame()
    {
        if (Input.WentDown(Key.T))
            _emitter?.Emit();
    }

    protected override void OnInterface()
    {
        if (Gui.Button(Runtime, ButtonRect, ButtonLabel))
            _emitter?.Emit();
    }
}

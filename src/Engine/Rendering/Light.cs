using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward (−Z), like the sun.</summary>
    Directional,
}

/// <summary>A light of the scene; lit materials add colour × intensity × the cosine to its direction.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnSceneLoad() => RenderSystem.Of(Runtime).Register(this);

    protected internal override void OnEnd() => Runtime.GetModule<RenderSystem>()?.Unregister(this);
}

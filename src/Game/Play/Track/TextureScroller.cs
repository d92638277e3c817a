using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Play.Track;

/// <summary>Scrolls the main texture of its object's material (a lava surface), and may bob the object up and down.</summary>
public sealed class TextureScroller : Component
{
    private MeshRenderer? _renderer;
    private Vector3 _rest;

    /// <summary>Texture offset change per second.</summary>
    public Vector2 Speed { get; set; } = new(0.05f, 0.12f);

    /// <summary>Height of the bob, world units; 0 keeps the object still.</summary>
    public float BobHeight { get; set; }

    public float BobSeconds { get; set; } = 2.4f;

    protected override void OnStart()
    {
        _renderer = GetComponent<MeshRenderer>();
        _rest = Transform.LocalPosition;
    }

    protected override void OnFrame()
    {
        if (_renderer?.SharedMaterial is { } material)
        {
            var o = material.MainTextureOffset + (Speed * Time.DeltaTime);
            material.MainTextureOffset = new Vector2(o.X - MathF.Floor(o.X), o.Y - MathF.Floor(o.Y));
        }
        if (BobHeight > 0)
            Transform.LocalPosition = _rest + new Vector3(0, BobHeight * MathF.Sin((float)Time.Time * MathF.Tau / BobSeconds), 0);
    }
}

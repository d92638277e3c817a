using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Scrolls the main texture ("_MainTex") of its object's material along the horizontal texture
/// axis: on every physics step the offset of this object's own copy of the material becomes
/// (−t × <see cref="scrollSpeed"/>, 0), t being the game time since start. The offset is absolute,
/// never accumulated or wrapped. Finds its renderer when the scene starts; without one it does nothing.
/// </summary>
public sealed class MoveShaderOffset : Component
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;

    protected override void OnStart() => rend = GetComponent<MeshRenderer>();

    protected override void OnPhysicsStep()
    {
        var material = rend?.Material;
        material?.SetTextureOffset(Material.MainTextureProperty, new Vector2(-(float)(Time.Time * scrollSpeed), 0));
    }
}

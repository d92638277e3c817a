using System.Numerics;
using System.Runtime.InteropServices;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// One record of the particle buffer, shared byte for byte with the compute and render shaders:
/// 16 words, 64 bytes, no gaps. The buffer's stride is this record's size.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Particle
{
    /// <summary>The record's index in the buffer; written once, at generation.</summary>
    public int id;

    /// <summary>1 live, 0 dead.</summary>
    public int active;

    public Vector3 position;
    public Vector3 velocity;
    public Vector3 color;
    public float scale;
    public float baseScale;

    /// <summary>Seconds the particle has run.</summary>
    public float time;

    /// <summary>Lifetime in seconds.</summary>
    public float liefTime;

    /// <summary>Seconds before the particle starts.</summary>
    public float delay;
}

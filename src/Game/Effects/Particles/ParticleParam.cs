using System.Numerics;
using System.Runtime.InteropServices;

namespace DriveDash.Game.Effects.Particles;

/// <summary>Where, in which colour and after how long the particles of one emission start (CPU only, 28 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ParticleParam
{
    public Vector3 Position;
    public Vector3 Color;
    public float Delay;
}

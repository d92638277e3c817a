using System.Numerics;
using DriveDash.Engine.Core;

namespace DriveDash.Game.Behaviours;

/// <summary>
/// Geometry helpers on rays, vectors and angles, and a random float in a range. Everything
/// is computed in single precision.
/// </summary>
public static class Math3D
{
    /// <summary>
    /// The process-wide generator behind <see cref="newRandomNumber"/>: created once, seeded
    /// from the clock when the class is first used, never reseeded.
    /// </summary>
    public static readonly UniformRandom rand = new((ulong)Environment.TickCount64);

    /// <summary>Distance from <paramref name="point"/> to the infinite line through the ray (behind the origin too).</summary>
    public static float DistanceToLine(Ray ray, Vector3 point) =>
        Vector3.Cross(ray.Direction, point - ray.Origin).Length();

    /// <summary>Foot of the perpendicular from <paramref name="point"/> on the ray's line; it may lie behind the origin.</summary>
    public static Vector3 ClosestPointInLine(Ray ray, Vector3 point) =>
        ray.Origin + (ray.Direction * Vector3.Dot(ray.Direction, point - ray.Origin));

    /// <summary>The vector flattened onto the ground: its height set to 0.</summary>
    public static Vector3 toGround(Vector3 inVector) => new(inVector.X, 0f, inVector.Z);

    /// <summary>
    /// Degrees from 0 to 360 turned from <paramref name="from"/> to <paramref name="to"/>, in the
    /// sense that takes +x to +y: ((1, 0), (0, 1)) is 90 and ((1, 0), (0, −1)) is 270. A zero
    /// vector gives 0.
    /// </summary>
    public static float CWAngle(Vector2 from, Vector2 to)
    {
        var lengths = from.Length() * to.Length();
        var angle = 0f;
        if (lengths >= 1e-15f)
        {
            var cosine = Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f);
            angle = MathF.Acos(cosine) * (180f / MathF.PI);
        }
        var cross = (from.X * to.Y) - (from.Y * to.X);
        return cross < 0f ? 360f - angle : angle;
    }

    /// <summary>
    /// A float from <paramref name="min"/> to <paramref name="max"/>; with the bounds swapped it
    /// still lies between them, and equal bounds give that value.
    /// </summary>
    public static float newRandomNumber(float min, float max) => ((max - min) * (float)rand.NextDouble()) + min;

    /// <summary>
    /// A seedable generator of doubles uniformly distributed from 0 (inclusive) to 1 (exclusive):
    /// SplitMix64, whose 53 high bits make each double.
    /// </summary>
    public sealed class UniformRandom(ulong seed)
    {
        private ulong _state = seed;

        public double NextDouble()
        {
            _state += 0x9E3779B97F4A7C15UL;
            var z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (1.0 / (1UL << 53));
        }
    }
}

/*
 * An immutable ray value whose constructor normalises the direction once, so point lookup and
 * equality can rely on it.
 */
using System.Numerics;

namespace DriveDash.Engine.Core;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (kept at length 1).</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A zero or NaN direction fails the test and becomes zero instead of being divided by its
        // length.
        Direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    /// <summary>
    /// Distance is in world units: direction (0,0,5) is stored as (0,0,1), so 3 moves three units.
    /// </summary>
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>
    /// Exact float comparison, with no tolerance.
    /// </summary>
    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}

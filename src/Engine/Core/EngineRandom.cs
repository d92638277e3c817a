namespace DriveDash.Engine.Core;

/// <summary>
/// The engine's uniform random generator. Seeded, it repeats the same sequence,
/// which the tests and the <c>--seed</c> option rely on.
/// </summary>
public sealed class EngineRandom
{
    private readonly Random _random;

    public EngineRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>An integer in [min, max); when max ≤ min the result is min.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}

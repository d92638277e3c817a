namespace DriveDash.Game.Behaviours;

/// <summary>
/// A seedable generator of floats from 0 to 1 (both included): one seed always yields the same
/// sequence. Marsaglia's xorshift128 with shifts 11, 8 and 19, its four state words taken from
/// the Mersenne Twister's seeding sequence for the seed.
/// </summary>
public sealed class Xorshift
{
    // 2^-32: scales a 32-bit word to the unit range.
    private const float WordScale = 2.3283064e-10f;

    // The state words x, y, z, w in this order.
    private readonly uint[] _vec = new uint[4];

    public Xorshift(uint seed)
    {
        var s = seed;
        for (var i = 0u; i < 4; i++)
        {
            s = (1812433253u * (s ^ (s >> 30))) + i + 1;
            _vec[i] = s;
        }
    }

    /// <summary>A generator with the given state words, so that a test can reach a chosen step.</summary>
    internal Xorshift(uint x, uint y, uint z, uint w) => _vec = [x, y, z, w];

    internal ReadOnlySpan<uint> State => _vec;

    /// <summary>
    /// The next float from 0 to 1 (advances the state by one step). A new w of 2^32 − 128 or more
    /// rounds to exactly 1.0, so a caller that scales by n and rounds down can get n.
    /// </summary>
    public float Random()
    {
        var t = _vec[0];
        var w = _vec[3];
        _vec[0] = _vec[1];
        _vec[1] = _vec[2];
        _vec[2] = w;
        t ^= t << 11;
        t ^= t >> 8;
        w = t ^ w ^ (w >> 19);
        _vec[3] = w;
        return (float)w * WordScale;
    }
}

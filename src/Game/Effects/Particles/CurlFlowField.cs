using System.Numerics;
using System.Runtime.CompilerServices;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The smoke's flow field: the velocity is the curl of a vector potential, so it is free of
/// divergence by construction (the particles neither bunch up nor thin out). The potential has
/// three parts, each with exact derivatives:
/// <list type="bullet">
/// <item>noise: per octave i, three independent gradient noises (from the grid "_P", one walk
/// of the lattice for the three) at p × f_i + drift(t), weighted by g_i, where f_i = Frequency × NoiseScales[i] and
/// g_i = NoiseGain[i]; octaves past an array's end double the last frequency and halve the last
/// gain. The cheap variant ("_UseFake") uses products of sines in place of the noise;</item>
/// <item>a rising plume about the vertical axis through the origin: Φ(y) × (z, 0, −x) / 2 gives an
/// upward speed Φ(y) that is 1 from PlumeBase + 1 up to PlumeBase + PlumeHeight − PlumeCeiling
/// and fades to 0 below and above (the flow spreads out where it slows);</item>
/// <item>vortex rings of radius RingRadius about the same axis, born at PlumeBase
/// RingPerSecond times a second, rising at RingSpeed until PlumeBase + PlumeHeight, with
/// strength RingMagnitude and a Gaussian core of width RingFalloff;</item>
/// </list>
/// plus the constant RisingForce. v = SpeedFactor × (CurlNoiseIntencity × curl ψ_noise +
/// curl ψ_plume + curl ψ_rings + RisingForce). The GLSL kernels hold a line-by-line copy.
/// </summary>
public static class CurlFlowField
{
    public const int MaxRings = 8;

    /// <summary>How far apart the three components' corner hashes are taken from the grid.</summary>
    public const int ComponentHashStep = 71;

    // The twelve edge directions of improved noise (four repeated), by the low four bits of a hash.
    private static readonly Vector3[] Gradients = [.. Enumerable.Range(0, 16).Select(Gradient)];

    // The drift of the noise per second.
    private static readonly Vector3 Drift = new(0.13f, -0.29f, 0.07f);

    public static Vector3 Velocity(in FlowSettings s, ReadOnlySpan<int> p, Vector3 pos, float time)
    {
        var count = Math.Max(s.Octaves, 0);
        var octaves = (count <= 32 ? stackalloc Octave[32] : new Octave[count])[..count];
        OctavesAt(s, time, octaves);
        return Velocity(s, octaves, p, pos, time);
    }

    /// <summary>The velocity with the octaves already worked out for this time (<see cref="OctavesAt"/>); the same result.</summary>
    public static Vector3 Velocity(in FlowSettings s, ReadOnlySpan<Octave> octaves, ReadOnlySpan<int> p, Vector3 pos, float time)
    {
        var v = s.RisingForce;
        v += s.CurlNoiseIntencity * NoiseCurl(s, octaves, p, pos);
        v += PlumeVelocity(s, pos);
        v += RingVelocity(s, pos, time);
        return s.SpeedFactor * v;
    }

    /// <summary>One octave of the noise at one time: its frequency, its weight (gain × frequency) and its drift.</summary>
    public readonly record struct Octave(float Frequency, float Weight, Vector3 Drift);

    /// <summary>
    /// The first <paramref name="into"/>.Length octaves at <paramref name="time"/>: they are the same for
    /// every particle of a step, so a kernel works them out once.
    /// </summary>
    public static void OctavesAt(in FlowSettings s, float time, Span<Octave> into)
    {
        var scaleCount = s.NoiseScales.Length;
        var gainCount = s.NoiseGain.Length;
        for (var i = 0; i < into.Length; i++)
        {
            var j = Math.Min(i, scaleCount - 1);
            var f = s.Frequency * (j >= 0 ? s.NoiseScales[j] : 1f) * MathF.ScaleB(1f, i - Math.Max(j, 0));
            var k = Math.Min(i, gainCount - 1);
            var g = (k >= 0 ? s.NoiseGain[k] : 1f) * MathF.ScaleB(1f, Math.Max(k, 0) - i);
            into[i] = new Octave(f, g * f, Drift * (time * (1f + (0.5f * i))));
        }
    }

    /// <summary>The curl of the noise potential (its three components' gradients summed over the octaves).</summary>
    public static Vector3 NoiseCurl(in FlowSettings s, ReadOnlySpan<int> p, Vector3 pos, float time)
    {
        var count = Math.Max(s.Octaves, 0);
        var octaves = (count <= 32 ? stackalloc Octave[32] : new Octave[count])[..count];
        OctavesAt(s, time, octaves);
        return NoiseCurl(s, octaves, p, pos);
    }

    /// <summary>The curl of the noise potential over the given octaves.</summary>
    public static Vector3 NoiseCurl(in FlowSettings s, ReadOnlySpan<Octave> octaves, ReadOnlySpan<int> p, Vector3 pos)
    {
        Vector3 ga = default, gb = default, gc = default;
        for (var i = 0; i < octaves.Length; i++)
        {
            var o = octaves[i];
            var q = (pos * o.Frequency) + o.Drift;
            var w = o.Weight;
            if (s.UseFake)
            {
                FakeNoise3(p, i, q, out var da, out var db, out var dc);
                ga += w * da;
                gb += w * db;
                gc += w * dc;
            }
            else
            {
                NoiseGradients3(p, q, out var na, out var nb, out var nc);
                ga += w * na;
                gb += w * nb;
                gc += w * nc;
            }
        }
        // ψ = (a, b, c): curl = (∂c/∂y − ∂b/∂z, ∂a/∂z − ∂c/∂x, ∂b/∂x − ∂a/∂y).
        return new Vector3(gc.Y - gb.Z, ga.Z - gc.X, gb.X - ga.Y);
    }

    /// <summary>Curl of Φ(y) (z, 0, −x) / 2: (−Φ′x/2, Φ, −Φ′z/2).</summary>
    public static Vector3 PlumeVelocity(in FlowSettings s, Vector3 pos)
    {
        if (s.PlumeHeight <= 0f)
            return Vector3.Zero;
        var bottom = s.PlumeBase;
        var top = s.PlumeBase + s.PlumeHeight;
        var fade = MathF.Max(s.PlumeCeiling, 1e-3f);
        var lower = SmoothStep(bottom, bottom + 1f, pos.Y, out var dLower);
        var upper = 1f - SmoothStep(top - fade, top, pos.Y, out var dUpper);
        var phi = lower * upper;
        var dPhi = (dLower * upper) - (lower * dUpper);
        return new Vector3(-0.5f * dPhi * pos.X, phi, -0.5f * dPhi * pos.Z);
    }

    /// <summary>Sum over the live rings of curl(M G(d) (−z, 0, x) / R) = M (∇G × A + G curl A), curl A = (0, −2/R, 0).</summary>
    public static Vector3 RingVelocity(in FlowSettings s, Vector3 pos, float time)
    {
        if (s.RingMagnitude == 0f || s.RingPerSecond <= 0f || s.RingSpeed <= 0f || s.RingRadius <= 0f || s.PlumeHeight <= 0f)
            return Vector3.Zero;
        var radius = s.RingRadius;
        var falloff = MathF.Max(s.RingFalloff, 1e-3f);
        var r = MathF.Sqrt((pos.X * pos.X) + (pos.Z * pos.Z));
        var inv = r > 1e-6f ? 1f / r : 0f;
        var a = new Vector3(-pos.Z, 0f, pos.X) / radius;
        var latest = MathF.Floor(time * s.RingPerSecond);
        var v = Vector3.Zero;
        for (var m = 0; m < MaxRings; m++)
        {
            var k = latest - m;
            if (k < 0f)
                break;
            var age = time - (k / s.RingPerSecond);
            var height = s.PlumeBase + (s.RingSpeed * age);
            if (height > s.PlumeBase + s.PlumeHeight)
                break;
            var dr = r - radius;
            var dy = pos.Y - height;
            var gauss = MathF.Exp(-((dr * dr) + (dy * dy)) / (falloff * falloff));
            // The ring fades in over its first second of life, so it never switches on at once.
            var envelope = MathF.Min(age, 1f);
            var dg = -2f * gauss / (falloff * falloff);
            var gradG = new Vector3(dg * dr * pos.X * inv, dg * dy, dg * dr * pos.Z * inv);
            v += s.RingMagnitude * envelope * (Vector3.Cross(gradG, a) + new Vector3(0f, -2f * gauss / radius, 0f));
        }
        return v;
    }

    /// <summary>
    /// The gradients of three independent gradient noises at q from one walk of the lattice:
    /// component m takes its corner hashes from the grid at the corner's own hash + 71 m.
    /// </summary>
    public static void NoiseGradients3(ReadOnlySpan<int> p, Vector3 q, out Vector3 ga, out Vector3 gb, out Vector3 gc)
    {
        float fx = MathF.Floor(q.X), fy = MathF.Floor(q.Y), fz = MathF.Floor(q.Z);
        int xi = (int)fx & 255, yi = (int)fy & 255, zi = (int)fz & 255;
        var cell = new Cell(q.X - fx, q.Y - fy, q.Z - fz);
        var pa = p[xi] + yi;
        var pb = p[xi + 1] + yi;
        int c000 = p[pa] + zi, c010 = p[pa + 1] + zi, c100 = p[pb] + zi, c110 = p[pb + 1] + zi;
        int h000 = p[c000], h100 = p[c100], h010 = p[c010], h110 = p[c110];
        int h001 = p[c000 + 1], h101 = p[c100 + 1], h011 = p[c010 + 1], h111 = p[c110 + 1];
        ga = cell.Gradient(Gradients[h000 & 15], Gradients[h100 & 15], Gradients[h010 & 15], Gradients[h110 & 15],
            Gradients[h001 & 15], Gradients[h101 & 15], Gradients[h011 & 15], Gradients[h111 & 15]);
        gb = cell.Gradient(Component(p, h000, 1), Component(p, h100, 1), Component(p, h010, 1), Component(p, h110, 1),
            Component(p, h001, 1), Component(p, h101, 1), Component(p, h011, 1), Component(p, h111, 1));
        gc = cell.Gradient(Component(p, h000, 2), Component(p, h100, 2), Component(p, h010, 2), Component(p, h110, 2),
            Component(p, h001, 2), Component(p, h101, 2), Component(p, h011, 2), Component(p, h111, 2));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Component(ReadOnlySpan<int> p, int hash, int m) => Gradients[p[(hash + (ComponentHashStep * m)) & 511] & 15];

    /// <summary>A point's place in its lattice cell, with the fade weights and their slopes.</summary>
    private readonly struct Cell
    {
        private readonly float _x, _y, _z, _u, _v, _w, _du, _dv, _dw;

        public Cell(float x, float y, float z)
        {
            (_x, _y, _z) = (x, y, z);
            (_u, _v, _w) = (Fade(x), Fade(y), Fade(z));
            (_du, _dv, _dw) = (FadeDerivative(x), FadeDerivative(y), FadeDerivative(z));
        }

        /// <summary>The noise whose corner gradients are given (corners as for <see cref="Gradient"/>).</summary>
        public float Value(Vector3 g000, Vector3 g100, Vector3 g010, Vector3 g110, Vector3 g001, Vector3 g101, Vector3 g011, Vector3 g111)
        {
            float x = _x, y = _y, z = _z;
            var a000 = Vector3.Dot(g000, new Vector3(x, y, z));
            var a100 = Vector3.Dot(g100, new Vector3(x - 1f, y, z));
            var a010 = Vector3.Dot(g010, new Vector3(x, y - 1f, z));
            var a110 = Vector3.Dot(g110, new Vector3(x - 1f, y - 1f, z));
            var a001 = Vector3.Dot(g001, new Vector3(x, y, z - 1f));
            var a101 = Vector3.Dot(g101, new Vector3(x - 1f, y, z - 1f));
            var a011 = Vector3.Dot(g011, new Vector3(x, y - 1f, z - 1f));
            var a111 = Vector3.Dot(g111, new Vector3(x - 1f, y - 1f, z - 1f));
            float Lerp(float a, float b, float t) => a + (t * (b - a));
            return Lerp(Lerp(Lerp(a000, a100, _u), Lerp(a010, a110, _u), _v), Lerp(Lerp(a001, a101, _u), Lerp(a011, a111, _u), _v), _w);
        }

        /// <summary>The gradient of the noise whose corner gradients are given (corners 000, 100, 010, 110, 001, 101, 011, 111).</summary>
        public Vector3 Gradient(Vector3 g000, Vector3 g100, Vector3 g010, Vector3 g110, Vector3 g001, Vector3 g101, Vector3 g011, Vector3 g111)
        {
            float x = _x, y = _y, z = _z, u = _u, v = _v, w = _w;
            var a000 = Vector3.Dot(g000, new Vector3(x, y, z));
            var a100 = Vector3.Dot(g100, new Vector3(x - 1f, y, z));
            var a010 = Vector3.Dot(g010, new Vector3(x, y - 1f, z));
            var a110 = Vector3.Dot(g110, new Vector3(x - 1f, y - 1f, z));
            var a001 = Vector3.Dot(g001, new Vector3(x, y, z - 1f));
            var a101 = Vector3.Dot(g101, new Vector3(x - 1f, y, z - 1f));
            var a011 = Vector3.Dot(g011, new Vector3(x, y - 1f, z - 1f));
            var a111 = Vector3.Dot(g111, new Vector3(x - 1f, y - 1f, z - 1f));
            var k1 = a100 - a000;
            var k2 = a010 - a000;
            var k3 = a001 - a000;
            var k4 = a000 - a100 - a010 + a110;
            var k5 = a000 - a010 - a001 + a011;
            var k6 = a000 - a100 - a001 + a101;
            var k7 = -a000 + a100 + a010 - a110 + a001 - a101 - a011 + a111;
            return g000 + (u * (g100 - g000)) + (v * (g010 - g000)) + (w * (g001 - g000))
                + (u * v * (g000 - g100 - g010 + g110)) + (v * w * (g000 - g010 - g001 + g011)) + (w * u * (g000 - g100 - g001 + g101))
                + (u * v * w * (-g000 + g100 + g010 - g110 + g001 - g101 - g011 + g111))
                + new Vector3(
                    _du * (k1 + (k4 * v) + (k6 * w) + (k7 * v * w)),
                    _dv * (k2 + (k4 * u) + (k5 * w) + (k7 * u * w)),
                    _dw * (k3 + (k5 * v) + (k6 * u) + (k7 * u * v)));
        }
    }

    /// <summary>
    /// The first of the three noises of <see cref="NoiseGradients3"/> at q, about −1 … 1, with its
    /// gradient (the same lattice walk and cell arithmetic), for checking the gradients against the values.
    /// </summary>
    public static float Noise(ReadOnlySpan<int> p, Vector3 q, out Vector3 gradient)
    {
        float fx = MathF.Floor(q.X), fy = MathF.Floor(q.Y), fz = MathF.Floor(q.Z);
        int xi = (int)fx & 255, yi = (int)fy & 255, zi = (int)fz & 255;
        var cell = new Cell(q.X - fx, q.Y - fy, q.Z - fz);
        var pa = p[xi] + yi;
        var pb = p[xi + 1] + yi;
        int c000 = p[pa] + zi, c010 = p[pa + 1] + zi, c100 = p[pb] + zi, c110 = p[pb + 1] + zi;
        Vector3 g000 = Gradients[p[c000] & 15], g100 = Gradients[p[c100] & 15], g010 = Gradients[p[c010] & 15], g110 = Gradients[p[c110] & 15];
        Vector3 g001 = Gradients[p[c000 + 1] & 15], g101 = Gradients[p[c100 + 1] & 15], g011 = Gradients[p[c010 + 1] & 15], g111 = Gradients[p[c110 + 1] & 15];
        gradient = cell.Gradient(g000, g100, g010, g110, g001, g101, g011, g111);
        return cell.Value(g000, g100, g010, g110, g001, g101, g011, g111);
    }

    /// <summary>
    /// The cheap potential of octave <paramref name="octave"/>: a = sin(y + φ0) cos(z + φ1),
    /// b = sin(z + φ2) cos(x + φ3), c = sin(x + φ4) cos(y + φ5), phases from the grid; gradients out.
    /// </summary>
    public static void FakeNoise3(ReadOnlySpan<int> p, int octave, Vector3 q, out Vector3 da, out Vector3 db, out Vector3 dc)
    {
        const float PhaseScale = MathF.Tau / 256f;
        var b = (octave * 6) & 511;
        // One call gives a sine and its cosine (the same bits as the two calls).
        var (s0, c0) = MathF.SinCos(q.Y + (p[b] * PhaseScale));
        var (s1, c1) = MathF.SinCos(q.Z + (p[b + 1] * PhaseScale));
        var (s2, c2) = MathF.SinCos(q.Z + (p[b + 2] * PhaseScale));
        var (s3, c3) = MathF.SinCos(q.X + (p[b + 3] * PhaseScale));
        var (s4, c4) = MathF.SinCos(q.X + (p[b + 4] * PhaseScale));
        var (s5, c5) = MathF.SinCos(q.Y + (p[b + 5] * PhaseScale));
        da = new Vector3(0f, c0 * c1, -s0 * s1);
        db = new Vector3(-s2 * s3, 0f, c2 * c3);
        dc = new Vector3(c4 * c5, -s4 * s5, 0f);
    }

    /// <summary>Hermite step from 0 at <paramref name="edge0"/> to 1 at <paramref name="edge1"/>, with its derivative.</summary>
    public static float SmoothStep(float edge0, float edge1, float x, out float derivative)
    {
        var width = edge1 - edge0;
        var t = Math.Clamp((x - edge0) / width, 0f, 1f);
        derivative = t is > 0f and < 1f ? 6f * t * (1f - t) / width : 0f;
        return t * t * (3f - (2f * t));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float FadeDerivative(float t) => 30f * t * t * (t * (t - 2f) + 1f);

    /// <summary>The gradient direction a hash picks (by its low four bits): one of the twelve edge directions of improved noise.</summary>
    public static Vector3 GradientDirection(int hash) => Gradients[hash & 15];

    // The twelve edge directions of improved noise, picked by the low four bits of the hash.
    private static Vector3 Gradient(int hash)
    {
        var h = hash & 15;
        var su = (h & 1) == 0 ? 1f : -1f;
        var sv = (h & 2) == 0 ? 1f : -1f;
        var g = h < 8 ? new Vector3(su, 0f, 0f) : new Vector3(0f, su, 0f);
        if (h < 4)
            g.Y += sv;
        else if (h is 12 or 14)
            g.X += sv;
        else
            g.Z += sv;
        return g;
    }
}

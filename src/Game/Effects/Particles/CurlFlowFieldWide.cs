using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using DriveDash.Engine.Compute;

namespace DriveDash.Game.Effects.Particles;

/// <summary>
/// The flow field of <see cref="CurlFlowField"/> at eight points at once (one lane per point, as one
/// group's eight threads), for the CPU kernel. What does not depend on the point (the octaves, the
/// live rings, the plume's edges) is worked out once a step in <see cref="Set"/>. The normal noise
/// and the plume and rings take lane by lane the same operations in the same order as the scalar
/// field, so they give the same values; the cheap noise ("_UseFake") takes its sines from a vector
/// sine, which may differ from the scalar one in the last bit. Without AVX2 it falls back to the
/// scalar field, lane by lane.
/// <para>The hot methods are compiled fully optimised at once: a controller with few live particles
/// calls them too seldom to leave the quick first compilation soon (its steps ran 4× slower for the
/// first thousand or so).</para>
/// </summary>
public sealed class CurlFlowFieldWide
{
    /// <summary>The grid entries the noise reads ("_P" holds 512).</summary>
    public const int GridSize = 512;

    private const float PhaseScale = MathF.Tau / 256f;

    // The sixteen gradient directions, component by component, entries 0-7 and 8-15.
    private static readonly Vector256<float> GradientXLow = GradientTable(0, 0), GradientXHigh = GradientTable(0, 8);
    private static readonly Vector256<float> GradientYLow = GradientTable(1, 0), GradientYHigh = GradientTable(1, 8);
    private static readonly Vector256<float> GradientZLow = GradientTable(2, 0), GradientZHigh = GradientTable(2, 8);

    private readonly CurlFlowField.Octave[] _octaves = new CurlFlowField.Octave[16];
    private readonly float[] _ringHeight = new float[CurlFlowField.MaxRings];
    private readonly float[] _ringWeight = new float[CurlFlowField.MaxRings];
    private readonly float[] _phases = new float[16 * 6];
    private readonly int[] _corners = new int[GridSize];
    private FlowSettings _settings;
    private float _time;
    private int _octaveCount;
    private int _rings;
    private bool _plume;
    private float _plumeBottom, _plumeTop, _plumeFade;

    /// <summary>True where the eight-lane path runs (AVX2); elsewhere <see cref="Velocity"/> steps the scalar field lane by lane.</summary>
    public static bool IsAccelerated => Avx2.IsSupported;

    /// <summary>Works out, for one step at <paramref name="time"/>, what is the same for every point.</summary>
    public void Set(in FlowSettings s, float time)
    {
        _settings = s;
        _time = time;
        _octaveCount = Math.Clamp(s.Octaves, 0, _octaves.Length);
        CurlFlowField.OctavesAt(s, time, _octaves.AsSpan(0, _octaveCount));

        _plume = s.PlumeHeight > 0f;
        _plumeBottom = s.PlumeBase;
        _plumeTop = s.PlumeBase + s.PlumeHeight;
        _plumeFade = MathF.Max(s.PlumeCeiling, 1e-3f);

        // The live rings, as RingVelocity walks them: height and magnitude × envelope of each.
        _rings = 0;
        if (!(s.RingMagnitude == 0f || s.RingPerSecond <= 0f || s.RingSpeed <= 0f || s.RingRadius <= 0f || s.PlumeHeight <= 0f))
        {
            var latest = MathF.Floor(time * s.RingPerSecond);
            for (var m = 0; m < CurlFlowField.MaxRings; m++)
            {
                var k = latest - m;
                if (k < 0f)
                    break;
                var age = time - (k / s.RingPerSecond);
                var height = s.PlumeBase + (s.RingSpeed * age);
                if (height > s.PlumeBase + s.PlumeHeight)
                    break;
                _ringHeight[_rings] = height;
                _ringWeight[_rings] = s.RingMagnitude * MathF.Min(age, 1f);
                _rings++;
            }
        }
    }

    /// <summary>
    /// Reads what the step needs of the grid (which does not change within a step): the cheap
    /// noise's phases, and for every grid entry j the gradient indices of the three noise components
    /// at a corner whose hash sits at j (grid[j], grid[j + 71], grid[j + 142], four bits each), so
    /// that one table read gives a corner all three.
    /// </summary>
    public void SetGrid(ReadOnlySpan<int> grid)
    {
        for (var j = 0; j < GridSize; j++)
        {
            _corners[j] = (grid[j] & 15)
                | ((grid[(grid[j] + CurlFlowField.ComponentHashStep) & (GridSize - 1)] & 15) << 4)
                | ((grid[(grid[j] + (2 * CurlFlowField.ComponentHashStep)) & (GridSize - 1)] & 15) << 8);
        }
        for (var octave = 0; octave < _octaveCount; octave++)
        {
            var b = (octave * 6) & 511;
            for (var j = 0; j < 6; j++)
                _phases[(octave * 6) + j] = grid[(b + j) & (GridSize - 1)] * PhaseScale;
        }
    }

    /// <summary>The velocity at eight points (x, y, z by lane); the grid must hold at least <see cref="GridSize"/> entries.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Velocity(ReadOnlySpan<int> grid, Vector256<float> x, Vector256<float> y, Vector256<float> z,
        out Vector256<float> vx, out Vector256<float> vy, out Vector256<float> vz)
    {
        if (grid.Length < GridSize)
            throw new ArgumentException($"The noise grid holds {grid.Length} entries, fewer than {GridSize}.", nameof(grid));
        if (!IsAccelerated)
        {
            ScalarVelocity(grid, x, y, z, out vx, out vy, out vz);
            return;
        }
        var p = grid[..GridSize];
        var s = _settings;
        vx = Vector256.Create(s.RisingForce.X);
        vy = Vector256.Create(s.RisingForce.Y);
        vz = Vector256.Create(s.RisingForce.Z);

        NoiseCurl(p, x, y, z, out var nx, out var ny, out var nz);
        var intensity = Vector256.Create(s.CurlNoiseIntencity);
        vx += intensity * nx;
        vy += intensity * ny;
        vz += intensity * nz;

        if (_plume)
        {
            Plume(x, y, z, out var px, out var py, out var pz);
            vx += px;
            vy += py;
            vz += pz;
        }

        if (_rings > 0)
        {
            Rings(x, y, z, out var rx, out var ry, out var rz);
            vx += rx;
            vy += ry;
            vz += rz;
        }

        var speed = Vector256.Create(s.SpeedFactor);
        vx = speed * vx;
        vy = speed * vy;
        vz = speed * vz;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NoiseCurl(ReadOnlySpan<int> p, Vector256<float> x, Vector256<float> y, Vector256<float> z,
        out Vector256<float> cx, out Vector256<float> cy, out Vector256<float> cz)
    {
        // The curl takes six of the nine gradient components: a.y, a.z, b.x, b.z, c.x, c.y.
        Vector256<float> gay = default, gaz = default, gbx = default, gbz = default, gcx = default, gcy = default;
        for (var i = 0; i < _octaveCount; i++)
        {
            var o = _octaves[i];
            var f = Vector256.Create(o.Frequency);
            var qx = (x * f) + Vector256.Create(o.Drift.X);
            var qy = (y * f) + Vector256.Create(o.Drift.Y);
            var qz = (z * f) + Vector256.Create(o.Drift.Z);
            var w = Vector256.Create(o.Weight);
            if (_settings.UseFake)
            {
                FakeNoise3(i, qx, qy, qz,
                    out var dax, out var day, out var daz, out var dbx, out var dby, out var dbz, out var dcx, out var dcy, out var dcz);
                gay += w * day;
                gaz += w * daz;
                gbx += w * dbx;
                gbz += w * dbz;
                gcx += w * dcx;
                gcy += w * dcy;
            }
            else
            {
                NoiseGradients3(p, _corners, qx, qy, qz, w,
                    ref gay, ref gaz, ref gbx, ref gbz, ref gcx, ref gcy);
            }
        }
        cx = gcy - gbz;
        cy = gaz - gcx;
        cz = gbx - gay;
    }

    // The three noises' gradients at q, each weighted by w and added to its sums (one lattice walk).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void NoiseGradients3(ReadOnlySpan<int> p, ReadOnlySpan<int> corners, Vector256<float> qx, Vector256<float> qy, Vector256<float> qz, Vector256<float> w,
        ref Vector256<float> gay, ref Vector256<float> gaz, ref Vector256<float> gbx,
        ref Vector256<float> gbz, ref Vector256<float> gcx, ref Vector256<float> gcy)
    {
        var fx = Vector256.Floor(qx);
        var fy = Vector256.Floor(qy);
        var fz = Vector256.Floor(qz);
        var b255 = Vector256.Create(255);
        var xi = Vector256.ConvertToInt32(fx) & b255;
        var yi = Vector256.ConvertToInt32(fy) & b255;
        var zi = Vector256.ConvertToInt32(fz) & b255;
        var cell = new Cell(qx - fx, qy - fy, qz - fz);
        var one = Vector256<int>.One;
        var pa = Gather(p, xi) + yi;
        var pb = Gather(p, xi + one) + yi;
        var c000 = Gather(p, pa) + zi;
        var c010 = Gather(p, pa + one) + zi;
        var c100 = Gather(p, pb) + zi;
        var c110 = Gather(p, pb + one) + zi;
        // Each corner's three gradient indices at once (see SetGrid).
        var h000 = Gather(corners, c000);
        var h100 = Gather(corners, c100);
        var h010 = Gather(corners, c010);
        var h110 = Gather(corners, c110);
        var h001 = Gather(corners, c000 + one);
        var h101 = Gather(corners, c100 + one);
        var h011 = Gather(corners, c010 + one);
        var h111 = Gather(corners, c110 + one);

        // Inlined, the components the curl does not take are not worked out at all.
        cell.Gradient(h000, h100, h010, h110, h001, h101, h011, h111, out var nx, out var ny, out var nz);
        gay += w * ny;
        gaz += w * nz;

        cell.Gradient(h000 >>> 4, h100 >>> 4, h010 >>> 4, h110 >>> 4, h001 >>> 4, h101 >>> 4, h011 >>> 4, h111 >>> 4, out nx, out ny, out nz);
        gbx += w * nx;
        gbz += w * nz;

        cell.Gradient(h000 >>> 8, h100 >>> 8, h010 >>> 8, h110 >>> 8, h001 >>> 8, h101 >>> 8, h011 >>> 8, h111 >>> 8, out nx, out ny, out nz);
        gcx += w * nx;
        gcy += w * ny;
    }

    // Eight grid entries; the index is wrapped into the grid, so no read leaves it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Gather(ReadOnlySpan<int> p, Vector256<int> index) => CpuGather.Wrapped(p, index);

    /// <summary>Eight points' places in their lattice cells, with the fade weights and their slopes.</summary>
    private readonly struct Cell
    {
        private readonly Vector256<float> _x, _y, _z, _u, _v, _w, _du, _dv, _dw;

        public Cell(Vector256<float> x, Vector256<float> y, Vector256<float> z)
        {
            (_x, _y, _z) = (x, y, z);
            (_u, _v, _w) = (Fade(x), Fade(y), Fade(z));
            (_du, _dv, _dw) = (FadeDerivative(x), FadeDerivative(y), FadeDerivative(z));
        }

        // As CurlFlowField's Cell.Gradient, with the corner gradients given by their hashes.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Gradient(Vector256<int> h000, Vector256<int> h100, Vector256<int> h010, Vector256<int> h110,
            Vector256<int> h001, Vector256<int> h101, Vector256<int> h011, Vector256<int> h111,
            out Vector256<float> rx, out Vector256<float> ry, out Vector256<float> rz)
        {
            var (x, y, z, u, v, w) = (_x, _y, _z, _u, _v, _w);
            var one = Vector256<float>.One;
            var (x1, y1, z1) = (x - one, y - one, z - one);
            Lookup(h000, out var g000x, out var g000y, out var g000z);
            Lookup(h100, out var g100x, out var g100y, out var g100z);
            Lookup(h010, out var g010x, out var g010y, out var g010z);
            Lookup(h110, out var g110x, out var g110y, out var g110z);
            Lookup(h001, out var g001x, out var g001y, out var g001z);
            Lookup(h101, out var g101x, out var g101y, out var g101z);
            Lookup(h011, out var g011x, out var g011y, out var g011z);
            Lookup(h111, out var g111x, out var g111y, out var g111z);
            var a000 = Dot(g000x, g000y, g000z, x, y, z);
            var a100 = Dot(g100x, g100y, g100z, x1, y, z);
            var a010 = Dot(g010x, g010y, g010z, x, y1, z);
            var a110 = Dot(g110x, g110y, g110z, x1, y1, z);
            var a001 = Dot(g001x, g001y, g001z, x, y, z1);
            var a101 = Dot(g101x, g101y, g101z, x1, y, z1);
            var a011 = Dot(g011x, g011y, g011z, x, y1, z1);
            var a111 = Dot(g111x, g111y, g111z, x1, y1, z1);
            var k1 = a100 - a000;
            var k2 = a010 - a000;
            var k3 = a001 - a000;
            var k4 = a000 - a100 - a010 + a110;
            var k5 = a000 - a010 - a001 + a011;
            var k6 = a000 - a100 - a001 + a101;
            var k7 = -a000 + a100 + a010 - a110 + a001 - a101 - a011 + a111;
            var uv = u * v;
            var vw = v * w;
            var wu = w * u;
            var uvw = u * v * w;
            rx = g000x + (u * (g100x - g000x)) + (v * (g010x - g000x)) + (w * (g001x - g000x))
                + (uv * (g000x - g100x - g010x + g110x)) + (vw * (g000x - g010x - g001x + g011x)) + (wu * (g000x - g100x - g001x + g101x))
                + (uvw * (-g000x + g100x + g010x - g110x + g001x - g101x - g011x + g111x))
                + (_du * (k1 + (k4 * v) + (k6 * w) + (k7 * v * w)));
            ry = g000y + (u * (g100y - g000y)) + (v * (g010y - g000y)) + (w * (g001y - g000y))
                + (uv * (g000y - g100y - g010y + g110y)) + (vw * (g000y - g010y - g001y + g011y)) + (wu * (g000y - g100y - g001y + g101y))
                + (uvw * (-g000y + g100y + g010y - g110y + g001y - g101y - g011y + g111y))
                + (_dv * (k2 + (k4 * u) + (k5 * w) + (k7 * u * w)));
            rz = g000z + (u * (g100z - g000z)) + (v * (g010z - g000z)) + (w * (g001z - g000z))
                + (uv * (g000z - g100z - g010z + g110z)) + (vw * (g000z - g010z - g001z + g011z)) + (wu * (g000z - g100z - g001z + g101z))
                + (uvw * (-g000z + g100z + g010z - g110z + g001z - g101z - g011z + g111z))
                + (_dw * (k3 + (k5 * v) + (k6 * u) + (k7 * u * v)));
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static Vector256<float> Dot(Vector256<float> gx, Vector256<float> gy, Vector256<float> gz, Vector256<float> x, Vector256<float> y, Vector256<float> z) =>
            (gx * x) + (gy * y) + (gz * z);
    }

    // The gradient direction of each lane's hash (its low four bits): entries 0-7 by permute, 8-15 blended in by bit 3.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lookup(Vector256<int> hash, out Vector256<float> gx, out Vector256<float> gy, out Vector256<float> gz)
    {
        var high = Avx2.ShiftLeftLogical(hash, 28).AsSingle();
        gx = Avx.BlendVariable(Avx2.PermuteVar8x32(GradientXLow, hash), Avx2.PermuteVar8x32(GradientXHigh, hash), high);
        gy = Avx.BlendVariable(Avx2.PermuteVar8x32(GradientYLow, hash), Avx2.PermuteVar8x32(GradientYHigh, hash), high);
        gz = Avx.BlendVariable(Avx2.PermuteVar8x32(GradientZLow, hash), Avx2.PermuteVar8x32(GradientZHigh, hash), high);
    }

    // As CurlFlowField.FakeNoise3, with the phases read once a step and a vector sine.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FakeNoise3(int octave, Vector256<float> qx, Vector256<float> qy, Vector256<float> qz,
        out Vector256<float> dax, out Vector256<float> day, out Vector256<float> daz,
        out Vector256<float> dbx, out Vector256<float> dby, out Vector256<float> dbz,
        out Vector256<float> dcx, out Vector256<float> dcy, out Vector256<float> dcz)
    {
        var ph = _phases.AsSpan(octave * 6, 6);
        var (s0, c0) = Vector256.SinCos(qy + Vector256.Create(ph[0]));
        var (s1, c1) = Vector256.SinCos(qz + Vector256.Create(ph[1]));
        var (s2, c2) = Vector256.SinCos(qz + Vector256.Create(ph[2]));
        var (s3, c3) = Vector256.SinCos(qx + Vector256.Create(ph[3]));
        var (s4, c4) = Vector256.SinCos(qx + Vector256.Create(ph[4]));
        var (s5, c5) = Vector256.SinCos(qy + Vector256.Create(ph[5]));
        var zero = Vector256<float>.Zero;
        (dax, day, daz) = (zero, c0 * c1, -s0 * s1);
        (dbx, dby, dbz) = (-s2 * s3, zero, c2 * c3);
        (dcx, dcy, dcz) = (c4 * c5, -s4 * s5, zero);
    }

    // As CurlFlowField.PlumeVelocity.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Plume(Vector256<float> x, Vector256<float> y, Vector256<float> z, out Vector256<float> px, out Vector256<float> py, out Vector256<float> pz)
    {
        var lower = SmoothStep(_plumeBottom, _plumeBottom + 1f, y, out var dLower);
        var upper = Vector256<float>.One - SmoothStep(_plumeTop - _plumeFade, _plumeTop, y, out var dUpper);
        var phi = lower * upper;
        var dPhi = (dLower * upper) - (lower * dUpper);
        var half = Vector256.Create(-0.5f);
        px = half * dPhi * x;
        py = phi;
        pz = half * dPhi * z;
    }

    // As CurlFlowField.RingVelocity, the rings' heights and weights taken from the step.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rings(Vector256<float> x, Vector256<float> y, Vector256<float> z, out Vector256<float> vx, out Vector256<float> vy, out Vector256<float> vz)
    {
        var s = _settings;
        var radius = Vector256.Create(s.RingRadius);
        var falloff = MathF.Max(s.RingFalloff, 1e-3f);
        var ff = Vector256.Create(falloff * falloff);
        var r = Vector256.Sqrt((x * x) + (z * z));
        var inv = Vector256.ConditionalSelect(Vector256.GreaterThan(r, Vector256.Create(1e-6f)), Vector256<float>.One / r, Vector256<float>.Zero);
        var zero = Vector256<float>.Zero;
        var (ax, ay, az) = (-z / radius, zero / radius, x / radius);
        var minusTwo = Vector256.Create(-2f);
        vx = vy = vz = zero;
        Span<float> exponent = stackalloc float[8];
        for (var m = 0; m < _rings; m++)
        {
            var dr = r - radius;
            var dy = y - Vector256.Create(_ringHeight[m]);
            var e = -((dr * dr) + (dy * dy)) / ff;
            // The scalar field's exponential, lane by lane, for the same bits.
            e.StoreUnsafe(ref MemoryMarshal.GetReference(exponent));
            var gauss = Vector256.Create(MathF.Exp(exponent[0]), MathF.Exp(exponent[1]), MathF.Exp(exponent[2]), MathF.Exp(exponent[3]),
                MathF.Exp(exponent[4]), MathF.Exp(exponent[5]), MathF.Exp(exponent[6]), MathF.Exp(exponent[7]));
            var dg = minusTwo * gauss / ff;
            var gx = dg * dr * x * inv;
            var gy = dg * dy;
            var gz = dg * dr * z * inv;
            // Cross(gradG, a), then + (0, −2 gauss / R, 0).
            var tx = ((gy * az) - (gz * ay)) + zero;
            var ty = ((gz * ax) - (gx * az)) + (minusTwo * gauss / radius);
            var tz = ((gx * ay) - (gy * ax)) + zero;
            var weight = Vector256.Create(_ringWeight[m]);
            vx += weight * tx;
            vy += weight * ty;
            vz += weight * tz;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> SmoothStep(float edge0, float edge1, Vector256<float> x, out Vector256<float> derivative)
    {
        var width = Vector256.Create(edge1 - edge0);
        var t = Avx.Min(Avx.Max((x - Vector256.Create(edge0)) / width, Vector256<float>.Zero), Vector256<float>.One);
        var inside = Vector256.GreaterThan(t, Vector256<float>.Zero) & Vector256.LessThan(t, Vector256<float>.One);
        derivative = Vector256.ConditionalSelect(inside, Vector256.Create(6f) * t * (Vector256<float>.One - t) / width, Vector256<float>.Zero);
        return t * t * (Vector256.Create(3f) - (Vector256.Create(2f) * t));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Fade(Vector256<float> t) =>
        t * t * t * ((t * ((t * Vector256.Create(6f)) - Vector256.Create(15f))) + Vector256.Create(10f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> FadeDerivative(Vector256<float> t) =>
        Vector256.Create(30f) * t * t * ((t * (t - Vector256.Create(2f))) + Vector256<float>.One);

    private void ScalarVelocity(ReadOnlySpan<int> grid, Vector256<float> x, Vector256<float> y, Vector256<float> z,
        out Vector256<float> vx, out Vector256<float> vy, out Vector256<float> vz)
    {
        Span<float> outX = stackalloc float[8], outY = stackalloc float[8], outZ = stackalloc float[8];
        ReadOnlySpan<CurlFlowField.Octave> octaves = _octaves.AsSpan(0, _octaveCount);
        for (var lane = 0; lane < 8; lane++)
        {
            var v = CurlFlowField.Velocity(_settings, octaves, grid, new Vector3(x.GetElement(lane), y.GetElement(lane), z.GetElement(lane)), _time);
            (outX[lane], outY[lane], outZ[lane]) = (v.X, v.Y, v.Z);
        }
        vx = Vector256.Create<float>(outX);
        vy = Vector256.Create<float>(outY);
        vz = Vector256.Create<float>(outZ);
    }

    private static Vector256<float> GradientTable(int component, int first)
    {
        Span<float> values = stackalloc float[8];
        for (var h = 0; h < 8; h++)
        {
            var g = CurlFlowField.GradientDirection(first + h);
            values[h] = component == 0 ? g.X : component == 1 ? g.Y : g.Z;
        }
        return Vector256.Create<float>(values);
    }
}

/*
 * Tests the maths of the flow field on the CPU, with no compute device. Numerical derivatives show
 * that the velocity, and each part it is made of, has no divergence, and that the analytic noise
 * gradient matches the slope of the noise. The plume is checked at chosen heights, and the version
 * that takes eight points at once is compared with the scalar one for several profiles. The random
 * points come from seeded generators, so a failing point comes back on the next run.
 */
using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Tests.Effects.Particles;

[Collection(SingletonCollection.Name)]
public class FlowFieldTests
{
    /// <summary>
    /// Built once from seed 100 and handed to the noise calls, so the scalar and eight-lane
    /// versions look up the same table.
    /// </summary>
    private static readonly int[] Grid = CurlParticleUtility.CreateGrid(100);

    public static TheoryData<CurlNoiseType> Variants => [CurlNoiseType.Normal, CurlNoiseType.Fake];

    [Theory]
    [MemberData(nameof(Variants))]
    public void TheFlowIsFreeOfDivergenceAtManyPointsAndTimes(CurlNoiseType variant)
    {
        var settings = FlowSettings.From(new CurlParticleProfile { CurlNoiseType = variant });
        var random = new EngineRandom(3);
        var speeds = 0f;
        for (var n = 0; n < 400; n++)
        {
            var p = new Vector3(random.Range(-4f, 4f), random.Range(-4f, 6f), random.Range(-4f, 4f));
            var t = random.Range(0f, 30f);
            // The lambda holds t fixed, since divergence is a matter of space at one moment.
            var (divergence, size) = Divergence(pos => CurlFlowField.Velocity(settings, Grid, pos, t), p);
            // Float differences carry rounding error that grows with the derivatives, so the limit
            // scales with their size and has a small floor: at size 10 it is 0.02 + 0.001 = 0.021.
            Assert.True(MathF.Abs(divergence) <= (2e-3f * size) + 1e-3f, $"div {divergence} against derivatives of size {size} at {p}, t = {t}");
            speeds += CurlFlowField.Velocity(settings, Grid, p, t).Length();
        }
        // A field that is zero everywhere would pass too: this one moves.
        Assert.True(speeds / 400 > 0.5f, $"mean speed {speeds / 400}");
    }

    /// <summary>
    /// The total could pass through parts that cancel each other, so noise, plume and rings are
    /// measured separately.
    /// </summary>
    [Fact]
    public void EachPartIsFreeOfDivergenceOnItsOwn()
    {
        var settings = FlowSettings.From(new CurlParticleProfile());
        var random = new EngineRandom(8);
        for (var n = 0; n < 200; n++)
        {
            var p = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 5f), random.Range(-3f, 3f));
            var t = random.Range(0f, 20f);
            foreach (var part in new Func<Vector3, Vector3>[]
            {
                pos => CurlFlowField.NoiseCurl(settings, Grid, pos, t),
                pos => CurlFlowField.PlumeVelocity(settings, pos),
                pos => CurlFlowField.RingVelocity(settings, pos, t),
            })
            {
                var (divergence, size) = Divergence(part, p);
                Assert.True(MathF.Abs(divergence) <= (2e-3f * size) + 1e-3f, $"div {divergence} against {size} at {p}, t = {t}");
            }
        }
    }

    [Fact]
    public void TheNoiseGradientIsTheNoisesSlope()
    {
        var random = new EngineRandom(4);
        for (var n = 0; n < 200; n++)
        {
            // A wide range on both sides of zero takes in many noise cells and negative
            // coordinates.
            var q = new Vector3(random.Range(-50f, 50f), random.Range(-50f, 50f), random.Range(-50f, 50f));
            CurlFlowField.Noise(Grid, q, out var gradient);
            CurlFlowField.NoiseGradients3(Grid, q, out var first, out var second, out var third);
            // The first of the three gradients must be exactly the one Noise returns; the other
            // two must differ, or the three noise fields would be copies of one another.
            Assert.Equal(gradient, first);
            Assert.NotEqual(first, second);
            Assert.NotEqual(second, third);
            const float H = 1e-3f;
            // Central differences: the noise a step to each side, divided by the distance 2H
            // between them, one axis at a time.
            var numeric = new Vector3(
                (CurlFlowField.Noise(Grid, q + new Vector3(H, 0, 0), out _) - CurlFlowField.Noise(Grid, q - new Vector3(H, 0, 0), out _)) / (2 * H),
                (CurlFlowField.Noise(Grid, q + new Vector3(0, H, 0), out _) - CurlFlowField.Noise(Grid, q - new Vector3(0, H, 0), out _)) / (2 * H),
                (CurlFlowField.Noise(Grid, q + new Vector3(0, 0, H), out _) - CurlFlowField.Noise(Grid, q - new Vector3(0, 0, H), out _)) / (2 * H));
            Assert.True((numeric - gradient).Length() < 2e-2f, $"{gradient} against {numeric} at {q}");
        }
    }

    [Fact]
    public void ThePlumeRisesInsideItsBoundsAndNotOutside()
    {
        var s = FlowSettings.From(new CurlParticleProfile());
        Assert.Equal(1f, CurlFlowField.PlumeVelocity(s, new Vector3(0.5f, 0f, 0.5f)).Y, 1e-5f);
        // Outside the plume the rise must be exactly 0, so no tolerance is given here.
        Assert.Equal(0f, CurlFlowField.PlumeVelocity(s, new Vector3(0.5f, -3.5f, 0.5f)).Y);
        Assert.Equal(0f, CurlFlowField.PlumeVelocity(s, new Vector3(0.5f, 5.5f, 0.5f)).Y);
        // Where it slows near the top, it spreads outwards.
        Assert.True(CurlFlowField.PlumeVelocity(s, new Vector3(1f, 3.5f, 0f)).X > 0f);
    }

    /// <summary>
    /// The names select a profile in Look. "default" has no arm of its own and falls through to the
    /// last one, as would a misspelt name.
    /// </summary>
    public static TheoryData<string> Looks => ["default", "fake", "magic"];

    /// <summary>A profile by name: the defaults, the cheap noise, and many live rings with little rise.</summary>
    internal static CurlParticleProfile Look(string name) => name switch
    {
        "fake" => new CurlParticleProfile { CurlNoiseType = CurlNoiseType.Fake },
        "magic" => new CurlParticleProfile
        {
            CurlNoiseIntencity = 0.8f, SpeedFactor = 0.7f, NoiseScales = [0.3f, 0.15f], NoiseGain = [1f, 0.5f],
            PlumeBase = -0.5f, PlumeHeight = 5, PlumeCeiling = 2, RingRadius = 1f, RingMagnitude = 2f, RingFalloff = 0.6f,
            RingSpeed = 0.5f, RingPerSecond = 0.4f, RisingForce = new Vector3(0, 0.1f, 0), Octaves = 3, Frequency = 2f,
        },
        _ => new CurlParticleProfile(),
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void EightPointsAtOnceMoveAsTheFieldDoesAtEachPoint(string look)
    {
        var settings = FlowSettings.From(Look(look));
        // One instance serves all rounds, so a value left over from an earlier Set would show up
        // as a mismatch.
        var wide = new CurlFlowFieldWide();
        var random = new EngineRandom(11);
        var x = new float[8];
        var y = new float[8];
        var z = new float[8];
        for (var n = 0; n < 300; n++)
        {
            var t = random.Range(0f, 40f);
            // Settings, time and grid must be in place before Velocity; t is new in each round, so
            // they are set again.
            wide.Set(settings, t);
            wide.SetGrid(Grid);
            for (var lane = 0; lane < 8; lane++)
            {
                // Near the axis, round the rings and across the plume's edges, and far out.
                var spread = lane < 6 ? 3f : 60f;
                (x[lane], y[lane], z[lane]) = (random.Range(-spread, spread), random.Range(-4f, 8f), random.Range(-spread, spread));
            }
            // Puts the last lane exactly on the vertical axis, where the distance from the axis is
            // zero and a direction away from it is undefined.
            x[7] = 0f;
            z[7] = 0f;
            wide.Velocity(Grid, System.Runtime.Intrinsics.Vector256.Create(x), System.Runtime.Intrinsics.Vector256.Create(y), System.Runtime.Intrinsics.Vector256.Create(z),
                out var vx, out var vy, out var vz);
            for (var lane = 0; lane < 8; lane++)
            {
                var p = new Vector3(x[lane], y[lane], z[lane]);
                var expected = CurlFlowField.Velocity(settings, Grid, p, t);
                var got = new Vector3(vx[lane], vy[lane], vz[lane]);
                if (settings.UseFake)
                {
                    // The cheap noise's vector sine may differ from the scalar one in the last bit.
                    Assert.True((got - expected).Length() <= 1e-5f * (1f + expected.Length()), $"{got} against {expected} at {p}, t = {t}");
                }
                else
                {
                    // Exact equality: both versions must do the same float operations in the same
                    // order. Regrouping a sum in just one of them can change the last bit and fail
                    // here.
                    Assert.True(got == expected, $"{got} against {expected} at {p}, t = {t}");
                }
            }
        }
    }

    /// <summary>
    /// Estimates the divergence at p from six samples, a pair along each axis, and returns it with
    /// the root of the summed squares of all nine derivatives, which callers use to scale their
    /// tolerance. A field (x, -y, 0) gives dx = (1, 0, 0) and dy = (0, -1, 0), so divergence 0 and
    /// size √2.
    /// </summary>
    private static (float Divergence, float Size) Divergence(Func<Vector3, Vector3> field, Vector3 p)
    {
        const float H = 2e-3f;
        var dx = (field(p + new Vector3(H, 0, 0)) - field(p - new Vector3(H, 0, 0))) / (2 * H);
        var dy = (field(p + new Vector3(0, H, 0)) - field(p - new Vector3(0, H, 0))) / (2 * H);
        var dz = (field(p + new Vector3(0, 0, H)) - field(p - new Vector3(0, 0, H))) / (2 * H);
        var size = MathF.Sqrt(dx.LengthSquared() + dy.LengthSquared() + dz.LengthSquared());
        // Only the matching components count: the change of X along x, of Y along y and of Z along
        // z.
        return (dx.X + dy.Y + dz.Z, size);
    }
}

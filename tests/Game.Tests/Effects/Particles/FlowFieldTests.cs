using System.Numerics;
using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles;
using DriveDash.Game.Effects.Particles.Utility;

namespace DriveDash.Game.Tests.Effects.Particles;

[Collection(SingletonCollection.Name)]
public class FlowFieldTests
{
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
            var (divergence, size) = Divergence(pos => CurlFlowField.Velocity(settings, Grid, pos, t), p);
            Assert.True(MathF.Abs(divergence) <= (2e-3f * size) + 1e-3f, $"div {divergence} against derivatives of size {size} at {p}, t = {t}");
            speeds += CurlFlowField.Velocity(settings, Grid, p, t).Length();
        }
        // A field that is zero everywhere would pass too: this one moves.
        Assert.True(speeds / 400 > 0.5f, $"mean speed {speeds / 400}");
    }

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
            var q = new Vector3(random.Range(-50f, 50f), random.Range(-50f, 50f), random.Range(-50f, 50f));
            CurlFlowField.Noise(Grid, q, out var gradient);
            CurlFlowField.NoiseGradients3(Grid, q, out var first, out var second, out var third);
            Assert.Equal(gradient, first);
            Assert.NotEqual(first, second);
            Assert.NotEqual(second, third);
            const float H = 1e-3f;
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
        Assert.Equal(0f, CurlFlowField.PlumeVelocity(s, new Vector3(0.5f, -3.5f, 0.5f)).Y);
        Assert.Equal(0f, CurlFlowField.PlumeVelocity(s, new Vector3(0.5f, 5.5f, 0.5f)).Y);
        // Where it slows near the top, it spreads outwards.
        Assert.True(CurlFlowField.PlumeVelocity(s, new Vector3(1f, 3.5f, 0f)).X > 0f);
    }

    private static (float Divergence, float Size) Divergence(Func<Vector3, Vector3> field, Vector3 p)
    {
        const float H = 2e-3f;
        var dx = (field(p + new Vector3(H, 0, 0)) - field(p - new Vector3(H, 0, 0))) / (2 * H);
        var dy = (field(p + new Vector3(0, H, 0)) - field(p - new Vector3(0, H, 0))) / (2 * H);
        var dz = (field(p + new Vector3(0, 0, H)) - field(p - new Vector3(0, 0, H))) / (2 * H);
        var size = MathF.Sqrt(dx.LengthSquared() + dy.LengthSquared() + dz.LengthSquared());
        return (dx.X + dy.Y + dz.Z, size);
    }
}

/*
 * Pins three contracts of the particle settings: the byte layout of the records, the defaults and
 * clamping of a profile, and the reading of profiles from JSON. The layout tests compare
 * reflection and marshalling results with fixed numbers. The clamping tests go through
 * FlowSettings.From and ClampSeed, because a profile itself keeps whatever number it was given.
 * The file tests call Parse, which returns a profile or null and adds its complaints to the
 * caller's list, and LoadAll, which does the same for a folder and writes to a log.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DriveDash.Engine.Core;
using DriveDash.Game.Effects.Particles;

namespace DriveDash.Game.Tests.Effects.Particles;

public class ParticleRecordTests
{
    [Theory]
    [InlineData(typeof(Particle), 64)]
    [InlineData(typeof(ParticleParam), 28)]
    public void RecordsAreLaidOutWordByWordWithoutGaps(Type type, int size)
    {
        // The marshalled size and the managed size are computed separately by the runtime, so both
        // are checked; a field whose two forms differ would pass one and fail the other.
        Assert.Equal(size, Marshal.SizeOf(type));
        // Unsafe.SizeOf is generic and the type is known only at run time, hence the call through
        // reflection; it is static, so the target is null.
        Assert.Equal(size, (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(type).Invoke(null, null)!);
        // Runs along the record: each field must start where the one before it ended. In
        // ParticleParam two vectors of 12 bytes bring the offset to 24, and the 4-byte Delay ends
        // it at 28. The fields have to come back from reflection in layout order for this to hold.
        var offset = 0;
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            Assert.Equal(offset, (int)Marshal.OffsetOf(type, field.Name));
            offset += Marshal.SizeOf(field.FieldType);
        }
        // Ending exactly on the size rules out padding after the last field, which the loop alone
        // would not notice.
        Assert.Equal(size, offset);
    }

    [Fact]
    public void TheLifetimeSitsAtByte56()
    {
        // The lifetime fills bytes 56 to 59 and the delay 60 to 63, the last word of the 64-byte
        // record. Swapping the two floats would keep the size right, so only fixed offsets catch
        // it.
        Assert.Equal(56, (int)Marshal.OffsetOf<Particle>(nameof(Particle.liefTime)));
        Assert.Equal(60, (int)Marshal.OffsetOf<Particle>(nameof(Particle.delay)));
        Assert.Equal(24, (int)Marshal.OffsetOf<ParticleParam>(nameof(ParticleParam.Delay)));
    }

    [Fact]
    public void ANewProfileHasTheDefaultsAndArraysOfItsOwn()
    {
        var a = new CurlParticleProfile();
        var b = new CurlParticleProfile();
        Assert.Equal(CurlNoiseType.Normal, a.CurlNoiseType);
        Assert.False(FlowSettings.From(a).UseFake);
        Assert.Equal([0.4f, 0.23f, 0.11f], a.NoiseScales);
        Assert.Equal([1f, 0.5f, 0.25f], a.NoiseGain);
        Assert.Equal(new Vector3(0, 0, -0.3f), a.RisingForce);
        Assert.Equal((100, 5, 5f), (a.Seed, a.Octaves, a.Frequency));
        // If two profiles shared an array, changing one look's scales in place would change the
        // other look as well.
        Assert.NotSame(a.NoiseScales, b.NoiseScales);
        Assert.NotSame(a.NoiseGain, b.NoiseGain);
        a.CurlNoiseType = CurlNoiseType.Fake;
        Assert.True(FlowSettings.From(a).UseFake);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(20, 16)]
    [InlineData(5, 5)]
    [InlineData(int.MinValue, 1)]
    public void OctavesAreClampedToOneToSixteen(int octaves, int uploaded) =>
        Assert.Equal(uploaded, FlowSettings.From(new CurlParticleProfile { Octaves = octaves }).Octaves);

    /// <summary>
    /// NaN compares false with both bounds, so Math.Clamp alone would hand it through; the lower
    /// bound, 0.1, is expected instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(100f, 64f)]
    [InlineData(float.NaN, 0.1f)]
    [InlineData(2.5f, 2.5f)]
    public void FrequencyIsClampedToATenthToSixtyFour(float frequency, float uploaded) =>
        Assert.Equal(uploaded, FlowSettings.From(new CurlParticleProfile { Frequency = frequency }).Frequency);

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MaxValue, 1 << 30)]
    [InlineData(100, 100)]
    public void TheSeedIsClampedToZeroToTwoToTheThirty(int seed, int used) => Assert.Equal(used, CurlParticleProfile.ClampSeed(seed));
}

public class ProfileFileTests
{
    [Fact]
    public void AFileSetsItsFieldsAndLeavesTheOthersAtTheirDefaults()
    {
        var problems = new List<string>();
        // The text leans on every leniency at once: a comment line, a trailing comma, and field
        // and enum names in another case than the C# ones.
        var p = CurlParticleProfileFile.Parse("""
            // fire
            { "curlNoiseType": "fake", "ParticleColor": "#FF8000", "noiseGain": [2, 1],
              "risingForce": [0, 1.5, 0], "seed": -3, "octaves": 40, "speedFactor": 0.5, }
            """, problems)!;
        Assert.Empty(problems);
        Assert.Equal(CurlNoiseType.Fake, p.CurlNoiseType);
        Assert.Equal(1f, p.ParticleColor.R);
        // Hex 80 is 128 of 255, about 0.502, so the channel is divided by 255 and not by 256.
        Assert.Equal(128 / 255f, p.ParticleColor.G, 1e-6f);
        // Two gains replace the three defaults outright; the list is neither padded nor merged.
        Assert.Equal([2f, 1f], p.NoiseGain);
        Assert.Equal([0.4f, 0.23f, 0.11f], p.NoiseScales);
        Assert.Equal(new Vector3(0, 1.5f, 0), p.RisingForce);
        // Kept as written: the controller clamps when it uses them.
        Assert.Equal((-3, 40), (p.Seed, p.Octaves));
        Assert.Equal(0.5f, p.SpeedFactor);
    }

    [Fact]
    public void BadFieldsKeepTheirDefaultsAndAreAllNamed()
    {
        var problems = new List<string>();
        // Each entry is wrong in its own way: a wrong type, an empty list, a null element, a
        // vector of two, values out of range, an unknown enum name, a fraction for an integer and
        // an unknown field. 1e39 is valid JSON but exceeds the largest float, about 3.4e38.
        var p = CurlParticleProfileFile.Parse("""
            { "speedFactor": "fast", "noiseScales": [], "noiseGain": [1, null], "risingForce": [0, 1],
              "ringFalloff": 0, "particleColor": [2, 0, 0], "curlNoiseType": "Loud", "octaves": 2.5, "sparkle": 1,
              "plumeHeight": 1e39 }
            """, problems)!;
        Assert.NotNull(p);
        var d = new CurlParticleProfile();
        Assert.Equal((d.SpeedFactor, d.RingFalloff, d.PlumeHeight, d.Octaves), (p.SpeedFactor, p.RingFalloff, p.PlumeHeight, p.Octaves));
        Assert.Equal(d.NoiseScales, p.NoiseScales);
        Assert.Equal(d.NoiseGain, p.NoiseGain);
        Assert.Equal(d.RisingForce, p.RisingForce);
        Assert.Equal(d.ParticleColor, p.ParticleColor);
        // Nine bad values and the unknown name make ten, so parsing goes on after the first
        // problem.
        Assert.Equal(10, problems.Count);
        Assert.Contains(problems, m => m.StartsWith("sparkle", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void TextThatIsNoJsonObjectGivesNoProfile(string text)
    {
        var problems = new List<string>();
        Assert.Null(CurlParticleProfileFile.Parse(text, problems));
        Assert.Single(problems);
    }

    [Fact]
    public void AFolderLoadsEveryReadableLookAndLogsTheRestOnce()
    {
        var dir = Directory.CreateTempSubdirectory("profiles");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "Smoke.json"), """{ "speedFactor": 2 }""");
            File.WriteAllText(Path.Combine(dir.FullName, "broken.json"), "{");
            File.WriteAllText(Path.Combine(dir.FullName, "odd.json"), """{ "seed": "x" }""");
            var sink = new MemoryLogSink();
            var log = new Log();
            log.AddSink(sink);

            var looks = CurlParticleProfileFile.LoadAll(dir.FullName, log);
            // A log of its own keeps the second load out of the sink, so the count of two below
            // belongs to the first load alone.
            var again = CurlParticleProfileFile.LoadAll(dir.FullName, new Log());

            // Keys are lower-cased file names without the extension. The odd file stays, since
            // only its seed is bad, while the broken one yields no profile to keep.
            Assert.Equal(["odd", "smoke"], looks.Keys.Order());
            Assert.Equal(2f, looks["smoke"].SpeedFactor);
            Assert.NotSame(looks["smoke"].NoiseGain, again["smoke"].NoiseGain);
            Assert.Equal(2, sink.Lines.Count);
            Assert.Contains(sink.Lines, l => l.Message.Contains("broken.json", StringComparison.Ordinal) && l.Message.Contains("left out", StringComparison.Ordinal));
        }
        finally
        {
            // The folder still holds the three files, and a plain delete throws on a folder that
            // is not empty.
            dir.Delete(recursive: true);
        }
    }
}

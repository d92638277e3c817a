/*
 * Checks the generated sound clips for level, length, repeatability and quiet ends, and that
 * converting to 16-bit PCM and WAV keeps them intact. The theory builds each clip by name through
 * Make.
 */
using DriveDash.Engine.Audio;

namespace DriveDash.Engine.Tests.Audio;

public class ClipGeneratorTests
{
    public static TheoryData<string> Names => ["beep", "coin", "crash", "fanfare", "click", "engine"];

    /// <summary>
    /// A new entry in Names needs its own arm here, since any other name yields the engine hum.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "beep" => ClipGenerator.Beep(),
        "coin" => ClipGenerator.CoinChime(),
        "crash" => ClipGenerator.Crash(),
        "fanfare" => ClipGenerator.Fanfare(),
        "click" => ClipGenerator.Click(),
        _ => ClipGenerator.EngineHum(),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ClipsAreAudibleUnclippedDeterministicAndStartAndEndWithoutAClick(string name)
    {
        var clip = Make(name);
        var s = clip.Samples;

        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.Duration, 0.02f, 2f);
        var peak = 0f;
        foreach (var v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.1f, 0.99f);
        // A second build must match sample for sample.
        Assert.True(s.SequenceEqual(Make(name).Samples));

        // A sudden jump at either end is heard as a click; the engine hum must also loop smoothly.
        Assert.InRange(MathF.Abs(s[0]), 0, 0.05f);
        // The hum is looped, so its last sample must meet its first; the others must end near
        // silence.
        var wrapJump = MathF.Abs(s[^1] - (name == "engine" ? s[0] : 0f));
        Assert.InRange(wrapJump, 0, 0.05f);
    }

    [Fact]
    public void PcmAndWavKeepTheSamples()
    {
        var clip = ClipGenerator.Beep(440, 0.05f);
        var back = AudioClip.FromPcm16("again", clip.ToPcm16(), clip.SampleRate);
        var wav = clip.ToWav();

        // One 16-bit step is about 0.00003, well inside the tolerance.
        for (var i = 0; i < clip.SampleCount; i++)
            Assert.Equal(clip.Samples[i], back.Samples[i], 1e-4f);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        // Bytes 40 to 43 of the 44-byte header hold the data length, at two bytes a sample: 1,000
        // samples give 2,000 data bytes and 2,044 in all.
        Assert.Equal(clip.SampleCount * 2, BitConverter.ToInt32(wav, 40));
        Assert.Equal(44 + (clip.SampleCount * 2), wav.Length);
    }
}

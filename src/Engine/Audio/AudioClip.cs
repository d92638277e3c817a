namespace DriveDash.Engine.Audio;

/// <summary>
/// A sound held in memory: mono samples from −1 to 1 at a sample rate. Made from 16-bit PCM
/// or float samples; backends convert to what their device wants.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Duration => (float)_samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>From float samples; values outside −1..1 are clipped.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        var copy = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            copy[i] = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
        return new AudioClip(name, copy, sampleRate);
    }

    /// <summary>From signed 16-bit PCM samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> samples, int sampleRate)
    {
        var copy = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            copy[i] = samples[i] / 32768f;
        return new AudioClip(name, copy, sampleRate);
    }

    public short[] ToPcm16()
    {
        var pcm = new short[_samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(_samples[i] * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>The clip as a 16-bit mono RIFF/WAVE file.</summary>
    public byte[] ToWav()
    {
        var pcm = ToPcm16();
        var dataBytes = pcm.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in pcm)
            w.Write(s);
        w.Flush();
        return stream.ToArray();
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}

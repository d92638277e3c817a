namespace DriveDash.Engine.Audio;

/// <summary>
/// Sounds made from code, so the game ships no audio files. Every clip is deterministic:
/// the same call gives the same samples. Sample rate 44 100 Hz.
/// </summary>
public static class ClipGenerator
{
    public const int SampleRate = 44100;

    /// <summary>A short sine tone with soft edges.</summary>
    public static AudioClip Beep(float frequency = 880, float seconds = 0.15f, float volume = 0.6f)
    {
        var s = new float[Frames(seconds)];
        for (var i = 0; i < s.Length; i++)
            s[i] = volume * Envelope(i, s.Length, 0.005f, 0.03f) * Sine(frequency, i);
        return AudioClip.FromSamples("beep", s, SampleRate);
    }

    /// <summary>Two bright bell-like notes, a fifth and an octave up (a coin pickup).</summary>
    public static AudioClip CoinChime()
    {
        var s = new float[Frames(0.35f)];
        var second = Frames(0.07f);
        for (var i = 0; i < s.Length; i++)
        {
            var a = Bell(987.77f, i) * Decay(i, 0.12f);
            var b = i >= second ? Bell(1318.51f, i - second) * Decay(i - second, 0.2f) : 0f;
            s[i] = 0.35f * (a + b) * Envelope(i, s.Length, 0.002f, 0.02f);
        }
        return AudioClip.FromSamples("coin", s, SampleRate);
    }

    /// <summary>A burst of filtered noise with a low thump under it (a crash).</summary>
    public static AudioClip Crash(float seconds = 0.6f)
    {
        var s = new float[Frames(seconds)];
        var rng = new Noise(0xC0FFEE);
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            low += 0.18f * (rng.Next() - low);
            var thump = Sine(55, i) * Decay(i, 0.08f);
            s[i] = ((0.75f * low) + (0.5f * thump)) * Decay(i, seconds * 0.35f) * Envelope(i, s.Length, 0.001f, 0.05f);
        }
        return AudioClip.FromSamples("crash", s, SampleRate);
    }

    /// <summary>A rising major arpeggio ending on a held chord (a level completed).</summary>
    public static AudioClip Fanfare()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.12f;
        var s = new float[Frames((step * notes.Length) + 0.6f)];
        for (var n = 0; n < notes.Length; n++)
        {
            var start = Frames(n * step);
            var length = n == notes.Length - 1 ? s.Length - start : Frames(step * 1.6f);
            for (var i = 0; i < length && start + i < s.Length; i++)
            {
                var tone = (0.6f * Sine(notes[n], i)) + (0.25f * Sine(notes[n] * 2, i)) + (0.15f * Sine(notes[n] * 3, i));
                s[start + i] += 0.3f * tone * Envelope(i, length, 0.01f, 0.08f);
            }
        }
        return AudioClip.FromSamples("fanfare", s, SampleRate);
    }

    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);

    /// <summary>A very short tick (a button press); made once per run and shared, as every menu scene plays it.</summary>
    public static AudioClip Click() => ClickClip.Value;

    private static AudioClip MakeClick()
    {
        var s = new float[Frames(0.03f)];
        var rng = new Noise(0x5EED);
        for (var i = 0; i < s.Length; i++)
            s[i] = 0.5f * ((0.6f * Sine(2000, i)) + (0.4f * rng.Next())) * Decay(i, 0.006f);
        return AudioClip.FromSamples("click", s, SampleRate);
    }

    /// <summary>
    /// One second of engine hum that loops without a seam: every partial is a whole number of
    /// hertz, so each completes whole cycles in the loop. Pitch it up with the source's pitch.
    /// </summary>
    public static AudioClip EngineHum(int fundamental = 55)
    {
        var s = new float[SampleRate];
        for (var i = 0; i < s.Length; i++)
        {
            var wobble = 1f + (0.15f * Sine(6, i));
            var v = (0.5f * Sine(fundamental, i)) + (0.3f * Sine(fundamental * 2, i) * wobble) + (0.15f * Sine(fundamental * 3, i)) + (0.05f * Sine(fundamental * 5, i));
            s[i] = 0.45f * v;
        }
        return AudioClip.FromSamples("engine", s, SampleRate);
    }

    private static int Frames(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    private static float Sine(float frequency, int i) => MathF.Sin(2 * MathF.PI * frequency * i / SampleRate);

    private static float Bell(float frequency, int i) => (0.7f * Sine(frequency, i)) + (0.3f * Sine(frequency * 2.76f, i));

    private static float Decay(int i, float seconds) => MathF.Exp(-i / (seconds * SampleRate));

    // Linear fade in and out, so no clip starts or stops with a click.
    private static float Envelope(int i, int length, float attack, float release)
    {
        var a = attack * SampleRate;
        var r = release * SampleRate;
        var up = a > 0 ? Math.Min(1f, i / a) : 1f;
        var down = r > 0 ? Math.Min(1f, (length - 1 - i) / r) : 1f;
        return Math.Max(0f, Math.Min(up, down));
    }

    /// <summary>xorshift32 white noise in −1..1.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }
}

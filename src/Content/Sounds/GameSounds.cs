using DriveDash.Engine.Audio;

namespace DriveDash.Content.Sounds;

/// <summary>The gameplay scene's sounds, made from code once per run.</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> CoinClip = new(ClipGenerator.CoinChime);
    private static readonly Lazy<AudioClip> HitClip = new(() => ClipGenerator.Crash());
    private static readonly Lazy<AudioClip> CompletionClip = new(ClipGenerator.Fanfare);
    private static readonly Lazy<AudioClip> FailureClip = new(BuildFailure);

    public static AudioClip Coin => CoinClip.Value;

    public static AudioClip Hit => HitClip.Value;

    public static AudioClip Completion => CompletionClip.Value;

    public static AudioClip Failure => FailureClip.Value;

    /// <summary>Three falling notes, the last one long and wobbling down (a level lost).</summary>
    private static AudioClip BuildFailure()
    {
        const int rate = ClipGenerator.SampleRate;
        (float Hz, float Seconds)[] notes = [(392f, 0.22f), (349.23f, 0.22f), (293.66f, 0.8f)];
        var samples = new List<float>();
        var phase = 0.0;
        foreach (var (hz, seconds) in notes)
        {
            var n = (int)(seconds * rate);
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / rate;
                var bend = seconds > 0.5f ? 1 - (0.12f * t / seconds) + (0.015f * MathF.Sin(t * 36)) : 1;
                phase += 2 * Math.PI * hz * bend / rate;
                var envelope = MathF.Min(1, i / (0.01f * rate)) * MathF.Min(1, (n - i) / (0.04f * rate));
                // A square-ish tone (a sine with its third harmonic) sounds like a toy horn.
                samples.Add(0.3f * envelope * (float)(Math.Sin(phase) + (0.3 * Math.Sin(3 * phase))));
            }
        }
        return AudioClip.FromSamples("failure", samples.ToArray(), rate);
    }
}

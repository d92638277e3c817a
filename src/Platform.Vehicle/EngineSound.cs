using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;

namespace DriveDash.Platform.Vehicle;

/// <summary>
/// The car's engine: a looping hum in the mixer's engine group that starts with the car and rises
/// in pitch and loudness with its speed and throttle. It falls silent with the car's object and
/// whenever the engine group is paused (a paused game).
/// </summary>
public sealed class EngineSound : Component
{
    private static readonly Lazy<AudioClip> Hum = new(() => ClipGenerator.EngineHum());
    private AudioSource? _source;

    public CarController? Car { get; set; }

    /// <summary>The speed, m/s, at which the pitch tops out.</summary>
    public float TopSpeed { get; set; } = 30f;

    protected override void OnStart()
    {
        Car ??= GetComponent<CarController>();
        _source = AddComponent<AudioSource>();
        _source.Clip = Hum.Value;
        _source.Loop = true;
        _source.Group = AudioGroup.Engine;
        _source.Volume = 0.25f;
        _source.Play();
    }

    protected override void OnFrame()
    {
        if (_source is null || Car is null)
            return;
        var pace = Math.Clamp(MathF.Abs(Car.Speed) / TopSpeed, 0, 1);
        var throttle = MathF.Abs(Car.AppliedInput.Throttle);
        _source.Pitch = 0.7f + (1.1f * pace) + (0.15f * throttle);
        _source.Volume = 0.2f + (0.2f * pace) + (0.1f * throttle);
        if (!_source.IsPlaying && _source.IsActiveAndEnabled)
            _source.Play();
    }
}

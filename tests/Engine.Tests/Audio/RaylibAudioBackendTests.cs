/*
 * Takes the desktop audio backend through play, volume, pitch, pause and stop, and must pass with
 * or without a sound device.
 */
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using DriveDash.Engine.Desktop.Audio;

namespace DriveDash.Engine.Tests.Audio;

/// <summary>
/// Keeps this test from running beside any other collection.
/// </summary>
[CollectionDefinition(nameof(AudioDeviceCollection), DisableParallelization = true)]
public sealed class AudioDeviceCollection;

// The audio device is process-wide. Where there is none (CI) the backend must run silent.
[Collection(nameof(AudioDeviceCollection))]
public class RaylibAudioBackendTests
{
    [Fact]
    public void TheDesktopBackendNeverFailsAndKeepsTimeWithoutADevice()
    {
        var log = new Log();
        using var backend = new RaylibAudioBackend(log);
        var coin = ClipGenerator.CoinChime();

        var shot = backend.Play(coin, 1, 1, loop: false);
        var overlap = backend.Play(coin, 0.5f, 1.5f, loop: false);
        var hum = backend.Play(ClipGenerator.EngineHum(), 0.3f, 1.2f, loop: true);
        backend.SetVolume(hum, 0.1f);
        backend.SetPitch(hum, 2f);
        backend.SetPaused(true);
        backend.SetPaused(false);
        Assert.True(backend.IsPlaying(hum));

        // Without a device, time passes only through Update: 30 steps of 1/60 s make 0.5 s, by
        // which both chimes must be over. With a device this is skipped, as the loop takes next to
        // no real time.
        if (!backend.IsAudible)
        {
            for (var i = 0; i < 30; i++)
                backend.Update(1 / 60f);
            Assert.False(backend.IsPlaying(shot));
            Assert.False(backend.IsPlaying(overlap));
        }
        backend.Stop(hum);
        // A looping voice ends only through Stop.
        Assert.False(backend.IsPlaying(hum));
        backend.Stop(new AudioVoice(999)); // unknown voices are ignored
    }
}

namespace DriveDash.Engine.Audio;

/// <summary>One playing sound, as a handle from <see cref="IAudioBackend.Play"/>; 0 is none.</summary>
public readonly record struct AudioVoice(long Id)
{
    public static readonly AudioVoice None = default;

    public bool IsNone => Id == 0;
}

/// <summary>
/// Plays clips on a device. The runtime's <see cref="AudioSystem"/> holds one; the default is
/// a <see cref="SilentAudioBackend"/> that records what was played. All calls come from the
/// main thread. Calls on a voice that has ended or was never played do nothing.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsAudible { get; }

    /// <param name="volume">0 to 1.</param>
    /// <param name="pitch">Playback speed, 1 normal; it changes the length as well.</param>
    /// <param name="loop">Play until stopped.</param>
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(AudioVoice voice);

    bool IsPlaying(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    void SetPitch(AudioVoice voice, float pitch);

    /// <summary>Pauses (true) or resumes (false) every voice, when the app loses or regains focus.</summary>
    void SetPaused(bool paused);

    void StopAll();

    /// <summary>Once per frame with the real seconds that passed: feeds streams, retires finished voices.</summary>
    void Update(float deltaSeconds);
}

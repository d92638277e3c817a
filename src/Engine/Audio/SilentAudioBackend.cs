namespace DriveDash.Engine.Audio;

/// <summary>A record of one <see cref="IAudioBackend.Play"/> call.</summary>
public sealed record PlayedSound(AudioVoice Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, double At);

/// <summary>
/// Plays nothing but keeps time: a voice counts as playing for its clip's length at its pitch
/// (a loop until stopped), measured by the deltas given to <see cref="Update"/>, so code that
/// waits for a sound to end behaves as with a device. Records every play for tests.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<PlayedSound> _played = [];
    private readonly Dictionary<long, Voice> _voices = [];
    private readonly List<long> _finished = [];
    private long _nextId;
    private double _clock;
    private bool _paused;

    public bool IsAudible => false;

    /// <summary>Every play since the start or the last <see cref="ClearRecord"/>, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>How many voices are playing now.</summary>
    public int PlayingCount => _voices.Count;

    public void ClearRecord() => _played.Clear();

    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = new AudioVoice(++_nextId);
        _voices[voice.Id] = new Voice(clip, ClampPitch(pitch), loop);
        _played.Add(new PlayedSound(voice, clip, Math.Clamp(volume, 0, 1), ClampPitch(pitch), loop, _clock));
        return voice;
    }

    public void Stop(AudioVoice voice) => _voices.Remove(voice.Id);

    public bool IsPlaying(AudioVoice voice) => _voices.ContainsKey(voice.Id);

    public void SetVolume(AudioVoice voice, float volume) { }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
            v.Pitch = ClampPitch(pitch);
    }

    public void SetPaused(bool paused) => _paused = paused;

    public void StopAll() => _voices.Clear();

    public void Update(float deltaSeconds)
    {
        _clock += deltaSeconds;
        if (_paused)
            return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            v.Elapsed += deltaSeconds * v.Pitch;
            if (!v.Loop && v.Elapsed >= v.Clip.Duration)
                _finished.Add(id);
        }
        foreach (var id in _finished)
            _voices.Remove(id);
    }

    public void Dispose() => _voices.Clear();

    internal static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;

    private sealed class Voice(AudioClip clip, float pitch, bool loop)
    {
        public AudioClip Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Pitch { get; set; } = pitch;

        public double Elapsed { get; set; }
    }
}

namespace DriveDash.Engine.Audio;

/// <summary>A record of one <see cref="IAudioBackend.Play"/> call.</summary>
public readonly record struct PlayedSound(AudioVoice Voice, AudioClip Clip, float Volume, float Pitch, bool Loop, double At);

/// <summary>
/// Plays nothing but keeps time: a voice counts as playing for its clip's length at its pitch
/// (a loop until stopped), measured by the deltas given to <see cref="Update"/>, so code that
/// waits for a sound to end behaves as with a device. Records the plays for tests (at least the
/// last <see cref="RecordLimit"/> / 2 of them, at most <see cref="RecordLimit"/>: a long headless
/// run does not grow without end).
/// Playing allocates nothing once the voices and the record have room.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>When the record holds this many plays, the older half is dropped.</summary>
    public const int RecordLimit = 1024;

    private readonly List<PlayedSound> _played = new(256);
    // Room for a game's usual number of sounds at once, made up front: the first overlapping
    // sounds of a run then take voices that exist already.
    private const int VoiceRoom = 16;
    private readonly Dictionary<long, Voice> _voices = new(VoiceRoom);
    private readonly Stack<Voice> _spareVoices = new(Enumerable.Range(0, VoiceRoom).Select(_ => new Voice()));
    private readonly List<long> _finished = new(VoiceRoom);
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
        var v = _spareVoices.TryPop(out var spare) ? spare : new Voice();
        (v.Clip, v.Pitch, v.Loop, v.Elapsed) = (clip, ClampPitch(pitch), loop, 0);
        _voices[voice.Id] = v;
        if (_played.Count >= RecordLimit)
            _played.RemoveRange(0, RecordLimit / 2);
        _played.Add(new PlayedSound(voice, clip, Math.Clamp(volume, 0, 1), ClampPitch(pitch), loop, _clock));
        return voice;
    }

    public void Stop(AudioVoice voice)
    {
        if (_voices.Remove(voice.Id, out var v))
            Spare(v);
    }

    public bool IsPlaying(AudioVoice voice) => _voices.ContainsKey(voice.Id);

    public void SetVolume(AudioVoice voice, float volume) { }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Id, out var v))
            v.Pitch = ClampPitch(pitch);
    }

    public void SetPaused(bool paused) => _paused = paused;

    public void StopAll()
    {
        foreach (var v in _voices.Values)
            Spare(v);
        _voices.Clear();
    }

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
            Stop(new AudioVoice(id));
    }

    private void Spare(Voice v)
    {
        v.Clip = null!;
        _spareVoices.Push(v);
    }

    public void Dispose() => _voices.Clear();

    internal static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;

    private sealed class Voice
    {
        public AudioClip Clip { get; set; } = null!;

        public bool Loop { get; set; }

        public float Pitch { get; set; }

        public double Elapsed { get; set; }
    }
}

/*
 * Keeps a table of playing voices, keyed by the id that callers hold inside an AudioVoice. Play
 * adds an entry, Stop and StopAll remove entries, and Update must be called regularly to feed
 * looping streams and to collect one-shots that have ended. Sample data is cached per clip and
 * outlives the voices that use it, until Dispose releases voices first and data second. When the
 * constructor finds no usable device, the public methods hand over to a silent backend instead.
 */
using System.Runtime.InteropServices;
using DriveDash.Engine.Audio;
using DriveDash.Engine.Core;
using Raylib_cs;

namespace DriveDash.Engine.Desktop.Audio;

/// <summary>
/// Plays clips on raylib's audio device. One-shot voices are aliases of one loaded sound per
/// clip, so the same clip can overlap itself; looping voices are music streams over the clip
/// as an in-memory WAV file, which loop without a gap. Without a device (no sound card, or
/// the native library missing) it becomes a <see cref="SilentAudioBackend"/>: nothing is
/// heard, nothing fails, and playing voices still end on time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Non-null exactly when IsAudible is false. The playback methods test it first, so no raylib
    /// call is made without a device.
    /// </summary>
    private readonly SilentAudioBackend? _silent;
    /// <summary>
    /// True only if this instance opened the device; a device that was already open is left open on
    /// Dispose.
    /// </summary>
    private readonly bool _ownsDevice;
    /// <summary>
    /// Loaded once per clip. The aliases that play share these samples, so a sound may be unloaded
    /// only after its aliases.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = [];
    private readonly Dictionary<AudioClip, (IntPtr Data, int Length)> _wavs = [];
    private readonly Dictionary<long, Voice> _voices = [];
    /// <summary>
    /// Scratch list for Update, kept as a field so that it is not allocated again on each call.
    /// </summary>
    private readonly List<long> _finished = [];
    /// <summary>
    /// Incremented before use, so the first id is 1. Ids are not reused, so a handle to an ended
    /// voice finds no entry and calls with it do nothing.
    /// </summary>
    private long _nextId;
    private bool _paused;
    private bool _disposed;

    public RaylibAudioBackend(Log? log = null)
    {
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                _ownsDevice = true;
            }
            IsAudible = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log?.Warning($"Audio: the native library could not be loaded ({e.Message}); running silent.");
            IsAudible = false;
        }
        if (!IsAudible)
        {
            // Opening was attempted but gave no ready device, so there is nothing to close later.
            _ownsDevice = false;
            _silent = new SilentAudioBackend();
            log?.Info("Audio: no playback device; running silent.");
        }
    }

    public bool IsAudible { get; }

    /// <summary>
    /// Volume is limited to 0 to 1 and pitch goes through ClampPitch. If raylib rejects the clip,
    /// the result is AudioVoice.None and no voice is recorded.
    /// </summary>
    public AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_silent is not null)
            return _silent.Play(clip, volume, pitch, loop);
        ObjectDisposedException.ThrowIf(_disposed, this);
        volume = Math.Clamp(volume, 0f, 1f);
        pitch = ClampPitch(pitch);
        Voice voice;
        if (loop)
        {
            var (data, length) = WavOf(clip);
            Music music;
            // raylib picks the decoder from this file extension and expects a C string, hence the
            // explicit terminating zero.
            fixed (byte* type = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, length);
            if (!Raylib.IsMusicValid(music))
                return AudioVoice.None;
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            voice = new Voice(default, music, IsMusic: true);
        }
        else
        {
            var sound = SoundOf(clip);
            if (!Raylib.IsSoundValid(sound))
                return AudioVoice.None;
            var alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(alias, volume);
            Raylib.SetSoundPitch(alias, pitch);
            Raylib.PlaySound(alias);
            voice = new Voice(alias, default, IsMusic: false);
        }
        // A voice started during a pause is held at once, and SetPaused(false) later resumes it
        // with the others.
        if (_paused)
            Pause(voice);
        var id = ++_nextId;
        _voices[id] = voice;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }
        if (_voices.Remove(voice.Id, out var v))
            Unload(v);
    }

    /// <summary>
    /// Tells whether the voice is still in the table. A paused voice therefore counts as playing,
    /// and a one-shot that has run out counts until the next Update removes it.
    /// </summary>
    public bool IsPlaying(AudioVoice voice)
    {
        if (_silent is not null)
            return _silent.IsPlaying(voice);
        return _voices.ContainsKey(voice.Id);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_silent is not null)
        {
            _silent.SetVolume(voice, volume);
            return;
        }
        if (!_voices.TryGetValue(voice.Id, out var v))
            return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic)
            Raylib.SetMusicVolume(v.Music, volume);
        else
            Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_silent is not null)
        {
            _silent.SetPitch(voice, pitch);
            return;
        }
        if (!_voices.TryGetValue(voice.Id, out var v))
            return;
        pitch = ClampPitch(pitch);
        if (v.IsMusic)
            Raylib.SetMusicPitch(v.Music, pitch);
        else
            Raylib.SetSoundPitch(v.Sound, pitch);
    }

    public void SetPaused(bool paused)
    {
        if (_silent is not null)
        {
            _silent.SetPaused(paused);
            return;
        }
        // Repeating the current state does nothing, so pause calls do not nest: one
        // SetPaused(false) ends any number of SetPaused(true).
        if (_paused == paused)
            return;
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused)
                Pause(v);
            else if (v.IsMusic)
                Raylib.ResumeMusicStream(v.Music);
            else
                Raylib.ResumeSound(v.Sound);
        }
    }

    public void StopAll()
    {
        if (_silent is not null)
        {
            _silent.StopAll();
            return;
        }
        foreach (var v in _voices.Values)
            Unload(v);
        _voices.Clear();
    }

    /// <summary>
    /// The elapsed time matters only to the silent backend; with a device, raylib itself reports
    /// when a sound has ended.
    /// </summary>
    public void Update(float deltaSeconds)
    {
        if (_silent is not null)
        {
            _silent.Update(deltaSeconds);
            return;
        }
        // raylib reports a paused sound as not playing, so without this return paused one-shots
        // would be taken for finished and unloaded.
        if (_paused)
            return;
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            // Streams play from a small buffer that has to be refilled here; with too long a gap
            // between updates the music stutters. They loop, so they are not checked for an end.
            if (v.IsMusic)
                Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Sound))
                _finished.Add(id);
        }
        // Removal waits until the walk over the table is over, so the table does not change while
        // it is being enumerated.
        foreach (var id in _finished)
        {
            if (_voices.Remove(id, out var v))
                Unload(v);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (_silent is not null)
        {
            _silent.Dispose();
            return;
        }
        // Voices go first: aliases point into the samples of the cached sounds, and streams read
        // from the WAV memory freed below.
        StopAll();
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        foreach (var (data, _) in _wavs.Values)
            NativeMemory.Free((void*)data);
        _wavs.Clear();
        if (_ownsDevice)
            Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Examples: 0 becomes 0.05, 20 becomes 8, and NaN or infinity becomes the normal pitch of 1.
    /// </summary>
    private static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;

    private static void Pause(Voice v)
    {
        if (v.IsMusic)
            Raylib.PauseMusicStream(v.Music);
        else
            Raylib.PauseSound(v.Sound);
    }

    /// <summary>
    /// Releases the alias or stream only; the clip's cached samples or WAV memory stay for the next
    /// Play.
    /// </summary>
    private static void Unload(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    /// <summary>
    /// Converts the clip to 16-bit mono on first use and returns the cached sound afterwards. With
    /// one channel a frame is a single sample, so the array length serves directly as the wave's
    /// count.
    /// </summary>
    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        var pcm = clip.ToPcm16();
        fixed (short* p = pcm)
        {
            // The sound copies the samples; the managed buffer may go after this call.
            sound = Raylib.LoadSoundFromWave(new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            });
        }
        _sounds[clip] = sound;
        return sound;
    }

    // A music stream reads its file from this memory for as long as it plays, so it lives
    // in native memory until the backend is disposed.
    private (IntPtr Data, int Length) WavOf(AudioClip clip)
    {
        if (_wavs.TryGetValue(clip, out var wav))
            return wav;
        var bytes = clip.ToWav();
        // Native memory does not move under the garbage collector, so the pointer stays valid
        // after this method returns. Streams of the same clip share this one copy.
        var data = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>((void*)data, bytes.Length));
        wav = (data, bytes.Length);
        _wavs[clip] = wav;
        return wav;
    }

    /// <summary>
    /// Only one of Sound and Music is filled, as IsMusic tells; the other is a default value and
    /// must not be passed to raylib.
    /// </summary>
    private readonly record struct Voice(Sound Sound, Music Music, bool IsMusic);
}

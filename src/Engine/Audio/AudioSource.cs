using DriveDash.Engine.Core;

namespace DriveDash.Engine.Audio;

/// <summary>
/// Plays a clip through the runtime's audio backend: <see cref="Play"/> (re)starts the
/// source's own clip, <see cref="PlayOneShot"/> layers extra sounds over it. With
/// <see cref="PlayOnStart"/> the clip starts in the start step. Its sounds stop when it is
/// stopped, destroyed (also with its scene), disabled or its object goes inactive.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<AudioVoice> _oneShots = new(4);
    private AudioVoice _voice;
    private AudioSystem? _system;

    public AudioClip? Clip { get; set; }

    /// <summary>Which of the mixer's volumes (besides the master volume) scales this source.</summary>
    public AudioGroup Group { get; set; }

    /// <summary>0 to 1; a change reaches the playing clip at once.</summary>
    public float Volume
    {
        get;
        set
        {
            field = Math.Clamp(value, 0f, 1f);
            RefreshVolume();
        }
    } = 1f;

    /// <summary>The volume sent to the backend: the source's, times its group's and the master volume.</summary>
    private float MixedVolume => Volume * System.VolumeOf(Group);

    internal void RefreshVolume()
    {
        if (!_voice.IsNone && _system is not null)
            Backend.SetVolume(_voice, MixedVolume);
    }

    /// <summary>Playback speed, 1 normal; a change reaches the playing clip at once.</summary>
    public float Pitch
    {
        get;
        set
        {
            field = value;
            if (!_voice.IsNone && _system is not null)
                Backend.SetPitch(_voice, value);
        }
    } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnStart { get; set; }

    /// <summary>Whether the source's own clip is playing (one-shots not counted).</summary>
    public bool IsPlaying => !_voice.IsNone && _system is not null && Backend.IsPlaying(_voice);

    /// <summary>Forgets sounds that have ended; false once nothing of this source is playing.</summary>
    internal bool PruneVoices()
    {
        var backend = Backend;
        if (!_voice.IsNone && !backend.IsPlaying(_voice))
            _voice = AudioVoice.None;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_oneShots[i]))
                _oneShots.RemoveAt(i);
        }
        return !_voice.IsNone || _oneShots.Count > 0;
    }

    private AudioSystem System => _system ??= AudioSystem.Of(Runtime);

    private IAudioBackend Backend => System.Backend;

    /// <summary>Starts the clip from the beginning, stopping it first if it is playing.</summary>
    public void Play()
    {
        StopOwn();
        if (Clip is null || !IsActiveAndEnabled)
            return;
        _voice = Backend.Play(Clip, MixedVolume, Pitch, Loop);
        System.Sounding(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
            return;
        var backend = Backend;
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!backend.IsPlaying(_oneShots[i]))
                _oneShots.RemoveAt(i);
        }
        _oneShots.Add(backend.Play(clip, Math.Clamp(MixedVolume * volumeScale, 0, 1), Pitch, loop: false));
        System.Sounding(this);
    }

    /// <summary>Stops the clip and the one-shots.</summary>
    public void Stop()
    {
        if (_system is not null)
            StopVoices();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnEnd()
    {
        if (_system is not null)
            StopVoices();
    }

    internal void StopVoices()
    {
        StopOwn();
        var backend = Backend;
        foreach (var v in _oneShots)
            backend.Stop(v);
        _oneShots.Clear();
    }

    private void StopOwn()
    {
        if (_voice.IsNone)
            return;
        Backend.Stop(_voice);
        _voice = AudioVoice.None;
    }
}

using DriveDash.Engine.Core;

namespace DriveDash.Engine.Audio;

/// <summary>
/// The runtime module that owns the audio backend: the one registered as the
/// <see cref="IAudioBackend"/> service, else a <see cref="SilentAudioBackend"/>. Once per frame,
/// after the frame steps, it advances the backend by the real frame time and stops the sounds
/// of sources whose object went inactive or was destroyed. The host disposes the backend.
/// </summary>
public sealed class AudioSystem : IRuntimeModule
{
    private readonly EngineRuntime _runtime;
    private readonly List<AudioSource> _sounding = new(16);
    private bool _paused;

    private AudioSystem(EngineRuntime runtime, IAudioBackend backend)
    {
        _runtime = runtime;
        Backend = backend;
    }

    public IAudioBackend Backend { get; private set; }

    private readonly float[] _groupVolumes = [1f, 1f];

    /// <summary>0 to 1: scales every sound; a change reaches playing sounds at once.</summary>
    public float MasterVolume
    {
        get;
        set
        {
            field = Math.Clamp(value, 0f, 1f);
            RefreshVolumes();
        }
    } = 1f;

    private readonly bool[] _groupPaused = [false, false];

    /// <summary>A group's volume times the master volume; 0 while the group is paused.</summary>
    public float VolumeOf(AudioGroup group) => _groupPaused[(int)group] ? 0f : MasterVolume * _groupVolumes[(int)group];

    /// <summary>Silences a group's sounds (they keep running) until it is unpaused; a paused game's engine stops humming.</summary>
    public void SetGroupPaused(AudioGroup group, bool paused)
    {
        _groupPaused[(int)group] = paused;
        RefreshVolumes();
    }

    public float GroupVolume(AudioGroup group) => _groupVolumes[(int)group];

    /// <summary>Sets a group's volume (0 to 1); playing sounds of the group follow at once.</summary>
    public void SetGroupVolume(AudioGroup group, float volume)
    {
        _groupVolumes[(int)group] = Math.Clamp(volume, 0f, 1f);
        RefreshVolumes();
    }

    private void RefreshVolumes()
    {
        foreach (var source in _sounding)
        {
            if (!source.IsDestroyed)
                source.RefreshVolume();
        }
    }

    /// <summary>The runtime's audio module, added with the service's backend (or a silent one) if it has none yet.</summary>
    public static AudioSystem Of(EngineRuntime runtime) =>
        runtime.GetModule<AudioSystem>()
        ?? runtime.AddModule(new AudioSystem(runtime, runtime.GetService<IAudioBackend>() ?? new SilentAudioBackend()));

    /// <summary>Makes <paramref name="backend"/> the runtime's audio backend, stopping whatever the previous one played.</summary>
    public static AudioSystem Install(EngineRuntime runtime, IAudioBackend backend)
    {
        runtime.SetService(backend);
        if (runtime.GetModule<AudioSystem>() is not { } system)
            return runtime.AddModule(new AudioSystem(runtime, backend));
        if (system.Backend != backend)
        {
            system.Backend.StopAll();
            system.Backend = backend;
        }
        return system;
    }

    internal void Sounding(AudioSource source)
    {
        if (!_sounding.Contains(source))
            _sounding.Add(source);
    }

    ModuleOrder IRuntimeModule.Order => ModuleOrder.Audio;

    void IRuntimeModule.OnLateFrame()
    {
        if (_runtime.IsPaused != _paused)
        {
            _paused = _runtime.IsPaused;
            Backend.SetPaused(_paused);
        }
        Backend.Update(_runtime.Time.UnscaledDeltaTime);
        for (var i = _sounding.Count - 1; i >= 0; i--)
        {
            var source = _sounding[i];
            if (source.IsDestroyed)
            {
                _sounding.RemoveAt(i);
                continue;
            }
            if (!source.IsActiveAndEnabled)
                source.StopVoices();
            if (!source.PruneVoices())
                _sounding.RemoveAt(i);
        }
    }
}

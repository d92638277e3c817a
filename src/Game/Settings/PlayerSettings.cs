using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;

namespace DriveDash.Game.Settings;

/// <summary>When the on-screen driving controls show.</summary>
public enum OnScreenControls
{
    /// <summary>After the pointer or a finger uses them; hidden again after keyboard or gamepad driving.</summary>
    Automatic,
    Always,
    Never,
}

/// <summary>How the on-screen panel steers.</summary>
public enum SteeringMode
{
    Wheel,
    Buttons,
    Joystick,
}

/// <summary>
/// The player's settings: volumes, window, frame pacing, the frame-rate display and the driving
/// controls. They live in their own file in the data folder (not in the progress store), saved
/// atomically on every change; an unreadable file is kept aside with a log line and the defaults
/// apply. A value out of range reads as the nearest valid one, an unknown one as the default.
/// <see cref="Changed"/> tells the appliers to act at once.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "preferences.json";

    /// <summary>The frame-rate caps offered; 0 is none.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [0, 30, 60, 90, 120, 144, 240];

    private readonly KeyValueStore _file;

    public PlayerSettings(KeyValueStore file) => _file = file;

    /// <summary>Raised after every change, with the setting's name.</summary>
    public event Action<string>? Changed;

    /// <summary>The file behind the settings (null path: in memory).</summary>
    public KeyValueStore File => _file;

    /// <summary>The runtime's settings, opened on first use beside its progress store (in memory when the store is).</summary>
    public static PlayerSettings Of(EngineRuntime runtime)
    {
        if (runtime.GetService<PlayerSettings>() is { } existing)
            return existing;
        var folder = runtime.Store.FilePath is { } storePath ? Path.GetDirectoryName(storePath) : null;
        var file = folder is null ? KeyValueStore.InMemory(runtime.Log) : KeyValueStore.Open(Path.Combine(folder, FileName), runtime.Log);
        var settings = new PlayerSettings(file);
        runtime.SetService(settings);
        return settings;
    }

    /// <summary>0 to 100.</summary>
    public int MasterVolume
    {
        get => Percent("masterVolume", 80);
        set => Set("masterVolume", Math.Clamp(value, 0, 100));
    }

    public int EffectsVolume
    {
        get => Percent("effectsVolume", 100);
        set => Set("effectsVolume", Math.Clamp(value, 0, 100));
    }

    public int EngineVolume
    {
        get => Percent("engineVolume", 70);
        set => Set("engineVolume", Math.Clamp(value, 0, 100));
    }

    public bool FullScreen
    {
        get => Flag("fullScreen", false);
        set => Set("fullScreen", value ? 1 : 0);
    }

    /// <summary>The remembered window size, or null when none has been stored.</summary>
    public (int Width, int Height)? WindowSize
    {
        get
        {
            var w = _file.GetInt("windowWidth");
            var h = _file.GetInt("windowHeight");
            return w is >= 800 and <= 7680 && h is >= 600 and <= 4320 ? (w, h) : null;
        }
    }

    /// <summary>The remembered window position, or null.</summary>
    public (int X, int Y)? WindowPosition =>
        _file.HasKey("windowX") && _file.HasKey("windowY") ? (Math.Clamp(_file.GetInt("windowX"), -7680, 7680), Math.Clamp(_file.GetInt("windowY"), -4320, 4320)) : null;

    /// <summary>Stores the window's size and position (no change event: the window is already there).</summary>
    public void RememberWindow((int Width, int Height) size, (int X, int Y) position)
    {
        if (WindowSize == size && WindowPosition == position)
            return;
        _file.SetInt("windowWidth", size.Width);
        _file.SetInt("windowHeight", size.Height);
        _file.SetInt("windowX", position.X);
        _file.SetInt("windowY", position.Y);
        _file.Save();
    }

    public bool VSync
    {
        get => Flag("vsync", true);
        set => Set("vsync", value ? 1 : 0);
    }

    /// <summary>One of <see cref="FrameRateCaps"/>; 0 means none.</summary>
    public int FrameRateCap
    {
        get
        {
            var cap = _file.GetInt("frameRateCap", 0);
            return FrameRateCaps.Contains(cap) ? cap : 0;
        }
        set => Set("frameRateCap", FrameRateCaps.Contains(value) ? value : 0);
    }

    public bool ShowFrameRate
    {
        get => Flag("showFrameRate", false);
        set => Set("showFrameRate", value ? 1 : 0);
    }

    public OnScreenControls OnScreenControls
    {
        get => Choice("onScreenControls", OnScreenControls.Automatic);
        set => Set("onScreenControls", (int)value);
    }

    public SteeringMode SteeringMode
    {
        get => Choice("steeringMode", SteeringMode.Wheel);
        set => Set("steeringMode", (int)value);
    }

    public bool InvertSteering
    {
        get => Flag("invertSteering", false);
        set => Set("invertSteering", value ? 1 : 0);
    }

    private int Percent(string key, int fallback) => Math.Clamp(_file.GetInt(key, fallback), 0, 100);

    private bool Flag(string key, bool fallback) => _file.GetInt(key, fallback ? 1 : 0) == 1;

    private T Choice<T>(string key, T fallback)
        where T : struct, Enum
    {
        // Read every frame by the level's controls: no boxing (the choices are int-backed enums).
        if (System.Runtime.CompilerServices.Unsafe.SizeOf<T>() != sizeof(int))
        {
            var wide = _file.GetInt(key, Convert.ToInt32(fallback, System.Globalization.CultureInfo.InvariantCulture));
            return Enum.IsDefined(typeof(T), wide) ? (T)Enum.ToObject(typeof(T), wide) : fallback;
        }
        var value = _file.GetInt(key, System.Runtime.CompilerServices.Unsafe.As<T, int>(ref fallback));
        return Array.IndexOf(Defined<T>.Values, value) >= 0 ? System.Runtime.CompilerServices.Unsafe.As<int, T>(ref value) : fallback;
    }

    // The values an int-backed choice defines, listed once: the runtime's own look-up keeps its
    // table in a cache that it may make again, which would allocate in the middle of a level.
    private static class Defined<T>
        where T : struct, Enum
    {
        public static readonly int[] Values = List();

        private static int[] List()
        {
            var values = Enum.GetValues<T>();
            var list = new int[values.Length];
            for (var i = 0; i < values.Length; i++)
                list[i] = System.Runtime.CompilerServices.Unsafe.As<T, int>(ref values[i]);
            return list;
        }
    }

    private void Set(string key, int value)
    {
        if (_file.HasKey(key) && _file.GetInt(key, value + 1) == value)
            return;
        _file.SetInt(key, value);
        _file.Save();
        Changed?.Invoke(key);
    }
}

using System.Globalization;
using DriveDash.Engine.Core;
using DriveDash.Engine.Rendering;
using DriveDash.Engine.UI;

namespace DriveDash.Game.Settings;

/// <summary>
/// The settings panel, opened from the main menu and from the pause panel: one row per setting,
/// each with a value and a step down and up (a switch flips either way, a list wraps). Every step
/// writes the setting, which takes effect at once; Back closes the panel and shows the panel it
/// was opened from. The rows are fixed here; the scene set-up builds one line of widgets per row.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>Window sizes offered, from the smallest the window allows.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> WindowSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160)];

    /// <summary>One setting: its label, how its value reads and what a step (−1 or +1) does.</summary>
    public sealed record Row(string Label, Func<SettingsPanel, string> Value, Action<SettingsPanel, int> Step);

    public static readonly IReadOnlyList<Row> Rows =
    [
        new("Master volume", p => Percent(p.Settings.MasterVolume), (p, d) => p.Settings.MasterVolume += 10 * d),
        new("Effects volume", p => Percent(p.Settings.EffectsVolume), (p, d) => p.Settings.EffectsVolume += 10 * d),
        new("Engine volume", p => Percent(p.Settings.EngineVolume), (p, d) => p.Settings.EngineVolume += 10 * d),
        new("Full screen", p => OnOff(p.Settings.FullScreen), (p, _) => p.Settings.FullScreen = !p.Settings.FullScreen),
        new("Window size", p => p.WindowSizeText(), (p, d) => p.StepWindowSize(d)),
        new("Vertical sync", p => OnOff(p.Settings.VSync), (p, _) => p.Settings.VSync = !p.Settings.VSync),
        new("Frame-rate cap", p => p.Settings.FrameRateCap == 0 ? "None" : p.Settings.FrameRateCap.ToString(CultureInfo.InvariantCulture), (p, d) => p.Settings.FrameRateCap = Wrap(PlayerSettings.FrameRateCaps, p.Settings.FrameRateCap, d)),
        new("Show frames per second", p => OnOff(p.Settings.ShowFrameRate), (p, _) => p.Settings.ShowFrameRate = !p.Settings.ShowFrameRate),
        new("On-screen controls", p => p.Settings.OnScreenControls.ToString(), (p, d) => p.Settings.OnScreenControls = Wrap(Enum.GetValues<OnScreenControls>(), p.Settings.OnScreenControls, d)),
        new("Steering on screen", p => p.Settings.SteeringMode.ToString(), (p, d) => p.Settings.SteeringMode = Wrap(Enum.GetValues<SteeringMode>(), p.Settings.SteeringMode, d)),
        new("Invert steering", p => OnOff(p.Settings.InvertSteering), (p, _) => p.Settings.InvertSteering = !p.Settings.InvertSteering),
        new("Anti-aliasing", p => p.AntiAliasingText(), (p, d) => p.StepAntiAliasing(d)),
    ];

    /// <summary>The value texts, one per row in row order (scene set-up).</summary>
    public List<Text?> values = [];

    /// <summary>The panel shown again when this one closes (scene set-up).</summary>
    public SceneObject? returnTo;

    public PlayerSettings Settings => PlayerSettings.Of(Runtime);

    /// <summary>The panel's object (with its focus scope), for opening and closing.</summary>
    public SceneObject Panel => SceneObject;

    public void open()
    {
        returnTo?.SetActive(false);
        SceneObject.SetActive(true);
        Refresh();
    }

    public void close()
    {
        SceneObject.SetActive(false);
        returnTo?.SetActive(true);
    }

    /// <summary>Steps row <paramref name="row"/> by <paramref name="direction"/> (−1 or +1).</summary>
    public void step(int row, int direction)
    {
        if (row < 0 || row >= Rows.Count)
            return;
        Rows[row].Step(this, Math.Sign(direction) == 0 ? 1 : Math.Sign(direction));
        Refresh();
    }

    protected override void OnStart() => Refresh();

    // The window can change size under the panel (dragged, F11).
    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        for (var i = 0; i < Rows.Count && i < values.Count; i++)
        {
            if (values[i] is { } text)
                text.Value = Rows[i].Value(this);
        }
    }

    private string WindowSizeText()
    {
        var size = Runtime.GetService<IWindowControl>()?.WindowSize ?? Settings.WindowSize ?? ((int)Input.ScreenSize.X, (int)Input.ScreenSize.Y);
        return $"{size.Item1.ToString(CultureInfo.InvariantCulture)} × {size.Item2.ToString(CultureInfo.InvariantCulture)}";
    }

    private void StepWindowSize(int direction)
    {
        if (Runtime.GetService<IWindowControl>() is not { } window)
            return;
        if (Settings.FullScreen)
            Settings.FullScreen = false;
        var current = window.WindowSize;
        var index = direction > 0 ? WindowSizes.ToList().FindIndex(s => s.Width * s.Height > current.Width * current.Height)
            : WindowSizes.ToList().FindLastIndex(s => s.Width * s.Height < current.Width * current.Height);
        if (index < 0)
            index = direction > 0 ? 0 : WindowSizes.Count - 1;
        var (w, h) = WindowSizes[index];
        window.PlaceWindow(w, h);
        Settings.RememberWindow(window.WindowSize, window.WindowPosition);
    }

    // Multisampling is chosen when the window opens, so this one takes effect at the next start. It lives in the
    // progress store, where the window reads it.
    private string AntiAliasingText()
    {
        var chosen = AntiAliasingSetting.Read(Store);
        var text = chosen switch { AntiAliasing.Off => "Off", AntiAliasing.Msaa4x => "4×", _ => "Automatic" };
        var atStart = Runtime.FindObjectOfType<SettingsKeeper>()?.AntiAliasingAtStart ?? chosen;
        return chosen == atStart ? text : text + " (restart)";
    }

    private void StepAntiAliasing(int direction)
    {
        AntiAliasing[] modes = [AntiAliasing.Automatic, AntiAliasing.Off, AntiAliasing.Msaa4x];
        AntiAliasingSetting.Write(Store, Wrap(modes, AntiAliasingSetting.Read(Store), direction));
        Store.Save();
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool value) => value ? "On" : "Off";

    private static T Wrap<T>(IReadOnlyList<T> items, T current, int direction)
    {
        var i = Math.Max(0, items.ToList().IndexOf(current));
        return items[((i + direction) % items.Count + items.Count) % items.Count];
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;

namespace DriveDash.Engine.Desktop;

/// <summary>
/// Collects every mouse-button press and release the window reports, in order, between two polls.
/// raylib keeps only each button's state at the frame, so a click whose press and release fall
/// between two frames would be lost. Its bundled GLFW hides its symbols, so the window's
/// mouse-button callback cannot be set by a call; instead the callback pointer in GLFW's window
/// record is found by its neighbours (the callbacks raylib sets for the cursor, scroll, keys and
/// characters, all inside raylib's code, then the unset modifier-character callback, then the
/// drop callback) and replaced by one that records the event and then calls raylib's own.
/// Where that slot cannot be found exactly once, nothing is replaced and the state at each frame
/// is all there is.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    /// <summary>Events kept at most between two polls; older ones are dropped.</summary>
    private const int Capacity = 64;

    /// <summary>How far into GLFW's window record the callbacks are looked for, bytes.</summary>
    private const int SearchBytes = 2048;

    private static readonly Queue<(int Button, bool Pressed)> Pending = new();
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;
    private static IntPtr* _slot;

    /// <summary>Whether events are being collected for the open window.</summary>
    public static bool Installed => _slot is not null;

    /// <summary>Why the events could not be reached, or null once installed.</summary>
    public static string? Problem { get; private set; }

    /// <summary>Hooks the open window's mouse-button callback; safe to call again.</summary>
    public static void Install()
    {
        if (_slot is not null)
            return;
        Problem = null;
        if (!OperatingSystem.IsLinux())
        {
            Problem = "only found on Linux";
            return;
        }
        var window = (IntPtr)GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            Problem = "there is no window";
            return;
        }
        var (code, data) = ReadMaps();
        if (code.Count == 0)
        {
            Problem = "raylib's code was not found among the process's mappings";
            return;
        }
        if (!data.Any(r => r.Start <= window && window + SearchBytes <= r.End))
        {
            Problem = "the window record is not in readable memory";
            return;
        }
        bool InCode(IntPtr p) => code.Any(r => r.Start <= p && p < r.End);
        var words = (IntPtr*)window;
        var count = SearchBytes / IntPtr.Size;
        var found = -1;
        for (var i = 0; i + 7 < count; i++)
        {
            var match = InCode(words[i]) && InCode(words[i + 1]) && InCode(words[i + 2]) && InCode(words[i + 3])
                && InCode(words[i + 4]) && InCode(words[i + 5]) && words[i + 6] == IntPtr.Zero && InCode(words[i + 7]);
            if (!match)
                continue;
            if (found >= 0)
            {
                Problem = "the mouse-button callback was found more than once";
                return;
            }
            found = i;
        }
        if (found < 0)
        {
            Problem = "the mouse-button callback was not found";
            return;
        }
        _slot = words + found;
        _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)*_slot;
        *_slot = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
    }

    /// <summary>Puts raylib's own callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_slot is not null)
            *_slot = (IntPtr)_raylibCallback;
        _slot = null;
        Pending.Clear();
    }

    /// <summary>The events since the last call, oldest first.</summary>
    public static void Drain(List<(int Button, bool Pressed)> into)
    {
        while (Pending.TryDequeue(out var e))
            into.Add(e);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // GLFW: action 1 is a press, 0 a release (buttons never repeat).
        if (Pending.Count >= Capacity)
            Pending.Dequeue();
        Pending.Enqueue((button, action != 0));
        _raylibCallback(window, button, action, mods);
    }

    /// <summary>Executable mappings of raylib's library, and every readable-writable mapping.</summary>
    private static (List<(IntPtr Start, IntPtr End)> Code, List<(IntPtr Start, IntPtr End)> Data) ReadMaps()
    {
        var code = new List<(IntPtr, IntPtr)>();
        var data = new List<(IntPtr, IntPtr)>();
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (IOException)
        {
            return (code, data);
        }
        foreach (var line in lines)
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2)
                continue;
            var range = parts[0].Split('-');
            if (range.Length != 2
                || !long.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !long.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                continue;
            var permissions = parts[1];
            if (permissions.StartsWith("r-x", StringComparison.Ordinal) && parts.Length == 6 && parts[5].Contains("libraylib", StringComparison.Ordinal))
                code.Add((checked((IntPtr)start), checked((IntPtr)end)));
            else if (permissions.StartsWith("rw", StringComparison.Ordinal))
                data.Add((checked((IntPtr)start), checked((IntPtr)end)));
        }
        return (code, data);
    }
}

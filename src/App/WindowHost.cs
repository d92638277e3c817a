using DriveDash.Engine.Core;
using DriveDash.Engine.Storage;

namespace DriveDash.App;

/// <summary>Runs the game in a desktop window.</summary>
internal static class WindowHost
{
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(AppOptions options, KeyValueStore store, Log log, string firstScene)
    {
        Console.Error.WriteLine("drivedash: the window is not wired in yet; pass --headless.");
        _ = (options, store, log, firstScene);
        return AppMain.BadUsage;
    }
}

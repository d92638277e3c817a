using DriveDash.Engine.Desktop;
using DriveDash.Engine.Rendering;

namespace DriveDash.App;

/// <summary>
/// The window a command line will ask for, guessed before the command line is read in full, so
/// that the window can be opened (hidden) while the start-up files are read. Only the parts that
/// fix how the window is made count: its size and its anti-aliasing (the saved setting is not
/// known yet: automatic stands for it). A wrong guess costs a second window, never a wrong one:
/// the window is only taken over when it was made as the full options ask.
/// </summary>
internal static class WindowAhead
{
    /// <summary>Words that make a run windowless or end it before any window: no window is opened ahead for them.</summary>
    private static readonly string[] NoWindow = ["--headless", "--help", "-h", "-?", "/h", "/?", "--version"];

    /// <summary>The window options to open ahead with, or null when this command line is not plainly a window run.</summary>
    public static DesktopWindowOptions? OptionsFor(IReadOnlyList<string> args) => DesktopWindow.HasDisplay() ? Guess(args) : null;

    /// <summary>The guess from the command line alone, display or not.</summary>
    internal static DesktopWindowOptions? Guess(IReadOnlyList<string> args)
    {
        string? size = null;
        string? antiAliasing = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (NoWindow.Any(word => arg == word || arg.StartsWith(word + "=", StringComparison.Ordinal) || arg.StartsWith(word + ":", StringComparison.Ordinal))
                || arg.StartsWith('@') || arg.StartsWith('['))
                return null;
            if (ValueOf("--size", args, ref i) is { } s)
                size = s;
            else if (ValueOf("--anti-aliasing", args, ref i) is { } a)
                antiAliasing = a;
        }
        var (width, height) = AppMain.ParseSize(size);
        var mode = AntiAliasingSetting.Parse(antiAliasing);
        if (width == 0 || (antiAliasing is not null && mode is null))
            return null;
        return new DesktopWindowOptions { Width = width, Height = height, AntiAliasing = mode ?? AntiAliasing.Automatic };
    }

    /// <summary>The value of <paramref name="option"/> when <c>args[i]</c> is it ("--size 800x600", "--size=800x600" or "--size:800x600"; "" when the value is missing); a separate value moves <paramref name="i"/> on.</summary>
    private static string? ValueOf(string option, IReadOnlyList<string> args, ref int i)
    {
        var arg = args[i];
        if (arg == option)
            return i + 1 < args.Count ? args[++i] : "";
        if (arg.Length > option.Length && arg.StartsWith(option, StringComparison.Ordinal) && arg[option.Length] is '=' or ':')
            return arg[(option.Length + 1)..];
        return null;
    }
}

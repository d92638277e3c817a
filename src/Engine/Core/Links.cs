using System.Diagnostics;

namespace DriveDash.Engine.Core;

/// <summary>Opens an external link (a store page, a privacy policy).</summary>
public interface ILinkOpener
{
    /// <summary>Opens <paramref name="url"/> when it is an absolute http or https address; returns whether it tried.</summary>
    bool Open(string url);
}

public static class LinkRules
{
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>Hands the address to the desktop's opener as one argument, never through a shell.</summary>
public sealed class DesktopLinkOpener(Log log) : ILinkOpener
{
    public bool Open(string url)
    {
        if (!LinkRules.IsOpenable(url))
        {
            log.Warning($"Not opening '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open")
            {
                UseShellExecute = false,
            };
            start.ArgumentList.Add(url);
            using var _ = Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }
}

/// <summary>Remembers the links it was asked to open; used headless and in tests.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!LinkRules.IsOpenable(url))
            return false;
        _opened.Add(url);
        return true;
    }
}

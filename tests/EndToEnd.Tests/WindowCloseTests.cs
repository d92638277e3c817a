using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace DriveDash.EndToEnd.Tests;

/// <summary>The window's close button and SIGTERM end a windowed run cleanly: the frame loop stops, the quit step runs, the log and the store are written.</summary>
public class WindowCloseTests
{
    [DisplayFact]
    public void TheCloseButtonEndsTheRunCleanly() => EndsCleanly("the window was closed", pid => X11.SendDeleteWindow(WindowOf(pid)));

    [DisplayFact]
    public void SigtermEndsAWindowedRunCleanly() => EndsCleanly("a stop was asked for", Signals.Terminate);

    private static void EndsCleanly(string why, Action<int> stop)
    {
        var folder = AppRunner.NewDataFolder();
        // Repeatable: another window on the display taking the focus must not pause the level before a coin is collected.
        using var run = AppRunner.Start(["--scene", "GamePlay", "--autoplay", "--repeatable", "--data-dir", folder]);
        _ = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        try
        {
            var store = Path.Combine(folder, "store.json");
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (!File.Exists(store) && DateTime.UtcNow < deadline && !run.HasExited)
                Thread.Sleep(20); // the car has collected a coin: the level is running
            Assert.False(run.HasExited, "the game ended on its own");

            stop(run.Id);

            if (!run.WaitForExit(60_000))
            {
                run.Kill();
                run.WaitForExit();
                Assert.Fail($"the game did not stop; its log: {errors.Result}");
            }
            Assert.Equal(0, run.ExitCode);
            var log = File.ReadAllLines(Path.Combine(folder, "logs", "drivedash.log"));
            Assert.Contains(log, l => l.Contains("[info] The run ends after", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal)); // the loop ended in order
            Assert.Empty(Directory.GetFiles(folder, "store.json.*.tmp"));
        }
        finally
        {
            if (!run.HasExited)
                run.Kill();
        }
    }

    private static ulong WindowOf(int pid)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            using var search = Process.Start(new ProcessStartInfo("xdotool", ["search", "--all", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "DriveDash"]) { RedirectStandardOutput = true })!;
            var output = search.StandardOutput.ReadToEnd();
            search.WaitForExit();
            // --all: both conditions, so another test's game window is never the one closed.
            var found = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length == 1)
                return ulong.Parse(found[0], CultureInfo.InvariantCulture);
            Assert.True(found.Length == 0, $"more than one window of the game: {output}");
            Thread.Sleep(100);
        }
        throw new TimeoutException("the game's window was not found");
    }

    /// <summary>What a window manager does when the close button is clicked: a WM_DELETE_WINDOW message to the window.</summary>
    private static class X11
    {
        public static void SendDeleteWindow(ulong window)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, display);
            try
            {
                var protocols = XInternAtom(display, "WM_PROTOCOLS", false);
                var delete = XInternAtom(display, "WM_DELETE_WINDOW", false);
                // XClientMessageEvent on a 64-bit system, inside the 192-byte XEvent union.
                var e = new byte[192];
                BitConverter.TryWriteBytes(e.AsSpan(0), 33); // ClientMessage
                BitConverter.TryWriteBytes(e.AsSpan(16), 1); // send_event
                BitConverter.TryWriteBytes(e.AsSpan(24), display.ToInt64());
                BitConverter.TryWriteBytes(e.AsSpan(32), window);
                BitConverter.TryWriteBytes(e.AsSpan(40), protocols);
                BitConverter.TryWriteBytes(e.AsSpan(48), 32); // format
                BitConverter.TryWriteBytes(e.AsSpan(56), delete);
                Assert.NotEqual(0, XSendEvent(display, window, false, 0, e));
                _ = XFlush(display);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }

#pragma warning disable SYSLIB1054 // plain arguments; the test project needs no unsafe code for them
        [DllImport("libX11.so.6")]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

        [DllImport("libX11.so.6")]
        private static extern int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, byte[] e);

        [DllImport("libX11.so.6")]
        private static extern int XFlush(IntPtr display);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(IntPtr display);
#pragma warning restore SYSLIB1054
    }
}

using System.Runtime.InteropServices;

namespace DriveDash.EndToEnd.Tests;

/// <summary>Sends a process SIGTERM, as a session manager or a service manager does (without needing a kill program installed).</summary>
public static class Signals
{
    private const int Sigterm = 15;

    public static void Terminate(int pid) => Assert.Equal(0, Kill(pid, Sigterm));

#pragma warning disable SYSLIB1054 // plain arguments; the test project needs no unsafe code for them
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
#pragma warning restore SYSLIB1054
}

namespace DriveDash.Engine.Desktop;

/// <summary>How long ago the process started, as the system tells it; null where it cannot (some systems refuse to say).</summary>
public static class ProcessStart
{
    public static TimeSpan? Elapsed()
    {
        try
        {
            // The clock first: the first question about the process loads code, which takes a while.
            var now = DateTime.UtcNow;
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return now - self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

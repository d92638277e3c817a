namespace DriveDash.Engine.Desktop;

/// <summary>How long ago the process started, as the system tells it; null where it cannot (some systems refuse to say).</summary>
public static class ProcessStart
{
    public static TimeSpan? Elapsed()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return DateTime.Now - self.StartTime;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
